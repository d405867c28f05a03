using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>The lose layer's account of how far the crowd got before the block broke it.</summary>
public sealed class LosePanel : Behaviour
{
    public TextLabel? progress;

    protected override void OnEnable()
    {
        if (progress is not null && GameManager.Of(Runtime) is { } game)
            progress.Text = WinPanel.RoadShare(game.LastProgress);
    }
}
