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
    /// before the commit, and a throw from it rolls everything back. With <paramref name="seenDeletion"/>,
    /// the number of the last deletion the caller knows of, a store that records deletions first
    /// checks inside the transaction that none came after it, and throws
    /// <see cref="DeletionsAheadException"/> before writing anything when one did.
    /// </summary>
    IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null, long? seenDeletion = null);
}

/// <summary>The batch's number in the store, the events it added, and the exact repeats of events already kept.</summary>
public readonly record struct StoredBatch(long BatchId, int Stored, int Repeats);
