using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace SnakeRunner.Engine;

/// <summary>
/// The player's key-value preferences (int, float, string). Kept in one JSON file that is replaced
/// atomically; saved on quit and at most one second after a change, so a killed process loses at
/// most the last second. A missing or corrupt file starts empty with a warning.
/// </summary>
public sealed class PreferenceStore
{
    public const float AutoSaveDelaySeconds = 1f;

    /// <summary>Far more than the game's few keys take; a bigger file is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>What a preferences file too big to read is renamed to, so nothing of it is lost.</summary>
    public const string SetAsideSuffix = ".too-large";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private double? _dirtySince;
    private double _clock;
    // Set when the file exists but could not be read: writing it would replace the player's saved values with defaults.
    private bool _leaveFileAlone;

    private readonly bool _canSave;

    private readonly FailureWarning _saveFailures;

    /// <summary>A store kept in <paramref name="path"/>, or only in memory when the path is null; with <paramref name="canSave"/> false the file is read and never written.</summary>
    /// <param name="reader">One attempt at reading the file, tried again while it is unreadable; a bounded read unless a test stands in one that fails for a while, as a file another program locks does on Windows.</param>
    public PreferenceStore(string? path, Log log, bool canSave = true, Func<string, long, BoundedRead>? reader = null)
    {
        _path = path;
        _canSave = canSave;
        _log = log;
        _saveFailures = new FailureWarning(log, $"Saving the preferences to '{path}'");
        Load(reader);
    }

    public string? FilePath => _path;

    public bool HasUnsavedChanges => _dirtySince is not null;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            MarkDirty();
    }

    public void DeleteAll()
    {
        _values.Clear();
        MarkDirty();
    }

    /// <summary>Writes the store now if anything changed since the last save.</summary>
    public void Save()
    {
        if (_dirtySince is null)
            return;
        _dirtySince = null;
        if (_path is null || !_canSave || _leaveFileAlone)
            return;
        var root = new JObject();
        foreach ((string key, object value) in _values)
        {
            root[key] = value switch
            {
                int i => new JObject { ["int"] = i },
                float f => new JObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JObject { ["string"] = (string)value },
            };
        }
        try
        {
            AtomicFile.WriteAllText(_path, root.ToString(Formatting.Indented));
            _saveFailures.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveFailures.Failed(e, $"Preferences could not be saved to '{_path}' ({e.Message.TrimEnd('.')}); they are kept for this run and saved again at the next change.");
        }
    }

    /// <summary>Called once per frame with the real time: saves once a change is a second old.</summary>
    internal void Tick(double realTimeSeconds)
    {
        _clock = realTimeSeconds;
        if (_dirtySince is { } since && realTimeSeconds - since >= AutoSaveDelaySeconds)
            Save();
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out object? old) && old.Equals(value))
            return;
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty() => _dirtySince ??= _clock;

    private void Load(Func<string, long, BoundedRead>? reader)
    {
        if (_path is null)
            return;
        BoundedRead read = TransientIo.Read(_path, MaxFileBytes, reader);
        switch (read.Status)
        {
            case BoundedReadStatus.Missing:
                return;
            case BoundedReadStatus.TooLarge:
                SetAside(read.Problem!);
                return;
            case BoundedReadStatus.Unreadable:
                _leaveFileAlone = true;
                _log.Warning($"Preferences file '{_path}' cannot be read now ({read.Problem}); it is left as it is and this run's changes are not saved.");
                return;
            case not BoundedReadStatus.Read:
                _log.Warning($"Preferences file '{_path}' is unreadable ({read.Problem}); starting with empty preferences.");
                return;
        }
        try
        {
            JObject root = JObject.Parse(BoundedFile.Text(read.Content!));
            foreach ((string key, JToken? token) in root)
            {
                if (token is not JObject typed)
                    throw new FormatException($"entry '{key}' is not an object");
                if (typed["int"] is JValue { Type: JTokenType.Integer } i)
                    _values[key] = checked((int)(long)i);
                else if (typed["float"] is JValue { Type: JTokenType.String } f)
                    _values[key] = float.Parse((string)f!, NumberStyles.Float, CultureInfo.InvariantCulture);
                else if (typed["string"] is JValue { Type: JTokenType.String } s)
                    _values[key] = (string)s!;
                else
                    throw new FormatException($"entry '{key}' has no int, float or string value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException)
        {
            _values.Clear();
            _log.Warning($"Preferences file '{_path}' is unreadable ({e.Message}); starting with empty preferences.");
        }
    }

    private void SetAside(string problem)
    {
        string aside = _path + SetAsideSuffix;
        try
        {
            File.Move(_path!, aside, overwrite: true);
            _log.Warning($"Preferences file '{_path}' is too large ({problem}); kept as '{aside}', starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file '{_path}' is too large ({problem}) and cannot be set aside ({e.Message}); starting with empty preferences.");
        }
    }
}
