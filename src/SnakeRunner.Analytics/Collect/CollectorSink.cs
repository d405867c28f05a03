namespace SnakeRunner.Collect;

/// <summary>
/// The collector's own keeping of an accepted batch: into the event store when there is one, then
/// one line of the batch file, then one printed line per event. Batches are kept one at a time, so
/// the store, the file and the printed lines agree on their order.
/// </summary>
public sealed class CollectorSink(BatchLineFile file, TextWriter output, IEventStore? store = null) : IBatchSink
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    public async Task AcceptAsync(CollectedBatch batch, CancellationToken cancel)
    {
        List<ReceivedEvent> events = new();
        // A store keeps events by type, installation and time stamp, so it refuses events without them.
        if (store is not null && !ReceivedEvent.TryParseBatch(batch.Line, out events))
            throw new BatchRefusedException("an event lacks the type, installation id, time stamp or value the store keeps it by");
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var lines = new List<string>(batch.Descriptions);
            if (store is not null)
            {
                // The store commits first: should the file fail after it, the batch comes again and the store keeps it once.
                StoredBatch stored = store.Store(events, batch.Origin);
                if (stored.Repeats > 0)
                    lines.Add($"batch {stored.BatchId}: {stored.Repeats} of its events were kept before and are not kept twice");
            }
            file.Append(batch.Line);
            foreach (string line in lines)
                output.WriteLine(line);
        }
        finally
        {
            _gate.Release();
        }
    }
}

/// <summary>A sink's word that a batch, though well-formed, cannot be kept as it is: answered 400, not 500.</summary>
public sealed class BatchRefusedException(string reason) : Exception(reason);
