namespace SnakeRunner.Collect;

/// <summary>
/// Where the collector keeps the events of the batches it accepts. Batches stored together are kept
/// whole or not at all, in one transaction, and <see cref="Store"/> returns only once they are
/// durable, so the sender may forget them then.
/// </summary>
public interface IEventStore : IDisposable
{
    /// <summary>
    /// Stores the batches in one transaction; <paramref name="beforeCommit"/> runs inside it, just
    /// before the commit, and a throw from it rolls everything back.
    /// </summary>
    IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null);
}

/// <summary>The batch's number in the store, the events it added, and the exact repeats of events already kept.</summary>
public readonly record struct StoredBatch(long BatchId, int Stored, int Repeats);
