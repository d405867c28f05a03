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
/// still appended, and at the end, with the appends held back, the store's rows go, the deletion is
/// recorded and the new file takes the old one's place. The deletions other collectors on the same
/// store recorded are learned at start and every <see cref="DeletionPollInterval"/>, or as soon as a
/// group's transaction finds one it did not know, and taken out of the file the same way; a batch's
/// events of any deleted installation are dropped before it is kept.
/// </summary>
public sealed class CollectorSink : IBatchSink, IAsyncDisposable
{
    /// <summary>How often the store is asked for deletions recorded by other collectors.</summary>
    public static readonly TimeSpan DeletionPollInterval = TimeSpan.FromSeconds(2);

    /// <summary>The most batches and bytes written in one group, so one group's sync stays short.</summary>
    private const int MaxGroupBatches = 512;
    private const int MaxGroupBytes = 16 << 20;

    /// <summary>Tries of one group when deletions keep being recorded while it is handed over.</summary>
    private const int DeletionTries = 3;

    private readonly BatchLineFile _file;
    private readonly TextWriter _output;
    private readonly IEventStore? _store;
    private readonly IInstallationEraser? _eraser;
    private readonly FollowedDeletions? _followed;
    private readonly ErasedInstallations _dropped;
    private readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Queue<Work> _rewrites = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _writer;
    private readonly Task _poller;
    private Erasing? _erasing;
    private int _pollQueued;
    private string? _catchUpProblem;
    private string? _pollProblem;

    public CollectorSink(BatchLineFile file, TextWriter output, IEventStore? store = null)
    {
        _file = file;
        _output = output;
        _store = store;
        _eraser = store as IInstallationEraser;
        if (_eraser is not null)
        {
            try
            {
                _followed = new FollowedDeletions(file.Path, _eraser.DeletionsAfter(0));
            }
            catch (StoreUnavailableException e)
            {
                throw new CollectorRefusal($"Cannot read the deletions the store records: {e.Message}; start collect again once it can be read.");
            }
            // An empty file holds no one's events: only its mark is behind.
            if (new FileInfo(file.Path).Length == 0)
                _followed.ClearedAlready();
            if (_followed.Pending > 0)
                TerminalText.Print(_output, $"{_followed.Pending} deletions recorded in the store are not yet taken out of {file.Path}; they are now.");
            QueueCatchUp();
        }
        _dropped = _followed?.Dropped ?? new ErasedInstallations([]);
        _writer = Task.Run(WriteAsync);
        _poller = _followed is null ? Task.CompletedTask : Task.Run(PollAsync);
    }

    /// <summary>Hears the reason when the store or file is gone and the collector must stop.</summary>
    public event Action<string>? Broken;

    private abstract record Work;

    private sealed record Pending(CollectedBatch Batch, TaskCompletionSource Kept) : Work;

    private sealed record Deletion(string InstallationId, TaskCompletionSource<Erased> Done) : Work;

    /// <summary>Time to ask the store for deletions recorded since the last one learned of.</summary>
    private sealed record Poll : Work;

    /// <summary>Time to take the deletions learned of out of the file.</summary>
    private sealed record CatchUp : Work;

    /// <summary>A rewrite of the file under way: for a player's request, or for the deletions learned of up to <paramref name="UpTo"/>.</summary>
    private sealed record Erasing(Work Asked, BatchFileErasure Copy, long UpTo = 0, List<RecordedDeletion>? Deletions = null);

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
    /// Deletes every event of the installation from the store and the batch file and records the
    /// deletion for the other collectors; returns once both are cleared. Throws
    /// <see cref="StoreUnavailableException"/> when either cannot be, the batch file then left as it was.
    /// </summary>
    public Task<Erased> EraseAsync(string installationId)
    {
        var deletion = new Deletion(installationId, new TaskCompletionSource<Erased>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(deletion))
            throw new StoreUnavailableException("the collector is stopping");
        return deletion.Done.Task;
    }

