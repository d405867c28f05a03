using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Adds up game time frame by frame: the application total, the played total and the current
/// level's time. Game time stands still while the game is paused, and so do these clocks.
/// </summary>
public sealed class ProtoTimeManagerBehavior : Behaviour, ProtoTimeManager
{
    public const string NotInitializedMessage = "ProtoTimeManager should be initialized before calling any method, make sure to call Init()";

    private float _totalAppTime;
    private float _totalPlayedTime;
    private float _levelTime;
    private bool _init;
    private LogLevel _logLevel;
    private bool _trackAppTime;
    private bool _trackLevel;

    public void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel)
    {
        OrderedDictionary<string, object> saved = Precondition.CheckNotNull(protoDataStorage).GetSavedDatas();
        // The counters file is checked for kinds when it is read; a map handed over by other code is not trusted to be.
        _totalAppTime = saved.TryGetValue(ProtoDataConstants.TotalAppTime, out object? app) && app is float appTime ? appTime : 0f;
        _totalPlayedTime = saved.TryGetValue(ProtoDataConstants.TotalPlayedTime, out object? played) && played is float playedTime ? playedTime : 0f;
        _logLevel = logLevel;
        _init = true;
    }

    public void StartTrackingAppTime()
    {
        Track("[ProtoTime] Start tracking app time");
        _trackAppTime = true;
    }

    public void StartTrackingLevelTime()
    {
        Track("[ProtoTime] Start tracking level time");
        _trackLevel = true;
        _levelTime = 0f;
    }

    public void StopTrackingLevelTime()
    {
        Track("[ProtoTime] Stop tracking level time");
        _trackLevel = false;
    }

    public void PauseTrackingLevelTime()
    {
        Track("[ProtoTime] Pause tracking level time");
        _trackLevel = false;
    }

    public void ResumeTrackingLevelTime()
    {
        Track("[ProtoTime] Resume tracking level time");
        _trackLevel = true;
    }

    public float GetCurrentLevelTime() => _levelTime;

    public float GetTotalAppTime() => _totalAppTime;

    public float GetTotalPlayedTime() => _totalPlayedTime;

    protected override void Update()
    {
        float d = Time.DeltaTime;
        if (_trackAppTime)
            _totalAppTime += d;
        if (_trackLevel)
        {
            _levelTime += d;
            _totalPlayedTime += d;
        }
    }

    private void Track(string line)
    {
        if (!_init)
            throw new InvalidOperationException(NotInitializedMessage);
        if (_logLevel == LogLevel.Debug)
            Log.Info(line);
    }
}
