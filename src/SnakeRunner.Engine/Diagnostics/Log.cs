namespace SnakeRunner.Engine;

/// <summary>The engine's one diagnostic log: normal, warning and error lines, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    /// <summary>A log that writes nowhere until a sink is added.</summary>
    public static Log Silent() => new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogSeverity.Info, message);

    /// <summary>A start or stop line: shown on a quiet terminal, where other normal lines are not.</summary>
    public void Notice(string message) => Write(LogSeverity.Notice, message);

    public void Warning(string message) => Write(LogSeverity.Warning, message);

    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>Logs an exception as an error line naming where it came from.</summary>
    public void Exception(Exception exception, string context) =>
        Write(LogSeverity.Error, $"{context}: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    public void Write(LogSeverity severity, string message)
    {
        // HTTP completions may log from the thread pool, so sinks are called under one lock.
        lock (_gate)
        {
            foreach (ILogSink sink in _sinks)
            {
                try
                {
                    sink.Write(severity, message);
                }
                catch (IOException)
                {
                    // A full disk or a vanished log file must not take the game down with it.
                }
            }
        }
    }
}
