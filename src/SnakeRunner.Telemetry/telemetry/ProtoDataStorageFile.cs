using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Keeps the counters in "proto_info_storage.data" in the data folder. A hand-over is written one
/// second later, so a burst of hand-overs writes the file once, with the last counters.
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
        Write();
    }

    private IEnumerator WriteLater()
    {
        yield return WriteDelay;
        Write();
    }

    private void Write()
    {
        _saveRoutine = null;
        if (!_canSave)
            return;
        try
        {
            ProtoDataFile.Save(STORAGE_FILE_PATH, _dataDictionary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The counters stay in memory and the next hand-over tries again.
            _log.Warning($"Telemetry: the counters could not be written to {STORAGE_FILE_PATH}: {e.Message}");
        }
    }
}
