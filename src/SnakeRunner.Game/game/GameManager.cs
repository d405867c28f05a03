using System.Collections;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// The game controller: restores level, score and vibration from the preferences, starts telemetry,
/// and owns the start, win, lose and next-level transitions. Other components find it through
/// <see cref="Of"/> and reach the game state and the scene's main objects through its accessors.
/// </summary>
public sealed class GameManager : Behaviour, ILevelState
{
    public const string LevelKey = "level";
    public const string ScoreKey = "score";
    public const string VibrationKey = "vibration";

    /// <summary>A win is felt in the hands too: a longer rumble than any hit.</summary>
    public const long WinVibrationMs = 300;

    public GameUi? gameUi;
    public Crowd? crowd;
    public CrowdSnake? crowdSnake;
    public CrowdRealSnake? crowdRealSnake;
    public ApplicationGraph? protoObjectsHolder;
    public StageColor? stageColor;
    public PathsVertexManager? pathsVertexManager;
    public LevelFlow? levelFlow;
    public bool vibration;
    public bool gamePause;
    public bool gameQuit;
    public bool gameStart;
    private int _level;
    private int _maxlevel = 99999;
    private int _score;
    private bool _levelEvenStart;
    private bool _levelEnded;
    private Routine? _countUp;
    private WinMultiplierField _multiplierField = new();

    /// <summary>The runtime's controller, registered as it wakes, or none when its scene has none.</summary>
    public static GameManager? Of(Runtime runtime) => runtime.Services.Get<GameManager>();

    public GameUi? GameUi => gameUi;

    /// <summary>The level was won or lost and is not yet laid out again: nothing may set the crowd running.</summary>
    public bool LevelEnded => _levelEnded;

    /// <summary>How the last win came about, for the win panel: the diamonds, the multiplier and whether the crowd was used up on a wall.</summary>
    public WinTally LastWin { get; private set; }

    /// <summary>How the last level ended, won or lost.</summary>
    public LevelEnd LastEnd { get; private set; } = LevelEnd.Abandoned;

    /// <summary>The share of the level's road run when it last ended, 0 to 1, for the end panels.</summary>
    public float LastProgress { get; private set; }

    public Crowd? Crowd => crowd;

    public CrowdSnake? CrowdSnake => crowdSnake;

    public CrowdRealSnake? CrowdRealSnake => crowdRealSnake;

    public PathsVertexManager? PathsVertexManager => pathsVertexManager;

    public ApplicationGraph? ProtoObjectsHolder => protoObjectsHolder;

    /// <summary>The level number, never below 1, so a stored 0 or negative level starts at the first.</summary>
    public int Level
    {
        get => _level;
        set
        {
            value = Math.Max(1, value);
            _level = value;
            if (gameUi is not null)
                gameUi.level = value;
            Runtime.Prefs.SetInt(LevelKey, value);
        }
    }

    /// <summary>The level's score, never negative.</summary>
    public int Score
    {
        get => _score;
        set
        {
            value = Math.Max(0, value);
            _score = value;
            if (gameUi is not null)
                gameUi.diamondCount = value;
        }
    }

    public bool IsVibration
    {
        get => vibration;
        set
        {
            vibration = value;
            // The setting is the player's, so the game's vibrations follow it.
            Runtime.Vibration.Enabled = value;
            Runtime.Prefs.SetInt(VibrationKey, value ? 1 : 0);
        }
    }

    public bool GameStart
    {
        get => gameStart;
        set => gameStart = value;
    }

    public bool GamePause
    {
        get => gamePause;
        set => gamePause = value;
    }

    public bool GameQuit => gameQuit;

    public bool LevelEvenStart
    {
        get => _levelEvenStart;
        set => _levelEvenStart = value;
    }

    /// <summary>Reads the three preferences through the setters, so the screen shows them and level and vibration are written back.</summary>
    public void ReloadPrefs()
    {
        PreferenceStore prefs = Runtime.Prefs;
        Level = prefs.GetInt(LevelKey, 1);
        Score = prefs.GetInt(ScoreKey, 0);
        IsVibration = prefs.GetInt(VibrationKey, 1) == 1;
    }

    public void StarLevel(int levelMaxObstacle, int levelMaxBonus)
    {
        GameStart = true;
        _levelEnded = false;
        if (protoObjectsHolder is null)
            return;
        if (LevelEvenStart)
        {
            protoObjectsHolder.gameEventSender?.SendEndLevelEvent(_level, false, LevelEnd.Abandoned.EventName());
            LevelEvenStart = false;
        }
        protoObjectsHolder.gameEventSender?.SendStartLevelEvent(_level, levelMaxObstacle, levelMaxBonus);
        LevelEvenStart = true;
        // The counters keep the last progress set, whichever level set it; a level left unfinished reports none.
        TrackedLevel?.SetLevelProgress(0f);
    }

