using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the events built while the device was offline, so they survive a restart and leave with
/// the next batch. Creating the store touches no file.
/// </summary>
public sealed class GameEventStorage
{
    public const string CorruptSuffix = StoredFileAside.CorruptSuffix;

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
    /// not decode is moved aside for inspection, so the set-up goes on with an empty store; a file that
    /// cannot be read now (locked, say) is left alone and <see cref="StoredFileUnreadableException"/> is thrown.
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
        StoredFileAside.Move(EventStorageFilePath, "event file", problem!, "starting with no stored events", _log);
        return new List<Event>();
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
