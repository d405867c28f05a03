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