    /// <summary>
    /// The level is won with <paramref name="multipleScore"/>, ended as <paramref name="end"/> says
    /// (by <paramref name="wallNumber"/>, the drawn number of the wall that used the crowd up). The
    /// stored level moves on at once, so a game closed on the win panel starts the next level.
    /// </summary>
    public void Win(int multipleScore, LevelEnd end = LevelEnd.Platform, int wallNumber = 0)
    {
        Log.Info($"Level {_level} won.");
        GameStart = false;
        _levelEnded = true;
        AudioManager.Of(Runtime)?.play = SoundNames.Win;
        Runtime.Vibration.Vibrate(WinVibrationMs);
        crowdRealSnake?.IsMove(false);
        LastEnd = end;
        LastProgress = RoadRun();
        LastWin = new WinTally(_score, multipleScore, crowdRealSnake is { crowdMembers.Count: 0 }, end, wallNumber, LastProgress);
        Runtime.Prefs.SetInt(LevelKey, Saturating.Add(_level, 1));
        stageColor?.Initialized();
        gameUi?.uiWin?.OpenUi();
        int newScore = Math.Max(0, Saturating.Multiply(_score, multipleScore));
        // A second win must not leave two count-ups fighting over the shown score.
        StopRoutine(_countUp);
        _countUp = StartRoutine(CountScore(newScore));
        if (protoObjectsHolder is not null && LevelEvenStart)
        {
            ReportProgress();
            GameEventSender? sender = protoObjectsHolder.gameEventSender;
            _multiplierField.During(multipleScore, () => sender?.SendLevelScoreChangeEvent(_level, newScore));
            protoObjectsHolder.gameEventSender?.SendEndLevelEvent(_level, true, end.EventName());
            protoObjectsHolder.adsEventStrategy?.SendAdEventIfAppropriate();
            LevelEvenStart = false;
        }
    }

    /// <summary>A block broke the crowd (or it lost its last member otherwise): the level is lost.</summary>
    public void Lose()
    {
        Log.Info($"Level {_level} lost.");
        _levelEnded = true;
        crowdRealSnake?.IsMove(false);
        LastEnd = LevelEnd.Block;
        LastProgress = RoadRun();
        stageColor?.Initialized();
        gameUi?.ShowLose();
        End(LevelEnd.Block);
    }

    /// <summary>Ends the level under way, if one is, as lost; <paramref name="how"/> is what its end event reports.</summary>
    public void End(LevelEnd how = LevelEnd.Abandoned)
    {
        GameStart = false;
        if (LevelEvenStart)
        {
            ReportProgress();
            protoObjectsHolder?.gameEventSender?.SendEndLevelEvent(_level, false, how.EventName());
            LevelEvenStart = false;
        }
    }

    /// <summary>The share of the road the play screen shows as run, kept to 0 to 1 (it passes 1 on the final flight).</summary>
    private float RoadRun()
    {
        float progress = gameUi?.progressionLevel ?? 0f;
        return float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
    }

    /// <summary>Counts a double cherry taken: the kind the level start reports as its obstacle total.</summary>
    public void CountObstacle() => TrackedLevel?.AddObstacle(1);

    /// <summary>Counts a diamond taken on a flight: the kind the level start reports as its bonus total.</summary>
    public void CountBonus() => TrackedLevel?.AddBonus(1);

    /// <summary>The counters of the level being played, or none when no level is tracked.</summary>
    private ProtoDataManager? TrackedLevel =>
        LevelEvenStart && protoObjectsHolder?.gameEventSender is not null ? protoObjectsHolder.GetProtoDataManager() : null;

    /// <summary>
    /// Hands the play screen's progress to the counters before the level's end is reported. The
    /// screen's value passes 1 on the final flight, so the report keeps it to the share of the road run.
    /// </summary>
    private void ReportProgress() => TrackedLevel?.SetLevelProgress(RoadRun());

    public void NextLevel()
    {
        ForgetWin();
        Level = Saturating.Add(Level, 1);
    }

    /// <summary>
    /// A won level is played again from nothing: the win's count-up and its multiplied score belong
    /// to the win, and a replay that kept them would multiply them again.
    /// </summary>
    public void ForgetWin()
    {
        StopRoutine(_countUp);
        _countUp = null;
        Score = 0;
    }

    public void Pause() => SetPause(!gamePause);

    /// <summary>Pauses or resumes; the flag and the time scale change together, so they never disagree.</summary>
    public void SetPause(bool paused)
    {
        // Nothing resumes while the window is in the background: no game time passes there.
        if (!paused && Runtime.IsPaused)
            return;
        gamePause = paused;
        Time.TimeScale = paused ? 0f : 1f;
    }

    /// <summary>
    /// Builds the scene anew. A level under way is ended first, as lost, as a restarted level is: the
    /// telemetry outlives the scene and would otherwise still count that level as running.
    /// </summary>
    public void ReloadScene()
    {
        End();
        Runtime.Scenes.ReloadActiveScene();
    }

    public void PreferencesClear() => Runtime.Prefs.DeleteAll();

    protected override void Awake()
    {
        Runtime.Vibration.Init();
        Runtime.Services.Set(this);
        ReloadPrefs();
        Time.TargetFrameRate = 30;
        // The telemetry outlives the scene, so the controllers of later scenes mark their wins through the first one's field.
        _multiplierField = Runtime.Services.Get<WinMultiplierField>() ?? _multiplierField;
        Runtime.Services.Set(_multiplierField);
        // A reloaded scene finds the telemetry already started: the application did not start again.
        if (protoObjectsHolder is { IsInitialized: false })
        {
            protoObjectsHolder.Init(KPL.GameEventProto.LogLevel.Debug, 60);
            protoObjectsHolder.gameEventSender?.AddInterceptor(_multiplierField);
            protoObjectsHolder.gameEventSender?.SendApplicationStartEvent(_maxlevel);
        }
    }

    // In the background no game time passes; on return the game stays paused, with its overlay, until
    // the player resumes it, so a regain of the focus never restarts a run behind the player's back.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SetPause(true);
    }

    protected override void OnApplicationQuit()
    {
        gameQuit = true;
        Runtime.Prefs.Save();
    }

    // A reloaded scene's controller registers before this one leaves, so this one takes only itself away.
    protected override void OnDestroy() => Runtime.Services.Remove(this);

    /// <summary>Shows the score climbing to its multiplied value over one second of game time.</summary>
    private IEnumerator CountScore(int nextScore)
    {
        int oldScore = Score;
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            Score = Saturating.Lerp(oldScore, nextScore, timer);
            if (timer >= 1f)
                yield break;
            yield return null;
        }
    }
}
