using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Where events go that the endpoint refused for their content (400, 422): sending them again cannot
/// help, but they are kept beside the store, the newest few hundred, so that whoever looks into the
/// refusal has them. Nothing in the game reads them back.
/// </summary>
public sealed class RejectedEventsFile(string persistentDataPath, Log log, bool canSave = true)
{
    public const string FileName = "/event-storage-rejected.dat";
    public const int MaximumEvents = 500;

    private readonly FailureWarning _failures = new(log, "Telemetry: writing the rejected-events file");
    private List<Event>? _events;
    private bool _unusable;

    public string FilePath { get; } = persistentDataPath + FileName;

    /// <summary>Adds the events after those kept, drops the oldest past the cap, and replaces the file. False when they could not be kept.</summary>
    public bool Add(IReadOnlyList<Event> rejected)
    {
        if (!canSave || _unusable || !Load())
            return false;
        _events!.AddRange(rejected);
        if (_events.Count > MaximumEvents)
            _events.RemoveRange(0, _events.Count - MaximumEvents);
        try
        {
            AtomicFile.WriteAllBytes(FilePath, EventListFile.Write(_events));
            _failures.Succeeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failures.Failed(e, $"Telemetry: the rejected-events file {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the file and what this run holds of it, as the player's opt-out asks; a file that cannot be removed is warned of.</summary>
    public void Delete()
    {
        _events = null;
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Telemetry: the rejected-events file {FilePath} could not be removed: {e.Message}");
        }
    }

    private bool Load()
    {
        if (_events is not null)
            return true;
        switch (TelemetryFile.Read(FilePath, EventListFile.MaxFileBytes, out byte[]? content, out string? problem))
        {
            case StoredFileState.Missing:
                _events = new List<Event>();
                return true;
            case StoredFileState.Read when EventListFile.TryRead(content!, out List<Event>? events, out problem):
                _events = events;
                return true;
            case StoredFileState.Unreadable:
                // Writing now would replace what it holds with this run's refusals only.
                _unusable = true;
                log.Warning($"Telemetry: the rejected-events file {FilePath} cannot be read ({problem}); it is left as it is and this run's refused events are not kept.");
                return false;
        }
        _events = content is null ? new List<Event>() : EventListReader.ReadWholePrefix(content);
        StoredFileAside.Move(FilePath, "rejected-events file", problem!, _events.Count == 0 ? "starting it afresh" : $"keeping the {_events.Count} whole events before the damage", log);
        return true;
    }
}