    private async Task PollAsync()
    {
        using var timer = new PeriodicTimer(DeletionPollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                // One poll waits in the queue at a time, however long the writer is busy.
                if (Interlocked.Exchange(ref _pollQueued, 1) == 0 && !_queue.Writer.TryWrite(new Poll()))
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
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
                switch (work)
                {
                    case Pending pending:
                        group.Add(pending);
                        bytes += pending.Batch.Line.Length;
                        continue;
                    case Poll:
                        Volatile.Write(ref _pollQueued, 0);
                        LearnFromStore(quietly: true);
                        continue;
                }
                // The batches taken before the deletion are written before it begins.
                WriteGroup(group);
                bytes = 0;
                _rewrites.Enqueue(work);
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

    /// <summary>Reads the deletions recorded since the last one learned of; quietly, a store that cannot be read is said once and asked again at the next poll.</summary>
    private void LearnFromStore(bool quietly)
    {
        try
        {
            _followed!.Learn(_eraser!.DeletionsAfter(_followed.Known));
            _pollProblem = null;
        }
        catch (Exception e) when (quietly)
        {
            string reason = TerminalText.Escape(e.Message.TrimEnd('.'));
            if (reason != _pollProblem)
                TerminalText.Print(_output, $"The store's deletions could not be read ({reason}); they are asked for again every {DeletionPollInterval.TotalSeconds:0} s.");
            _pollProblem = reason;
        }
        QueueCatchUp();
    }

    /// <summary>Queues the file's rewrite for the deletions learned of, once, when the file is behind them.</summary>
    private void QueueCatchUp()
    {
        // Every catch-up is equal to every other, so the queue itself tells whether one waits.
        if (_followed is not { Behind: true } || _rewrites.Contains(new CatchUp()))
            return;
        _rewrites.Enqueue(new CatchUp());
        StartErasing();
    }

    private void WriteGroup(List<Pending> group)
    {
        if (group.Count == 0)
            return;
        Write(group);
        group.Clear();
    }

    /// <summary>Starts the next rewrite asked for, once none is under way.</summary>
    private void StartErasing()
    {
        while (_erasing is null && _rewrites.TryDequeue(out Work? next))
        {
            if (next is Deletion asked)
            {
                try
                {
                    _erasing = new Erasing(asked, _file.BeginErasing(ErasedInstallations.Named(asked.InstallationId)));
                }
                catch (Exception e)
                {
                    // Whatever stops the copy fails this deletion alone: the writer goes on with the batches.
                    Fail(asked, e);
                }
                continue;
            }
            (List<RecordedDeletion> deletions, long upTo) = _followed!.TakePending();
            try
            {
                if (deletions.Count == 0)
                    MarkCleared(upTo);
                else
                    _erasing = new Erasing(next, _file.BeginErasing(new ErasedInstallations(deletions.Select(d => d.Digest))), upTo, deletions);
            }
            catch (Exception e)
            {
                _followed.GiveBack(deletions);
                CatchUpFailed(e);
            }
        }
    }

    /// <summary>Takes in the lines appended meanwhile, deletes the store's rows when asked and puts the new file in place; on failure the old file stays.</summary>
    private void FinishErasing()
    {
        Erasing erasing = _erasing!;
        BatchFileErasure copy = erasing.Copy;
        _erasing = null;
        try
        {
            copy.Copying.GetAwaiter().GetResult();
            if (erasing.Asked is Deletion asked)
            {
                DeletedRows rows = default;
                _file.PutInPlace(copy, () => rows = _eraser?.DeleteInstallation(asked.InstallationId) ?? default);
                if (_followed is null)
                    _dropped.Add(InstallationDigest.Of(asked.InstallationId));
                else
                    _followed.AppliedHere(asked.InstallationId, rows.Deletion);
                asked.Done.TrySetResult(new Erased(_store is null ? copy.EventsRemoved : rows.Events, copy.LinesRewritten, copy.LinesRemoved));
            }
            else
            {
                _file.PutInPlace(copy, () => { });
                TerminalText.Print(_output, $"{erasing.Deletions!.Count} deletions recorded by other collectors took {copy.EventsRemoved} events out of the batch file; of its lines {copy.LinesRemoved} went and {copy.LinesRewritten} were written anew without them.");
                MarkCleared(erasing.UpTo);
            }
        }
        catch (Exception e)
        {
            copy.Abandon();
            if (erasing.Asked is Deletion asked)
            {
                Fail(asked, copy.IsPlaced && e is IOException ? new StoreUnavailableException(
                    $"the batch file was written anew but its folder could not be synced ({TerminalText.Escape(e.Message.TrimEnd('.'))})") : e);
            }
            else
            {
                _followed!.GiveBack(erasing.Deletions!);
                CatchUpFailed(e);
            }
        }
        StartErasing();
    }

    private void MarkCleared(long upTo)
    {
        _followed!.MarkCleared(upTo);
        _catchUpProblem = null;
    }

    /// <summary>Says once why the deletions learned of could not be taken out of the file; the next poll tries again.</summary>
    private void CatchUpFailed(Exception e)
    {
        if (e is StoreUnavailableException { StopsCollector: true })
            Broken?.Invoke(e.Message);
        string reason = $"{e.GetType().Name}: {TerminalText.Escape(e.Message.TrimEnd('.'))}";
        if (reason == _catchUpProblem)
            return;
        _catchUpProblem = reason;
        TerminalText.Print(_output, $"The deletions recorded by other collectors could not be taken out of the batch file ({reason}); it is left as it was and tried again every {DeletionPollInterval.TotalSeconds:0} s.");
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

    /// <summary>A batch as it is kept: without the events of deleted installations, null when none is left; and how many went.</summary>
    private readonly record struct Kept(Pending Pending, CollectedBatch? Batch, int Dropped);

    private void Write(List<Pending> group)
    {
        var kept = new List<Kept>(group.Count);
        IReadOnlyList<StoredBatch>? stored = null;
        long? mark = null;
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                kept.Clear();
                foreach (Pending p in group)
                {
                    int dropped = 0;
                    kept.Add(new Kept(p, _dropped.Count == 0 ? p.Batch : p.Batch.Without(_dropped, out dropped), dropped));
                }
                Kept[] written = [.. kept.Where(k => k.Batch is not null)];
                byte[][] lines = written.Select(k => k.Batch!.Line).ToArray();
                try
                {
                    if (written.Length == 0)
                        break;
                    if (_store is null)
                        _file.Append(lines);
                    else
                        stored = _store.Store(written.Select(k => ((IReadOnlyList<ReceivedEvent>)k.Batch!.Events!, k.Batch.Origin)).ToList(), () => mark = _file.Append(lines), _followed?.Known);
                    break;
                }
                catch (DeletionsAheadException) when (attempt < DeletionTries)
                {
                    // Another collector deleted an installation meanwhile: this group goes again without its events.
                    LearnFromStore(quietly: false);
                }
                catch (DeletionsAheadException)
                {
                    throw new StoreUnavailableException("deletions kept being recorded while the batches were handed over");
                }
            }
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
        int next = 0;
        foreach (Kept k in kept)
        {
            if (k.Batch is null)
            {
                TerminalText.Print(_output, $"{k.Pending.Batch.Summary}: every event of it belongs to a deleted installation, so it was dropped.");
                continue;
            }
            StoredBatch? s = stored?[next++];
            string line = s is { } b ? $"batch {b.BatchId}: {k.Pending.Batch.Summary}" : k.Pending.Batch.Summary;
            if (s is { Repeats: > 0 } r)
                line += $"; {r.Repeats} of its events were kept before and are not kept twice";
            if (k.Dropped > 0)
                line += $"; {k.Dropped} of its events belong to a deleted installation and were dropped";
            TerminalText.Print(_output, line);
        }
    }

    /// <summary>Writes the batches still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        await _poller.ConfigureAwait(false);
        _stopping.Dispose();
    }
}

/// <summary>What a player's deletion took out: the events (the store's count, or the batch file's without a store) and the batch file's lines written anew or removed.</summary>
public readonly record struct Erased(int Events, int LinesRewritten, int LinesRemoved);

/// <summary>A sink's word that a batch, though well-formed, cannot be kept as it is: answered 400, not 500.</summary>
public sealed class BatchRefusedException(string reason) : Exception(reason);
