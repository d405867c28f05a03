using System.Globalization;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// Keeps the tally of a run (levels ended, won and lost, best score, largest crowd) and asks the
/// host to stop once a set number of levels have ended.
/// </summary>
public sealed class RunSummary : Behaviour
{
    public GameUi? screens;
    public CrowdRealSnake? crowd;

    /// <summary>Stop the run after this many ended levels; 0 never stops.</summary>
    public int stopAfterLevels;

    private bool _winShown;
    private bool _loseShown;

    public int Won { get; private set; }

    public int Lost { get; private set; }

    public int LevelsEnded => Won + Lost;

    public int BestScore { get; private set; }

    public int MaxCrowd { get; private set; }

    public string Line(int frames) => string.Create(CultureInfo.InvariantCulture,
        $"levels: {LevelsEnded} won: {Won} lost: {Lost} best-score: {BestScore} max-crowd: {MaxCrowd} frames: {frames}");

    protected override void LateUpdate()
    {
        if (crowd is not null)
            MaxCrowd = Math.Max(MaxCrowd, crowd.crowdMembers.Count);
        if (GameManager.instant is not null)
            BestScore = Math.Max(BestScore, GameManager.Score);
        bool win = screens?.uiWin is { SceneObject.ActiveInHierarchy: true };
        bool lose = screens?.uiLose is { SceneObject.ActiveInHierarchy: true };
        if (win && !_winShown)
            Won++;
        if (lose && !_loseShown)
            Lost++;
        _winShown = win;
        _loseShown = lose;
        if (stopAfterLevels > 0 && LevelsEnded >= stopAfterLevels && !win && !lose)
            Runtime.RequestQuit();
    }
}
