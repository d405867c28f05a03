namespace KPL.GameEventProto;

/// <summary>How much the telemetry components write to the log: everything at Debug, nothing at Release.</summary>
public enum LogLevel
{
    Debug = 0,
    Release = 1,
}
