namespace SnakeRunner.Collect;

/// <summary>A reason the collector will not start, or cannot go on: one line that says what is wrong and what to do.</summary>
public sealed class CollectorRefusal(string line) : Exception(line);

/// <summary>The store or the batch file cannot take a batch now (locked, or moved away): answered 503, and the game sends it again.</summary>
public sealed class StoreUnavailableException(string reason, bool stopsCollector = false) : Exception(reason)
{
    /// <summary>The file the collector opened is gone or was replaced: it stops rather than keep batches nowhere.</summary>
    public bool StopsCollector { get; } = stopsCollector;
}
