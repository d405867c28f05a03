using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Writes the event store on a worker thread, so the frame that changes the list never waits for the
/// disk. Only the newest list matters, so lists handed over while a write is under way replace one
/// another and the last one is always written. Each new event is named in the log once a write that
/// holds it has reached the disk, so the log never claims an event is safe before it is.
/// </summary>
internal sealed class EventStoreWriter
{
    private readonly GameEventStorage _storage;
    private readonly Log _log;
    private readonly NewestWrite<Lists> _writer;
    private readonly FailureWarning _failures;

    public EventStoreWriter(GameEventStorage storage, Log log)
    {
        _storage = storage;
        _log = log;
        _failures = new FailureWarning(log, $"Telemetry: writing the event store {storage.EventStorageFilePath}");
        // Every event announced so far is in the newest list, unless it has already left it.
        _writer = new NewestWrite<Lists>(Write, static (older, newer) => new Lists(newer.Events, [.. older.Added, .. newer.Added]),
            e => log.Exception(e, "Telemetry: the event store writer stopped"));
    }

    /// <summary>Takes a copy of the lists, one after the other (events never change, so copying the references is enough).</summary>
    /// <param name="added">A new event in the lists, to be named in the log once it is on disk.</param>
    public void Save(IReadOnlyList<Event> first, IReadOnlyList<Event> second, IReadOnlyList<Event> third, Event? added = null) =>
        _writer.Hand(new Lists([.. first, .. second, .. third], added is null ? [] : [added]));

    /// <summary>Blocks until the newest list handed over is on disk, for quitting and tear-down.</summary>
    public void Flush() => _writer.Flush();

    private void Write(Lists lists)
    {
        try
        {
            _storage.SaveEvents(lists.Events);
            _failures.Succeeded();
            foreach (Event e in lists.Added)
                _log.Info($"Telemetry: event {e.StringFields["event_type"]} at {e.LongFields["local_ts_millis"]} stored.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events stay in the sender's memory and leave with the next batch; only a crash before then loses them.
            _failures.Failed(e, $"Telemetry: the event store {_storage.EventStorageFilePath} could not be written ({e.Message.TrimEnd('.')}); the events stay in memory and every change tries again.");
        }
    }

    private sealed record Lists(Event[] Events, Event[] Added);
}
