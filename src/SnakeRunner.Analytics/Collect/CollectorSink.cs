using System.Threading.Channels;

namespace SnakeRunner.Collect;

/// <summary>
/// The collector's own keeping of accepted batches: the batches that arrive while one group is being
/// written wait and go together in the next, into the event store when there is one and the batch
/// file, with one transaction and one sync to disk for the whole group. A batch is answered only once
/// its group is in both, or in neither: the file's lines are written inside the store's transaction
/// and cut off again when the commit fails. One line per batch is printed after its answer.
/// </summary>
public sealed class CollectorSink : IBatchSink, IAsyncDisposable
{
    /// <summary>The most batches and bytes written in one group, so one group's sync stays short.</summary>
    private const int MaxGroupBatches = 512;
    private const int MaxGroupBytes = 16 << 20;

    private readonly BatchLineFile _file;
    private readonly TextWriter _output;
    private readonly IEventStore? _store;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public CollectorSink(BatchLineFile file, TextWriter output, IEventStore? store = null)
    {
        _file = file;
        _output = output;
        _store = store;
        _writer = Task.Run(WriteAsync);
    }

    /// <summary>Hears the reason when the store or file is gone and the collector must stop.</summary>
    public event Action<string>? Broken;

    private sealed record Pending(CollectedBatch Batch, TaskCompletionSource Kept);

    public async Task AcceptAsync(CollectedBatch batch, CancellationToken cancel)
    {
        // A store keeps events by type, installation and time stamp, so it refuses events without them.
        if (_store is not null && batch.Events is null)
            throw new BatchRefusedException(batch.EventsProblem ?? "an event cannot be stored");
        var pending = new Pending(batch, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending))
            throw new StoreUnavailableException("the collector is stopping");
        await pending.Kept.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private async Task WriteAsync()
    {
        var group = new List<Pending>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            long bytes = 0;
            while (group.Count < MaxGroupBatches && bytes < MaxGroupBytes && _queue.Reader.TryRead(out Pending? next))
            {
                group.Add(next);
                bytes += next.Batch.Line.Length;
            }
            Write(group);
        }
    }

    private void Write(List<Pending> group)
    {
        byte[][] lines = group.Select(p => p.Batch.Line).ToArray();
        IReadOnlyList<StoredBatch>? stored = null;
        long? mark = null;
        try
        {
            if (_store is null)
                _file.Append(lines);
            else
                stored = _store.Store(group.Select(p => ((IReadOnlyList<ReceivedEvent>)p.Batch.Events!, p.Batch.Origin)).ToList(), () => mark = _file.Append(lines));
        }
        catch (Exception e)
        {
            // The lines were written but the commit failed: they go again, so the file holds only what the store holds.
            if (mark is { } before)
                _file.CutBack(before);
            foreach (Pending p in group)
                p.Kept.TrySetException(e);
            if (e is StoreUnavailableException { StopsCollector: true })
                Broken?.Invoke(e.Message);
            return;
        }
        foreach (Pending p in group)
            p.Kept.TrySetResult();
        for (int i = 0; i < group.Count; i++)
        {
            string line = stored is null ? group[i].Batch.Summary : $"batch {stored[i].BatchId}: {group[i].Batch.Summary}";
            if (stored is { } s && s[i].Repeats > 0)
                line += $"; {s[i].Repeats} of its events were kept before and are not kept twice";
            TerminalText.Print(_output, line);
        }
    }

    /// <summary>Writes the batches still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }
}

/// <summary>A sink's word that a batch, though well-formed, cannot be kept as it is: answered 400, not 500.</summary>
public sealed class BatchRefusedException(string reason) : Exception(reason);
