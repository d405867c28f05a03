using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game;

/// <summary>
/// The win layer's tally: why the level ended, the multiplier in large type and the sum, whose
/// result climbs with the score's count-up. It writes its texts only when what they show changes.
/// </summary>
public sealed class WinPanel : Behaviour
{
    public const string Arrived = "Level complete";
    public const string UsedUp = "Crowd used up";

    public TextLabel? title;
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
                title.Text = tally.CrowdUsedUp ? $"{UsedUp} · ×{tally.Multiplier}" : Arrived;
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
