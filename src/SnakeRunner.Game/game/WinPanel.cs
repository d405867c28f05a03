using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game;

/// <summary>
/// The win layer's tally: how the level ended, and how far the crowd got when it was used up before
/// the finale, the multiplier in large type and the sum, whose result climbs with the score's
/// count-up. It writes its texts only when what they show changes.
/// </summary>
public sealed class WinPanel : Behaviour
{
    public const string Arrived = "Level complete";
    public const string UsedUp = "Crowd used up";

    public TextLabel? title;
    public TextLabel? detail;
    public TextLabel? multiplier;
    public TextLabel? sum;

    private WinTally _shown;
    private int _shownScore = -1;

    protected override void OnEnable()
    {
        _shownScore = -1;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>What ended the level: the platform, the finale, or the wall that used the crowd up on the road before it.</summary>
    public static string Title(WinTally tally) => tally.End switch
    {
        LevelEnd.RunnerWall when tally.Wall > 0 => $"Used up at the {NumberText.Of(tally.Wall)} wall",
        _ when tally.CrowdUsedUp => $"{UsedUp} · ×{tally.Multiplier}",
        _ => Arrived,
    };

    /// <summary>How far a crowd used up before the finale got; nothing for a finale reached.</summary>
    public static string Detail(WinTally tally) => tally.End == LevelEnd.RunnerWall ? RoadShare(tally.Progress) : "";

    /// <summary>The share of the road run, in whole per cent, as the end panels say it.</summary>
    public static string RoadShare(float progress) =>
        $"{NumberText.Of((int)MathF.Floor(Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f) * 100f))} % of the road";

    private void Refresh()
    {
        if (GameManager.Of(Runtime) is not { } game)
            return;
        WinTally tally = game.LastWin;
        int score = game.Score;
        if (tally == _shown && score == _shownScore)
            return;
        if (tally != _shown || _shownScore < 0)
        {
            if (title is not null)
                title.Text = Title(tally);
            if (detail is not null)
                detail.Text = Detail(tally);
            if (multiplier is not null)
                multiplier.Text = "×" + NumberText.Of(tally.Multiplier);
        }
        _shown = tally;
        _shownScore = score;
        if (sum is not null)
            sum.Text = Sum(tally, score);
    }

    /// <summary>
    /// The sum while the score counts up: the multiplier climbs with the score and the result is its
    /// product with the diamonds, so every frame shows a true equation, ending on the whole product.
    /// </summary>
    public static string Sum(WinTally tally, int score)
    {
        int top = tally.Multiplier;
        int counted = tally.Diamonds > 0 && top > 0 ? Math.Clamp(score / tally.Diamonds, 1, top) : top;
        return $"{NumberText.Of(tally.Diamonds)} × {NumberText.Of(counted)} = {NumberText.Of(Saturating.Multiply(tally.Diamonds, counted))}";
    }
}
