namespace SnakeRunner.Engine;

/// <summary>
/// Warns of a failure that repeats (a save that fails at every try on a full or read-only disk) once,
/// not at every try: one warning per kind of failure until the operation works again, which is said
/// once too. A failure after that is news again. Safe to call from the thread that does the work.
/// </summary>
public sealed class FailureWarning(Log log, string what)
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Warns with <paramref name="message"/> unless a failure of this kind was already warned of since the last success.</summary>
    public void Failed(Exception failure, string message) => Failed(failure.GetType().Name, message);

    /// <summary>The same for a failure that is not an exception, such as an answer refused by a server, named by <paramref name="kind"/>.</summary>
    public void Failed(string kind, string message)
    {
        lock (_gate)
        {
            if (!_warned.Add(kind))
                return;
        }
        log.Warning(message);
    }

    /// <summary>The operation worked: after failures, one line says so.</summary>
    public void Succeeded()
    {
        lock (_gate)
        {
            if (_warned.Count == 0)
                return;
            _warned.Clear();
        }
        log.Info($"{what} works again.");
    }
}
