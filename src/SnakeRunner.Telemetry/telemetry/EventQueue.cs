using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The events waiting for the endpoint: pending ones (built online), stored ones (built offline, or
/// back from a post that did not get through) and those travelling in posts under way. While posts
/// get through, an online burst of any size waits whole and leaves in posts of at most 500; once
/// events pile up because posts fail (or the device is offline), at most
/// <see cref="GameEventSender.MaximumNumberOfEventsPersisted"/> wait, pending and stored together,
/// and the oldest make room. The event file holds all three after every change, so an event leaves
/// the disk only once the endpoint is done with it.
/// </summary>
internal sealed class EventQueue
{
    private readonly EventStoreWriter _writer;
    private readonly Log _log;

    /// <summary>Events in posts under way: still in the file, in neither list.</summary>
    private readonly List<Event> _inFlight = new();
    private readonly List<Event> _pendingEvents = new();
    private List<Event> _persistedEvents;
    private bool _capWarned;

    /// <summary>Events this run dropped to keep the cap.</summary>
    private int _droppedByCap;

    /// <param name="stored">What the event file held at set-up, oldest first.</param>
    public EventQueue(EventStoreWriter writer, List<Event> stored, Log log)
    {
        _writer = writer;
        _log = log;
        _persistedEvents = stored;
        // A store written by another program, or by a version without the cap, may hold more than we keep.
        if (_persistedEvents.Count > GameEventSender.MaximumNumberOfEventsPersisted)
        {
            int dropped = _persistedEvents.Count - GameEventSender.MaximumNumberOfEventsPersisted;
            _persistedEvents.RemoveRange(0, dropped);
            _log.Warning($"Telemetry: the event file held {dropped + GameEventSender.MaximumNumberOfEventsPersisted} events; the oldest {dropped} are dropped to keep {GameEventSender.MaximumNumberOfEventsPersisted}.");
            Save();
        }
    }

    /// <summary>Whether the last post got through (so until one fails): only then may online events wait beyond the cap.</summary>
    public bool PostsGetThrough { get; set; } = true;

    public IReadOnlyList<Event> Pending => _pendingEvents;

    public IReadOnlyList<Event> Stored => _persistedEvents;

    /// <summary>Pending and stored events, those travelling not counted.</summary>
    public int Waiting => _pendingEvents.Count + _persistedEvents.Count;

    /// <summary>Every event is handed to the store's writer at once, online or not, and leaves the file only once the endpoint is done with it.</summary>
    public void Add(Event built, bool online)
    {
        if (online)
            _pendingEvents.Add(built);
        else
            _persistedEvents.Add(built);
        if (online && PostsGetThrough)
            Save(built);
        else
            TrimAndSave(built);
    }

    /// <summary>The next post's events: the pending ones first, then the stored ones, at most <paramref name="limit"/>.</summary>
    public List<Event> Take(int limit)
    {
        int fromPending = Math.Min(limit, _pendingEvents.Count);
        int fromStore = Math.Min(limit - fromPending, _persistedEvents.Count);
        var batch = new List<Event>(fromPending + fromStore);
        batch.AddRange(_pendingEvents.GetRange(0, fromPending));
        batch.AddRange(_persistedEvents.GetRange(0, fromStore));
        _pendingEvents.RemoveRange(0, fromPending);
        _persistedEvents.RemoveRange(0, fromStore);
        return batch;
    }

    /// <summary>A taken batch goes out: it stays in the file while it travels, so the file does not change now.</summary>
    public void Travel(List<Event> batch)
    {
        // Kept oldest first like the rest.
        Event[] travelling = [.. _inFlight.Concat(batch).OrderBy(TimeStamp)];
        _inFlight.Clear();
        _inFlight.AddRange(travelling);
    }

    /// <summary>The endpoint is done with a travelling batch (it took it, or refused its content for good): it leaves the file.</summary>
    public void Remove(List<Event> batch)
    {
        Land(batch);
        Save();
    }

    /// <summary>
    /// Events that did not get through join the store oldest first by their time stamps, ahead of
    /// anything stored since, and the cap still holds.
    /// </summary>
    public void PutBack(List<Event> undelivered)
    {
        Land(undelivered);
        var merged = new List<Event>(undelivered.Count + _persistedEvents.Count);
        merged.AddRange(undelivered.OrderBy(TimeStamp));
        merged.AddRange(_persistedEvents);
        _persistedEvents = merged;
        TrimAndSave();
    }

    /// <summary>
    /// Quitting: the batches not delivered and the pending events are stored, the travelling events
    /// whose posts got through are forgotten, and this returns once the file holds the result.
    /// </summary>
    public void StoreAtQuit(List<Event> undelivered)
    {
        _inFlight.Clear();
        undelivered.AddRange(_pendingEvents);
        _pendingEvents.Clear();
        Land(undelivered);
        // A burst that was still leaving is kept whole; only a pile-up of failures is held to the cap.
        _persistedEvents = [.. undelivered.OrderBy(TimeStamp), .. _persistedEvents];
        if (PostsGetThrough)
            Save();
        else
            TrimAndSave();
        _writer.Flush();
        if (_droppedByCap > 0)
            _log.Info($"Telemetry: {_droppedByCap} of this run's oldest waiting events were dropped to keep at most {GameEventSender.MaximumNumberOfEventsPersisted}.");
    }

    /// <summary>Waits until the store file holds the newest list.</summary>
    public void Flush() => _writer.Flush();

    /// <summary>The player withdrew their data: every waiting and travelling event is dropped and the file holds none, before this returns.</summary>
    public void Forget()
    {
        _inFlight.Clear();
        _pendingEvents.Clear();
        _persistedEvents.Clear();
        Save();
        _writer.Flush();
    }

    private void Land(List<Event> batch)
    {
        foreach (Event e in batch)
            _inFlight.Remove(e);
    }

    private static long TimeStamp(Event e) => e.LongFields.TryGetValue("local_ts_millis", out long ts) ? ts : 0L;

    /// <summary>At most 500 events wait, stored and pending together; the oldest of them make room.</summary>
    private void TrimAndSave(Event? added = null)
    {
        int excess = _persistedEvents.Count + _pendingEvents.Count - GameEventSender.MaximumNumberOfEventsPersisted;
        if (excess > 0)
        {
            // Both lists are oldest first, so the oldest waiting event heads one of them; on a tie the pending one goes.
            int fromStore = 0;
            int fromPending = 0;
            for (int i = 0; i < excess; i++)
            {
                bool storeHasOlder = fromPending >= _pendingEvents.Count ||
                    fromStore < _persistedEvents.Count && TimeStamp(_persistedEvents[fromStore]) < TimeStamp(_pendingEvents[fromPending]);
                if (storeHasOlder)
                    fromStore++;
                else
                    fromPending++;
            }
            _persistedEvents.RemoveRange(0, fromStore);
            _pendingEvents.RemoveRange(0, fromPending);
            if (!_capWarned)
                _log.Info($"Telemetry: {GameEventSender.MaximumNumberOfEventsPersisted} events are waiting; from now on the oldest make room for new ones.");
            _capWarned = true;
            _droppedByCap += excess;
        }
        Save(added);
    }

    /// <summary>The file holds every event not yet accepted: those travelling, those stored, those pending.</summary>
    private void Save(Event? added = null) => _writer.Save(_inFlight, _persistedEvents, _pendingEvents, added);
}
