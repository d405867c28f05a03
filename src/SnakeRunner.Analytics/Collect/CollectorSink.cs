using System.Threading.Channels;

namespace SnakeRunner.Collect;

/// <summary>
/// The collector's own keeping of accepted batches: the batches that arrive while one group is being
/// written wait and go together in the next, into the event store when there is one and the batch
/// file, with one transaction and one sync to disk for the whole group. A batch is answered only once
/// its group is in both, or in neither: the file's lines are written inside the store's transaction
/// and cut off again when the commit fails. One line per batch is printed after its answer.
/// A player's deletion goes through the same queue, so every batch taken before it is written first;
/// the batch file is then written anew without the installation's events while later batches are
/// still appended, and at the end, with the appends held back, the store's rows go and the new file
/// takes the old one's place.
/// </summary>
public sealed class CollectorSink : IBatchSink, IAsyncDisposable
{
    /// <summary>The most batches and bytes written in one group, so one group's sync stays short.</summary>
    private const int MaxGroupBatches = 512;
    private const int MaxGroupBytes = 16 << 20;

    private readonly BatchLineFile _file;
    private readonly TextWriter _output;
    private readonly IEventStore? _store;
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Queue<Deletion> _deletions = new();
    private readonly Task _writer;
    private (Deletion Asked, BatchFileErasure Copy)? _erasing;

    public CollectorSink(BatchLineFile file, TextWriter output, IEventStore? store = null)
    {
        _file = file;
        _output = output;
        _store = store;
        _writer = Task.Run(WriteAsync);
    }

    /// <summary>Hears the reason when the store or file is gone and the collector must stop.</summary>
    public event Action<string>? Broken;

    private abstract record Work;

    private sealed record Pending(CollectedBatch Batch, TaskCompletionSource Kept) : Work;

    private sealed record Deletion(string InstallationId, TaskCompletionSource<Erased> Done) : Work;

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

    /// <summary>
    /// Deletes every event of the installation from the store and the batch file; returns once both
    /// are cleared. Throws <see cref="StoreUnavailableException"/> when either cannot be, the batch file
    /// then left as it was.
    /// </summary>
    public Task<Erased> EraseAsync(string installationId)
    {
        var deletion = new Deletion(installationId, new TaskCompletionSource<Erased>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(deletion))
            throw new StoreUnavailableException("the collector is stopping");
        return deletion.Done.Task;
    }

    private async Task WriteAsync()
    {
        var group = new List<Pending>();
        Task<bool>? more = null;
        while (true)
        {
            more ??= _queue.Reader.WaitToReadAsync().AsTask();
            if (_erasing is { } erasing)
                await Task.WhenAny(more, erasing.Copy.Copying).ConfigureAwait(false);
            else
                await more.ConfigureAwait(false);
            if (_erasing is { Copy.Copying.IsCompleted: true })
                FinishErasing();
            if (!more.IsCompleted)
                continue;
            if (!more.Result)
                break;
            more = null;
            long bytes = 0;
            while (group.Count < MaxGroupBatches && bytes < MaxGroupBytes && _queue.Reader.TryRead(out Work? work))
            {
                if (work is Pending pending)
                {
                    group.Add(pending);
                    bytes += pending.Batch.Line.Length;
                    continue;
                }
                // The batches taken before the deletion are written before it begins.
                WriteGroup(group);
                bytes = 0;
                _deletions.Enqueue((Deletion)work);
                StartErasing();
            }
            WriteGroup(group);
        }
        // Stopping: a deletion under way is finished, so the store and the file agree.
        while (_erasing is { } last)
        {
            await Task.WhenAny(last.Copy.Copying).ConfigureAwait(false);
            FinishErasing();
        }
    }

    private void WriteGroup(List<Pending> group)
    {
        if (group.Count == 0)
            return;
        Write(group);
        group.Clear();
    }

    /// <summary>Starts the next deletion asked for, once none is under way.</summary>
    private void StartErasing()
    {
        while (_erasing is null && _deletions.TryDequeue(out Deletion? next))
        {
            try
            {
                _erasing = (next, _file.BeginErasing(next.InstallationId));
            }
            catch (Exception e)
            {
                // Whatever stops the copy fails this deletion alone: the writer goes on with the batches.
                Fail(next, e);
            }
        }
    }

    /// <summary>Takes in the lines appended meanwhile, deletes the store's rows and puts the new file in place; on failure the old file stays.</summary>
    private void FinishErasing()
    {
        (Deletion asked, BatchFileErasure copy) = _erasing!.Value;
        _erasing = null;
        try
        {
            copy.Copying.GetAwaiter().GetResult();
            int stored = 0;
            _file.PutInPlace(copy, () => stored = (_store as IInstallationEraser)?.DeleteInstallation(asked.InstallationId) ?? 0);
            asked.Done.TrySetResult(new Erased(_store is null ? copy.EventsRemoved : stored, copy.LinesRewritten, copy.LinesRemoved));
        }
        catch (Exception e)
        {
            copy.Abandon();
            Fail(asked, copy.IsPlaced && e is IOException ? new StoreUnavailableException(
                $"the batch file was written anew but its folder could not be synced ({TerminalText.Escape(e.Message.TrimEnd('.'))})") : e);
        }
        StartErasing();
    }

    private void Fail(Deletion asked, Exception e)
    {
        if (e is StoreUnavailableException { StopsCollector: true })
            Broken?.Invoke(e.Message);
        string reason = TerminalText.Escape(e.Message.TrimEnd('.'));
        asked.Done.TrySetException(e switch
        {
            StoreUnavailableException unavailable => unavailable,
            IOException or UnauthorizedAccessException => new StoreUnavailableException($"the batch file could not be written anew ({reason}), so it is left as it was"),
            _ => new StoreUnavailableException($"the deletion failed ({e.GetType().Name}: {reason}); the batch file is left as it was"),
        });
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

/// <summary>What a player's deletion took out: the events (the store's count, or the batch file's without a store) and the batch file's lines written anew or removed.</summary>
public readonly record struct Erased(int Events, int LinesRewritten, int LinesRemoved);

/// <summary>A sink's word that a batch, though well-formed, cannot be kept as it is: answered 400, not 500.</summary>
public sealed class BatchRefusedException(string reason) : Exception(reason);
