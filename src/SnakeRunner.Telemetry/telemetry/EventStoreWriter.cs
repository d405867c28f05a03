using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Writes the event store on a worker thread, so the frame that changes the list never waits for the
/// disk: a write flushed to disk can take several milliseconds. Only the newest list matters, so lists
/// handed over while a write is under way replace one another and the last one is always written.
/// Each new event is named in the log once a write that holds it has reached the disk, so the log
/// never claims an event is safe before it is.
/// </summary>
internal sealed class EventStoreWriter(GameEventStorage storage, Log log)
{
    private readonly object _gate = new();
    private Event[]? _waiting;
    private readonly List<Event> _announce = new();
    private Task _worker = Task.CompletedTask;
    private bool _writing;

    /// <summary>Takes a copy of the lists, one after the other (events never change, so copying the references is enough).</summary>
    /// <param name="added">A new event in the lists, to be named in the log once it is on disk.</param>
    public void Save(IReadOnlyList<Event> first, IReadOnlyList<Event> second, IReadOnlyList<Event> third, Event? added = null)
    {
        Event[] snapshot = [.. first, .. second, .. third];
        lock (_gate)
        {
            _waiting = snapshot;
            if (added is not null)
                _announce.Add(added);
            if (_writing)
                return;
            _writing = true;
            _worker = Task.Run(WriteWaitingLists);
        }
    }

    /// <summary>Blocks until the newest list handed over is on disk, for quitting and tear-down.</summary>
    public void Flush()
    {
        while (true)
        {
            Task worker;
            lock (_gate)
            {
                if (!_writing)
                    return;
                worker = _worker;
            }
            worker.Wait();
        }
    }

    private void WriteWaitingLists()
    {
        while (true)
        {
            Event[] events;
            Event[] added;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    _writing = false;
                    return;
                }
                events = _waiting;
                _waiting = null;
                // Every event announced so far is in this list, the newest, unless it has already left it.
                added = [.. _announce];
                _announce.Clear();
            }
            try
            {
                storage.SaveEvents(events);
                foreach (Event e in added)
                    log.Info($"Telemetry: event {e.StringFields["event_type"]} at {e.LongFields["local_ts_millis"]} stored.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The events stay in the sender's memory and leave with the next batch; only a crash before then loses them.
                log.Warning($"Telemetry: the event store {storage.EventStorageFilePath} could not be written: {e.Message}");
            }
            catch (Exception e)
            {
                // Nobody waits on this thread to hear of it, so it is logged here, and the next list starts a new writer.
                lock (_gate)
                    _writing = false;
                log.Exception(e, "Telemetry: the event store writer stopped");
                return;
            }
        }
    }
}
