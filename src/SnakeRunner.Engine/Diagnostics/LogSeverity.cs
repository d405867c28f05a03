namespace SnakeRunner.Engine;

/// <summary>The three kinds of log line.</summary>
public enum LogSeverity
{
    Info,

    /// <summary>A normal line a player sees on the terminal without asking: the run's start and end.</summary>
    Notice,
    Warning,
    Error,
}
