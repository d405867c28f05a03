/*
 * Every counter lives in one in-memory map, loaded from the storage at construction and changed
 * there by the game's calls. Init must come first: it attaches the time manager that owns the
 * running clocks and starts the save routine. StartLevel, PauseLevel, ResumeLevel and StopLevel
 * then move a small state machine and switch the level clock along with it, while obstacles,
 * bonuses, score and progress are accepted only in the Started state. The time totals are copied
 * from the clocks into the map at each save, both by the routine and by SaveNow.
 */
using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the persistent counters (games played, time and totals), tracks the current level's state
/// and counts, and hands the counters to storage every five seconds of game time.
/// </summary>
public sealed class ProtoDataManagerImpl : ProtoDataManager
{
    /// <summary>
    /// Must stay longer than the file storage's one-second write delay: each SaveDatas call cancels
    /// a write still waiting, so a shorter period would keep putting the write off.
    /// </summary>
    public const float SavePeriodSeconds = 5f;
    public const string NotStartedMessage = "[ProtoData] Level tracking is not started, call StartLevel() first";

    private readonly ProtoDataStorage _storage;
    private readonly FpsManager _fpsManager;
    private readonly RoutineLauncher _routineLauncher;
    private readonly LogLevel _logLevel;
    private readonly Log _log;
    /// <summary>
    /// Holds boxed ints for counts and boxed floats for times. Setting an existing key keeps its
    /// place, and a new key goes to the end, which is also the order the file storage writes.
    /// </summary>
    private readonly OrderedDictionary<string, object> _dataDictionary;
    /// <summary>
    /// Null until Init. Most code goes through the TimeManager property, which throws in that case;
    /// SaveNow checks the field itself and returns quietly.
    /// </summary>
    private ProtoTimeManager? _timeManager;
    /// <summary>
    /// Moves from Stopped to Started, between Started and Paused, and from either of those back to
    /// Stopped; any other move throws.
    /// </summary>
    private TrackingLevelStatus _trackingLevelStatus = TrackingLevelStatus.Stopped;
    private int _levelBonus;
    private int _levelObstacle;
    private int _levelScore;
    private float _levelProgress;

    public ProtoDataManagerImpl(ProtoDataStorage storage, FpsManager fpsManager, RoutineLauncher routineLauncher, LogLevel logLevel, Log log)
    {
        _storage = Precondition.CheckNotNull(storage);
        _fpsManager = Precondition.CheckNotNull(fpsManager);
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _log = Precondition.CheckNotNull(log);
        _logLevel = logLevel;
        // This is a copy, so later changes reach the storage only when the whole map is handed
        // back through SaveDatas or SaveDataNow.
        _dataDictionary = storage.GetSavedDatas();
    }

    public TrackingLevelStatus Status => _trackingLevelStatus;

    public void Init(ProtoTimeManager protoTimeManager)
    {
        _timeManager = Precondition.CheckNotNull(protoTimeManager);
        // ProtoTimeManagerBehavior throws here unless its own Init has run, and then the save
        // routine is not started.
        _timeManager.StartTrackingAppTime();
        _routineLauncher.StartRoutineTask(SaveEveryFewSeconds());
    }

