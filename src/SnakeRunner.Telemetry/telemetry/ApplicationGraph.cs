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

    private static readonly WaitForSeconds HoldOff = new(CriticalFpsHoldOffSeconds);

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

    public GameEventSender? gameEventSender => _gameEventSender;

    public AdsEventStrategy? adsEventStrategy => _adsEventStrategy;

    public bool IsInitialized => _init;

    public bool CanSendCriticalFpsLimit => _canSendCriticalFpsLimit;

    public ProtoDataManager? GetProtoDataManager() => _protoDataManager;

    public GameEventSender? GetGameEventSender() => _gameEventSender;

    public FpsManager? GetFpsManager() => _fpsManager;

    public AdsEventStrategy? GetAdsStrategy() => _adsEventStrategy;

    /// <summary>Runs once per process; the three scene references must be set, or it fails with "Object is null".</summary>
    public void Init(LogLevel logLevel, int criticalFpsLimit)
    {
        // Checked before anything is created, so a half-wired scene leaves no counters file or save sequence behind.
        GameEventSender sender = Precondition.CheckNotNull(_gameEventSender);
        ProtoTimeManagerBehavior timeManager = Precondition.CheckNotNull(_protoTimeManager);
        FpsManagerBehavior fpsManager = Precondition.CheckNotNull(_fpsManager);
        _criticalFpsLimit = criticalFpsLimit;
        var storage = new ProtoDataStorageFile(this, Runtime.Application.PersistentDataPath, Log);
        _protoDataManager = new ProtoDataManagerImpl(storage, fpsManager, this, logLevel, Log);
        timeManager.Init(storage, logLevel);
        _protoDataManager.Init(timeManager);
        sender.Init(_protoDataManager);
        _adsEventStrategy = new AdsEventStrategyImpl(sender);
        _canSendCriticalFpsLimit = true;
        fpsManager.Subscribe(OnFps);
        if (socialSdk.IsInitialized)
            socialSdk.ActivateApp();
        else
            socialSdk.Init(socialSdk.ActivateApp);
        analyticsSdk.Initialize();
        Log.Error("init ga");
        _init = true;
    }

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
        if (rate >= _criticalFpsLimit || !_canSendCriticalFpsLimit)
            return;
        _canSendCriticalFpsLimit = false;
        StartRoutine(HoldOffCriticalFps());
    }

    private IEnumerator HoldOffCriticalFps()
    {
        yield return HoldOff;
        _canSendCriticalFpsLimit = true;
    }
}
