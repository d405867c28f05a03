using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The telemetry holder of the game scene, with what the game controller uses of it. A later issue
/// (the telemetry wiring) fills in <see cref="Init"/>, which will create the counters, the time
/// tracking and the ad timing; until then it does nothing and there is no ad timing.
/// </summary>
public class ApplicationGraph : Behaviour
{
    public GameEventSender? _gameEventSender;

    public GameEventSender? gameEventSender => _gameEventSender;

    public AdsEventStrategy? adsEventStrategy { get; protected set; }

    public void Init(LogLevel logLevel, int criticalFpsLimit)
    {
    }
}
