using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the events built while the device was offline, so they survive a restart and leave with
/// the next batch. Creating the store touches no file.
/// </summary>
public sealed class GameEventStorage
{
    private readonly Log _log;

    private readonly bool _canSave;

    /// <summary>The store in the data folder; with <paramref name="canSave"/> false (a folder that cannot be written) it is only read.</summary>
    public GameEventStorage(string persistentDataPath, Log log, bool canSave = true)
    {
        EventStorageFilePath = persistentDataPath + "/event-storage-path-3.dat";
        _log = log;
        _canSave = canSave;
    }

    public string EventStorageFilePath { get; }

    /// <summary>
    /// The stored events, oldest first; an empty list when there is no file. A file whose content does
    /// not decode keeps every whole event before the damage: the file is moved aside for inspection and
    /// those events are written back as the store; a file that cannot be read now (locked, say) is left
    /// alone and <see cref="StoredFileUnreadableException"/> is thrown.
    /// </summary>
    public List<Event> GetSavedEvents()
    {
        StoredFileState state = TelemetryFile.Read(EventStorageFilePath, EventListFile.MaxFileBytes, out byte[]? content, out string? problem);
        switch (state)
        {
            case StoredFileState.Missing:
                return new List<Event>();
            case StoredFileState.Unreadable:
                throw new StoredFileUnreadableException("event file", EventStorageFilePath, problem!);
            case StoredFileState.Read when EventListFile.TryRead(content!, out List<Event>? events, out problem):
                return events;
        }
        List<Event> kept = state == StoredFileState.Read ? EventListReader.ReadWholePrefix(content) : new List<Event>();
        string instead = kept.Count == 0 ? "starting with no stored events" : $"keeping the {kept.Count} whole events before the damage";
        // Written back only once the damaged file is safe aside, so a failure here never loses the copy.
        if (StoredFileAside.Move(EventStorageFilePath, "event file", problem!, instead, _log) && kept.Count > 0)
            SaveEvents(kept);
        return kept;
    }

    /// <summary>
    /// Called with the file's path before each replace of the file, on the thread that writes it; tests
    /// stall it to stand for a disk that stopped answering. Every store in the process calls it, so a
    /// test stalls only its own folder's file.
    /// </summary>
    internal static Action<string>? BeforeWrite { get; set; }

    /// <summary>Replaces the file with the given list, atomically; an empty list is kept as an empty list.</summary>
    public void SaveEvents(IReadOnlyList<Event> events)
    {
        if (!_canSave)
            return;
        BeforeWrite?.Invoke(EventStorageFilePath);
        AtomicFile.WriteAllBytes(EventStorageFilePath, EventListFile.Write(events));
    }
}
