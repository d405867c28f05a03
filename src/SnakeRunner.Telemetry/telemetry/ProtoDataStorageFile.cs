using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the counters in "proto_info_storage.data" in the data folder. A hand-over is written one
/// second later, so a burst of hand-overs writes the file once, with the last counters. That write
/// goes to the disk on a worker thread, so a slow disk's flush never holds up a frame; a write asked
/// for at once (quitting) goes to the same worker, lands after it and is waited for.
/// </summary>
public sealed class ProtoDataStorageFile : ProtoDataStorage
{
    public const float WriteDelaySeconds = 1f;

    private static readonly WaitForSeconds WriteDelay = new(WriteDelaySeconds);

    private readonly RoutineLauncher _routineLauncher;
    private readonly Log _log;
    private readonly NewestWrite<byte[]> _writer;
    private readonly FailureWarning _failures;
    private Routine? _saveRoutine;
    private OrderedDictionary<string, object> _dataDictionary;
    private readonly bool _canSave;

    /// <summary>The counters of the data folder; with <paramref name="canSave"/> false (a folder that cannot be written) they are kept in memory only.</summary>
    public ProtoDataStorageFile(RoutineLauncher routineLauncher, string persistentDataPath, Log log, bool canSave = true)
    {
        _canSave = canSave;
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _log = Precondition.CheckNotNull(log);
        STORAGE_FILE_PATH = Precondition.CheckNotNull(persistentDataPath) + ProtoDataFile.FileName;
        _dataDictionary = ProtoDataFile.Load(STORAGE_FILE_PATH, _log);
        _failures = new FailureWarning(_log, $"Telemetry: writing the counters to {STORAGE_FILE_PATH}");
        _writer = new NewestWrite<byte[]>(WriteToDisk, static (_, newer) => newer,
            e => _log.Error($"Telemetry: writing the counters to {STORAGE_FILE_PATH} failed: {e.Message}"));
    }

    /// <summary>Called on the worker after it took a write and before it reaches the disk; tests hold it there.</summary>
    internal Action? WorkerTookWrite
    {
        get => _writer.Taken;
        set => _writer.Taken = value;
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

    /// <summary>Writes at once, replacing a delayed write that was waiting, and returns once it is on disk.</summary>
    public void SaveDataNow(OrderedDictionary<string, object> dictionary)
    {
        _dataDictionary = new OrderedDictionary<string, object>(Precondition.CheckNotNull(dictionary));
        if (_saveRoutine is not null)
            _routineLauncher.StopRoutineTask(_saveRoutine);
        _saveRoutine = null;
        if (!_canSave)
            return;
        _writer.Hand(ProtoDataFile.Write(_dataDictionary));
        _writer.Flush();
    }

    /// <summary>Blocks until every write handed to the worker so far has reached the disk or failed.</summary>
    public void WaitForWrites() => _writer.Flush();

    private IEnumerator WriteLater()
    {
        yield return WriteDelay;
        _saveRoutine = null;
        if (!_canSave)
            yield break;
        // The bytes are made here, on the game's thread, from the counters as they are now.
        _writer.Hand(ProtoDataFile.Write(_dataDictionary));
    }

    private void WriteToDisk(byte[] content)
    {
        try
        {
            AtomicFile.WriteAllBytes(STORAGE_FILE_PATH, content);
            _failures.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The counters stay in memory and the next hand-over tries again.
            _failures.Failed(e, $"Telemetry: the counters could not be written to {STORAGE_FILE_PATH} ({e.Message.TrimEnd('.')}); they stay in memory and every save tries again.");
        }
    }
}