    public void StartLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Stopped)
            throw new InvalidOperationException("[ProtoData] Stop level before calling StartLevel()");
        int played = GetInt(ProtoDataConstants.PlayedGames);
        // Goes up when a level starts, not when it ends, so an abandoned level counts too. At
        // 2147483647 the count stays where it is.
        int next = Saturating(played, 1);
        Debug("[ProtoData] Nb Played Games from " + played + " to " + next);
        _levelObstacle = 0;
        _levelBonus = 0;
        _trackingLevelStatus = TrackingLevelStatus.Started;
        _dataDictionary[ProtoDataConstants.PlayedGames] = next;
        // Sets the level clock back to zero, whereas the played total runs on from its earlier
        // value.
        TimeManager.StartTrackingLevelTime();
    }

    /// <summary>
    /// Accepts a paused level as well as a running one. The level's time and counts stay readable
    /// afterwards, until the next StartLevel resets them.
    /// </summary>
    public void StopLevel()
    {
        if (_trackingLevelStatus == TrackingLevelStatus.Stopped)
            throw new InvalidOperationException("[ProtoData] Level tracking is already stopped, call StartLevel() first");
        _trackingLevelStatus = TrackingLevelStatus.Stopped;
        TimeManager.StopTrackingLevelTime();
    }

    public void PauseLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Started)
            throw new InvalidOperationException("[ProtoData] You can't pause a tracking level that is not Started");
        _trackingLevelStatus = TrackingLevelStatus.Paused;
        // The clock stops without being cleared, so 12 s before a pause and 3 s after resuming
        // give a level time of 15 s.
        TimeManager.PauseTrackingLevelTime();
    }

    public void ResumeLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Paused)
            throw new InvalidOperationException("[ProtoData] You can't resume a tracking level that is not paused");
        _trackingLevelStatus = TrackingLevelStatus.Started;
        TimeManager.ResumeTrackingLevelTime();
    }

    public int GetNbPlayedGames() => GetInt(ProtoDataConstants.PlayedGames);

    public float GetCurrentLevelTime() => TimeManager.GetCurrentLevelTime();

    /// <summary>0 until the first save has stored the total; the running total afterwards.</summary>
    public float GetTotalPlayedTime() =>
        _dataDictionary.ContainsKey(ProtoDataConstants.TotalPlayedTime) ? Store(ProtoDataConstants.TotalPlayedTime, TimeManager.GetTotalPlayedTime()) : 0f;

    /// <summary>0 until the first save has stored the total; the running total afterwards.</summary>
    public float GetTotalAppTime() =>
        _dataDictionary.ContainsKey(ProtoDataConstants.TotalAppTime) ? Store(ProtoDataConstants.TotalAppTime, TimeManager.GetTotalAppTime()) : 0f;

    public void AddObstacle(int nbObstacle)
    {
        RequireStarted();
        int total = GetInt(ProtoDataConstants.TotalNbObstacles);
        // The level count and the total are clamped separately, so a total already at its maximum
        // does not stop the level count from growing.
        int level = Saturating(_levelObstacle, nbObstacle);
        int newTotal = Saturating(total, nbObstacle);
        Debug("[ProtoData] Level Obstacle from " + _levelObstacle + " to " + level);
        Debug("[ProtoData] Total Obstacle from " + total + " to " + newTotal);
        _levelObstacle = level;
        _dataDictionary[ProtoDataConstants.TotalNbObstacles] = newTotal;
    }

    public int GetLevelNbObstacle() => _levelObstacle;

    public int GetTotalNbObstacle() => GetInt(ProtoDataConstants.TotalNbObstacles);

    public void AddBonus(int nbBonus)
    {
        RequireStarted();
        int total = GetInt(ProtoDataConstants.TotalNbBonus);
        int level = Saturating(_levelBonus, nbBonus);
        int newTotal = Saturating(total, nbBonus);
        Debug("[ProtoData] Level Bonus from " + _levelBonus + " to " + level);
        Debug("[ProtoData] Total Bonus from " + total + " to " + newTotal);
        _levelBonus = level;
        _dataDictionary[ProtoDataConstants.TotalNbBonus] = newTotal;
    }

    public int GetLevelNbBonus() => _levelBonus;

    public int GetTotalNbBonus() => GetInt(ProtoDataConstants.TotalNbBonus);

    public void SetLevelScore(int score)
    {
        RequireStarted();
        _levelScore = score;
    }

    public int GetLevelScore() => _levelScore;

    public void SetLevelProgress(float progress)
    {
        RequireStarted();
        _levelProgress = progress;
    }

    public float GetLevelProgress() => _levelProgress;

    /// <summary>
    /// Needs no started level, unlike the level setters. A negative change spends, and zero is no
    /// floor: a balance of 10 changed by -25 becomes -15.
    /// </summary>
    public void ChangeSoftCurrencyBalance(int currencyChange)
    {
        int balance = GetInt(ProtoDataConstants.TotalSoftCurrency);
        int newBalance = Saturating(balance, currencyChange);
        Debug("[ProtoData] Soft Currency from " + balance + " to " + newBalance);
        _dataDictionary[ProtoDataConstants.TotalSoftCurrency] = newBalance;
    }

    public int GetSoftCurrencyBalance() => GetInt(ProtoDataConstants.TotalSoftCurrency);

    public int GetFps() => _fpsManager.GetFps();

    /// <summary>Writes the counters with the current time totals now, as quitting needs; before <see cref="Init"/> there is nothing to write.</summary>
    public void SaveNow()
    {
        if (_timeManager is null)
            return;
        // The clocks hold the live totals and the map only older copies, so both are refreshed
        // before the write; otherwise the time since the last refresh would be lost.
        _dataDictionary[ProtoDataConstants.TotalPlayedTime] = _timeManager.GetTotalPlayedTime();
        _dataDictionary[ProtoDataConstants.TotalAppTime] = _timeManager.GetTotalAppTime();
        // With the file storage this replaces a delayed write and blocks until the worker has
        // finished, so it suits quitting rather than a running frame.
        _storage.SaveDataNow(_dataDictionary);
    }

    private ProtoTimeManager TimeManager => _timeManager ?? throw new InvalidOperationException("[ProtoData] Init() must be called with a time manager first");

    /// <summary>
    /// Waits before the first save, so the two time totals enter a map loaded without them only
    /// after five seconds, or at an earlier SaveNow. The loop has no end of its own.
    /// </summary>
    private IEnumerator SaveEveryFewSeconds()
    {
        var wait = new WaitForSeconds(SavePeriodSeconds);
        while (true)
        {
            yield return wait;
            if (_logLevel == LogLevel.Debug)
                _log.Info("[ProtoData] Requesting data save on disk\n" + ValueDocument.ToJson(AsDocument()));
            _dataDictionary[ProtoDataConstants.TotalPlayedTime] = TimeManager.GetTotalPlayedTime();
            _dataDictionary[ProtoDataConstants.TotalAppTime] = TimeManager.GetTotalAppTime();
            _storage.SaveDatas(_dataDictionary);
        }
    }

    /// <summary>
    /// Copies the counters, in map order, into a map whose value type allows null, the type passed
    /// to ToJson for the debug line.
    /// </summary>
    private OrderedDictionary<string, object?> AsDocument()
    {
        var document = new OrderedDictionary<string, object?>();
        foreach ((string key, object value) in _dataDictionary)
            document.Add(key, value);
        return document;
    }

    /// <summary>
    /// Lets a getter refresh the map with the value it returns. Both callers check that the key
    /// exists first, so this replaces an entry and never adds one.
    /// </summary>
    private float Store(string key, float value)
    {
        _dataDictionary[key] = value;
        return value;
    }

    /// <summary>A whole counter stops at the ends of its range: a wrapped count would tell the opposite of the truth.</summary>
    private static int Saturating(int value, int change) => (int)Math.Clamp((long)value + change, int.MinValue, int.MaxValue);

    /// <summary>A stored count, 0 when absent; a value of another kind is an error, as the file is ours.</summary>
    private int GetInt(string key) => _dataDictionary.TryGetValue(key, out object? v) ? (int)v : 0;

    /// <summary>
    /// A paused level is refused as well, so nothing can be counted between PauseLevel and
    /// ResumeLevel.
    /// </summary>
    private void RequireStarted()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Started)
            throw new InvalidOperationException(NotStartedMessage);
    }

    private void Debug(string line)
    {
        if (_logLevel == LogLevel.Debug)
            _log.Info(line);
    }
}
