using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The screens controller, with what the game controller calls: the shown level and score, the lose
/// screen and the win layer. The screens issue fills in the rest (play layer texts, progress, transitions).
/// </summary>
public class GameUi : Behaviour
{
    public UiLose? uiLose;
    public UiWin? uiWin;
    public UiPlay? uiPlay;

    /// <summary>How far the player is through the level's paths: 1 at the end of the last one before the final flight.</summary>
    public float progressionLevel;
    protected int _level;
    protected int _diamondCount;

    public int level
    {
        get => _level;
        set => _level = value;
    }

    public int diamondCount
    {
        get => _diamondCount;
        set => _diamondCount = value;
    }

    public void ShowLose() => uiLose?.SceneObject.SetActive(true);
}
