namespace KPL.GameEventProto;

/// <summary>How talkative the telemetry layer is: Debug writes its diagnostic lines, Release is silent.</summary>
public enum LogLevel
{
    Debug = 0,
    Release = 1,
}
