namespace SnakeRunner.Engine;

/// <summary>Somewhere log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogSeverity severity, string message);
}
