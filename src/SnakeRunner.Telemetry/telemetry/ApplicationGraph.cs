using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Puts the telemetry layer together: counters and their file, time tracking, the sender's counters,
/// the ad timing, the frame-rate watch and the SDKs. Afterwards it feeds the ad timing every frame
/// and runs the counters' timed sequences.
/// </summary>
public class ApplicationGraph : Behaviour, RoutineLauncher
{
    public const float CriticalFpsHoldOffSeconds = 5f;

    public GameEventSender? _gameEventSender;
    public ProtoTimeManagerBehavior? _protoTimeManager;
    public FpsManagerBehavior? _fpsManager;
    public SocialSdk socialSdk = new();
    public AnalyticsSdk analyticsSdk = new();

    private ProtoDataManagerImpl? _protoDataManager;
    private AdsEventStrategy? _adsEventStrategy;
    private bool _init;
    private int _criticalFpsLimit;
    private bool _canSendCriticalFpsLimit;
    private float _criticalFpsHeldUntil = float.NegativeInfinity;
    private float _lastRateTime = float.NegativeInfinity;

    public GameEventSender? gameEventSender => _gameEventSender;

    public AdsEventStrategy? adsEventStrategy => _adsEventStrategy;

    public bool IsInitialized => _init;

    /// <summary>False before <see cref="Init"/> and for five seconds of game time after a low frame rate was seen.</summary>
    public bool CanSendCriticalFpsLimit => _canSendCriticalFpsLimit && Time.GameTime >= _criticalFpsHeldUntil;

    /// <summary>The counters, or ones that count nothing while the player does not share gameplay data.</summary>
    public ProtoDataManager? GetProtoDataManager() => _protoDataManager is null ? null : _gameEventSender!.Counters;

    public GameEventSender? GetGameEventSender() => _gameEventSender;

    public FpsManager? GetFpsManager() => _fpsManager;

    public AdsEventStrategy? GetAdsStrategy() => _adsEventStrategy;

    /// <summary>
    /// Runs once per process (later calls do nothing); the three scene references must be set, or it
    /// fails with "Object is null". A counters file that cannot be read now turns telemetry off for the run.
    /// </summary>
    public void Init(LogLevel logLevel, int criticalFpsLimit)
    {
        // Checked before anything is created, so a half-wired scene leaves no counters file or save sequence behind.
        GameEventSender sender = Precondition.CheckNotNull(_gameEventSender);
        ProtoTimeManagerBehavior timeManager = Precondition.CheckNotNull(_protoTimeManager);
        FpsManagerBehavior fpsManager = Precondition.CheckNotNull(_fpsManager);
        if (_init)
            return;
        _criticalFpsLimit = criticalFpsLimit;
        ProtoDataStorageFile storage;
        try
        {
            storage = new ProtoDataStorageFile(this, Runtime.Application.PersistentDataPath, Log, Runtime.Application.CanSaveData);
        }
        catch (StoredFileUnreadableException e)
        {
            // Counters started from nothing would be saved over the real ones, and every event would report them.
            sender.TurnOff(e.Message);
            return;
        }
        CountersStorage = storage;
        _protoDataManager = new ProtoDataManagerImpl(storage, fpsManager, this, logLevel, Log);
        timeManager.Init(storage, logLevel);
        _protoDataManager.Init(timeManager);
        sender.Init(_protoDataManager);
        // Play and app time are counters too: they stand still while the player does not share.
        timeManager.Enabled = sender.IsCounting;
        sender.CountingChanged += counting => timeManager.Enabled = counting;
        _adsEventStrategy = new AdsEventStrategyImpl(sender);
        _canSendCriticalFpsLimit = true;
        fpsManager.Subscribe(OnFps);
        if (socialSdk.IsInitialized)
            socialSdk.ActivateApp();
        else
            socialSdk.Init(socialSdk.ActivateApp);
        analyticsSdk.Initialize();
        Log.Info("init ga");
        _init = true;
    }

    /// <summary>Where the counters are kept once <see cref="Init"/> made it; tools wait on its writes.</summary>
    public ProtoDataStorageFile? CountersStorage { get; private set; }

    public Routine StartRoutineTask(IEnumerator routineToStart) => StartRoutine(routineToStart);

    public void StopRoutineTask(Routine routineToStop) => StopRoutine(routineToStop);

    protected override void Update()
    {
        if (_init)
            _adsEventStrategy!.UpdateTime(Time.DeltaTime);
    }

    /// <summary>The counters go to disk at once, not on the next five-second save, so the last seconds of play are kept.</summary>
    protected override void OnApplicationQuit()
    {
        if (_init)
            _protoDataManager!.SaveNow();
    }

    private void OnFps(int rate)
    {
        // The rate is reported every frame; a hold-off that ended during this frame only lets a low rate
        // through from the next one, as the end of a wait does.
        bool heldOff = _lastRateTime < _criticalFpsHeldUntil;
        _lastRateTime = Time.GameTime;
        if (rate >= _criticalFpsLimit || !_canSendCriticalFpsLimit || heldOff)
            return;
        // A time stamp rather than a routine: a slow machine sees this every few seconds, and it must not allocate.
        _criticalFpsHeldUntil = Time.GameTime + CriticalFpsHoldOffSeconds;
    }
}
