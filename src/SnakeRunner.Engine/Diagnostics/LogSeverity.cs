namespace SnakeRunner.Engine;

/// <summary>The three kinds of log line.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
}
