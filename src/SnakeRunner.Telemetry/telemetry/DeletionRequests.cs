using System.Text;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The installation ids whose data the player asked the collector to delete and that it has not yet
/// confirmed, oldest first, one id a line in a file of the data folder, so a request survives a
/// quit or a crash and is sent again at the next start.
/// </summary>
public sealed class DeletionRequests
{
    public const string FileName = "/game_event_deletions.txt";

    /// <summary>Far more than the ids a player could ask about; a larger file is not ours.</summary>
    private const int MaxFileBytes = 64 << 10;

    private readonly List<string> _ids = new();
    private readonly bool _canSave;
    private readonly Log _log;

    public DeletionRequests(string persistentDataPath, Log log, bool canSave = true)
    {
        FilePath = persistentDataPath + FileName;
        _canSave = canSave;
        _log = log;
        switch (TelemetryFile.Read(FilePath, MaxFileBytes, out byte[]? content, out string? problem))
        {
            case StoredFileState.Read:
                // Only ids of our own form are read back: anything else in the file could never be confirmed.
                foreach (string line in BoundedFile.Text(content!).Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
                {
                    if (InstallationIdProvider.IsWellFormed(line) && !_ids.Contains(line))
                        _ids.Add(line);
                }
                break;
            case StoredFileState.Unreadable:
                log.Warning($"Telemetry: the deletion requests file {FilePath} cannot be read ({problem}); the requests it holds wait for a later start.");
                break;
        }
    }

    public string FilePath { get; }

    /// <summary>The id to ask about next, or null when every request was confirmed.</summary>
    public string? Next => _ids.Count > 0 ? _ids[0] : null;

    public int Count => _ids.Count;

    public void Add(string installationId)
    {
        if (_ids.Contains(installationId))
            return;
        _ids.Add(installationId);
        Save();
    }

    /// <summary>The collector confirmed the deletion of this id's data.</summary>
    public void Confirmed(string installationId)
    {
        if (_ids.Remove(installationId))
            Save();
    }

    private void Save()
    {
        if (!_canSave)
            return;
        try
        {
            if (_ids.Count == 0)
                File.Delete(FilePath);
            else
                AtomicFile.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes(string.Join('\n', _ids) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Telemetry: the deletion requests file {FilePath} could not be written ({e.Message}); the requests are still sent in this run.");
        }
    }
}
