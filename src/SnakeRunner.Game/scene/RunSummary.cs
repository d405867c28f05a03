using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Scenes;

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
    private readonly List<(int Level, bool Won)> _ends = new();

    /// <summary>Every level ended in this run, in order: its number and whether it was won.</summary>
    public IReadOnlyList<(int Level, bool Won)> Ends => _ends;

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
        GameManager? game = GameManager.Of(Runtime);
        if (game is not null)
            BestScore = Math.Max(BestScore, game.Score);
        bool win = screens?.uiWin is { SceneObject.ActiveInHierarchy: true };
        bool lose = screens?.uiLose is { SceneObject.ActiveInHierarchy: true };
        int level = game?.Level ?? 0;
        if (win && !_winShown)
        {
            Won++;
            _ends.Add((level, true));
        }
        if (lose && !_loseShown)
        {
            Lost++;
            _ends.Add((level, false));
        }
        _winShown = win;
        _loseShown = lose;
        if (stopAfterLevels > 0 && LevelsEnded >= stopAfterLevels && !win && !lose)
            Runtime.RequestQuit();
    }
}
