namespace SnakeRunner.Collect;

/// <summary>
/// Where the collector keeps the events of the batches it accepts. A batch is kept whole or not at
/// all, and <see cref="Store"/> returns only once it is durable, so the sender may forget it then.
/// </summary>
public interface IEventStore : IDisposable
{
    StoredBatch Store(IReadOnlyList<ReceivedEvent> events, BatchOrigin origin);
}

/// <summary>The batch's number in the store, the events it added, and the exact repeats of events already kept.</summary>
public readonly record struct StoredBatch(long BatchId, int Stored, int Repeats);
