using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>The waiting events and their cap.</summary>
public sealed partial class GameEventSender
{
    /// <summary>Events in posts under way: still in the file, in neither list.</summary>
    private readonly List<Event> _inFlight = new();
    private EventStoreWriter? _storeWriter;
    private List<Event> _persistedEvents = new();
    private List<Event> _pendingEvents = new();
    private bool _capWarned;
    private int _droppedByCap;

    /// <summary>The next post's events: the pending ones first, then the stored ones, at most <see cref="BatchLimit"/>.</summary>
    private List<Event> TakeBatch()
    {
        int fromPending = Math.Min(_batchLimit, _pendingEvents.Count);
        int fromStore = Math.Min(_batchLimit - fromPending, _persistedEvents.Count);
        var batch = new List<Event>(fromPending + fromStore);
        batch.AddRange(_pendingEvents.GetRange(0, fromPending));
        batch.AddRange(_persistedEvents.GetRange(0, fromStore));
        _pendingEvents.RemoveRange(0, fromPending);
        _persistedEvents.RemoveRange(0, fromStore);
        return batch;
    }

    /// <summary>
    /// Events that did not get through join the store oldest first by their time stamps, ahead of
    /// anything stored since, and the cap still holds.
    /// </summary>
    private void PutBackIntoStore(List<Event> undelivered)
    {
        var merged = new List<Event>(undelivered.Count + _persistedEvents.Count);
        merged.AddRange(undelivered.OrderBy(TimeStamp));
        merged.AddRange(_persistedEvents);
        _persistedEvents = merged;
        TrimAndSaveStore();
    }

    private static long TimeStamp(Event e) => e.LongFields.TryGetValue("local_ts_millis", out long ts) ? ts : 0L;

    /// <summary>At most 500 events wait, stored and pending together; the oldest of them make room.</summary>
    private void TrimAndSaveStore(Event? added = null)
    {
        int excess = _persistedEvents.Count + _pendingEvents.Count - MaximumNumberOfEventsPersisted;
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
                Log.Info($"Telemetry: {MaximumNumberOfEventsPersisted} events are waiting; from now on the oldest make room for new ones.");
            _capWarned = true;
            _droppedByCap += excess;
        }
        SaveStore(added);
    }

    /// <summary>The file holds every event not yet accepted: those travelling, those stored, those pending.</summary>
    private void SaveStore(Event? added = null) => _storeWriter!.Save(_inFlight, _persistedEvents, _pendingEvents, added);
}
