using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the counters in "proto_info_storage.data" in the data folder. A hand-over is written one
/// second later, so a burst of hand-overs writes the file once, with the last counters. That write
/// goes to the disk on a worker thread, so a slow disk's flush never holds up a frame; a write asked
/// for at once (quitting) waits for it and lands after it, and an older file never replaces a newer one.
/// </summary>
public sealed class ProtoDataStorageFile : ProtoDataStorage
{
    public const float WriteDelaySeconds = 1f;

    private static readonly WaitForSeconds WriteDelay = new(WriteDelaySeconds);

    private readonly RoutineLauncher _routineLauncher;
    private readonly Log _log;
    private Routine? _saveRoutine;
    private OrderedDictionary<string, object> _dataDictionary;
    private readonly bool _canSave;

    // The worker's hand-over: the newest bytes not yet taken, and whether a worker is running.
    private readonly object _queueGate = new();
    private byte[]? _queued;
    private long _queuedVersion;
    private long _lastVersion;
    private bool _writerRunning;
    private Task _writer = Task.CompletedTask;

    // One write at a time reaches the disk, and only one newer than what is there.
    private readonly object _diskGate = new();
    private long _writtenVersion;

    /// <summary>Called on the worker after it took a write and before it reaches the disk; tests hold it there.</summary>
    internal Action? WorkerTookWrite;

    /// <summary>The counters of the data folder; with <paramref name="canSave"/> false (a folder that cannot be written) they are kept in memory only.</summary>
    public ProtoDataStorageFile(RoutineLauncher routineLauncher, string persistentDataPath, Log log, bool canSave = true)
    {
        _canSave = canSave;
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _log = Precondition.CheckNotNull(log);
        STORAGE_FILE_PATH = Precondition.CheckNotNull(persistentDataPath) + ProtoDataFile.FileName;
        _dataDictionary = ProtoDataFile.Load(STORAGE_FILE_PATH, _log);
    }

    /// <summary>The data folder followed directly by the file name.</summary>
    public string STORAGE_FILE_PATH { get; }

    public OrderedDictionary<string, object> GetSavedDatas() => new(_dataDictionary);

    public void SaveDatas(OrderedDictionary<string, object> dictionary)
    {
        _dataDictionary = new OrderedDictionary<string, object>(Precondition.CheckNotNull(dictionary));
        if (_saveRoutine is not null)
            _routineLauncher.StopRoutineTask(_saveRoutine);
        _saveRoutine = _routineLauncher.StartRoutineTask(WriteLater());
    }

    /// <summary>Writes at once, replacing a delayed write that was waiting.</summary>
    public void SaveDataNow(OrderedDictionary<string, object> dictionary)
    {
        _dataDictionary = new OrderedDictionary<string, object>(Precondition.CheckNotNull(dictionary));
        if (_saveRoutine is not null)
            _routineLauncher.StopRoutineTask(_saveRoutine);
        _saveRoutine = null;
        if (!_canSave)
            return;
        byte[] content = ProtoDataFile.Write(_dataDictionary);
        long version;
        lock (_queueGate)
        {
            // Whatever waits for the worker is older than this.
            _queued = null;
            version = ++_lastVersion;
        }
        WriteToDisk(content, version);
    }

    /// <summary>Blocks until every write handed to the worker so far has reached the disk or failed.</summary>
    public void WaitForWrites()
    {
        Task writer;
        lock (_queueGate)
            writer = _writer;
        writer.Wait();
    }

    private IEnumerator WriteLater()
    {
        yield return WriteDelay;
        _saveRoutine = null;
        if (!_canSave)
            yield break;
        // The bytes are made here, on the game's thread, from the counters as they are now.
        HandToWriter(ProtoDataFile.Write(_dataDictionary));
    }

    private void HandToWriter(byte[] content)
    {
        lock (_queueGate)
        {
            _queued = content;
            _queuedVersion = ++_lastVersion;
            if (_writerRunning)
                return;
            _writerRunning = true;
            _writer = Task.Run(WriteQueued);
        }
    }

    private void WriteQueued()
    {
        while (true)
        {
            byte[] content;
            long version;
            lock (_queueGate)
            {
                if (_queued is null)
                {
                    _writerRunning = false;
                    return;
                }
                (content, version) = (_queued, _queuedVersion);
                _queued = null;
            }
            try
            {
                WorkerTookWrite?.Invoke();
                WriteToDisk(content, version);
            }
            catch (Exception e)
            {
                // Nothing else would see it on this thread; the next hand-over tries again.
                _log.Error($"Telemetry: writing the counters to {STORAGE_FILE_PATH} failed: {e.Message}");
            }
        }
    }

    private void WriteToDisk(byte[] content, long version)
    {
        lock (_diskGate)
        {
            if (version <= _writtenVersion)
                return;
            try
            {
                AtomicFile.WriteAllBytes(STORAGE_FILE_PATH, content);
                _writtenVersion = version;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The counters stay in memory and the next hand-over tries again.
                _log.Warning($"Telemetry: the counters could not be written to {STORAGE_FILE_PATH}: {e.Message}");
            }
        }
    }
}
