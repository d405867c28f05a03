using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the events built while the device was offline, so they survive a restart and leave with
/// the next batch. Creating the store touches no file.
/// </summary>
public sealed class GameEventStorage
{
    public const string CorruptSuffix = ".corrupt";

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
    /// The stored events, oldest first; an empty list when there is no file. A file that cannot be
    /// read is moved aside for inspection, so the set-up goes on with an empty store.
    /// </summary>
    public List<Event> GetSavedEvents()
    {
        if (TelemetryFile.TryReadExisting(EventStorageFilePath, EventListFile.MaxFileBytes, out byte[]? content, out string? problem)
            && EventListFile.TryRead(content, out List<Event>? events, out problem))
            return events;
        if (problem is not null)
            MoveAside(problem);
        return new List<Event>();
    }

    /// <summary>Replaces the file with the given list, atomically; an empty list is kept as an empty list.</summary>
    public void SaveEvents(IReadOnlyList<Event> events)
    {
        if (_canSave)
            AtomicFile.WriteAllBytes(EventStorageFilePath, EventListFile.Write(events));
    }

    private void MoveAside(string problem)
    {
        string aside = EventStorageFilePath + CorruptSuffix;
        try
        {
            File.Move(EventStorageFilePath, aside, overwrite: true);
            _log.Warning($"Telemetry: the event file {EventStorageFilePath} cannot be read ({problem}); kept as {aside}, starting with no stored events.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Telemetry: the event file {EventStorageFilePath} cannot be read ({problem}) nor moved aside ({e.Message}); starting with no stored events.");
        }
    }
}
