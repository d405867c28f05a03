namespace SnakeRunner.Engine;

/// <summary>Keeps every line in memory, for tests and for tools that inspect the log.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogSeverity Severity, string Message)> _lines = new();

    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogSeverity severity) =>
        Lines.Where(l => l.Severity == severity).Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Hands over the lines written so far and forgets them, in one step, so none written meanwhile is lost.</summary>
    public (LogSeverity Severity, string Message)[] Drain()
    {
        lock (_lines)
        {
            var lines = _lines.ToArray();
            _lines.Clear();
            return lines;
        }
    }

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }

    public void Write(LogSeverity severity, string message)
    {
        lock (_lines)
            _lines.Add((severity, message));
    }
}
