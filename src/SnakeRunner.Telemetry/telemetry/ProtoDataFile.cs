using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The persistent counters file: one map from counter name to a 32-bit integer or float, in map order.
/// </summary>
public static class ProtoDataFile
{
    public const string FileName = "/proto_info_storage.data";
    private const string MapClass = "KPL.GameEventProto.ProtoDataMap";

    /// <summary>Far more than a few counters take; a bigger file is not ours and is not loaded.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The counters in the file, or an empty map when there is none. A file whose content is not a
    /// counters map of the right kinds is moved aside with one warning and the counters start empty;
    /// a file that cannot be read now is left alone and <see cref="StoredFileUnreadableException"/> is thrown.
    /// </summary>
    public static OrderedDictionary<string, object> Load(string path, Log log)
    {
        StoredFileState state = TelemetryFile.Read(path, MaxFileBytes, out byte[]? content, out string? problem);
        switch (state)
        {
            case StoredFileState.Missing:
                return new OrderedDictionary<string, object>();
            case StoredFileState.Unreadable:
                throw new StoredFileUnreadableException("counters file", path, problem!);
            case StoredFileState.Read when TryRead(content!, out OrderedDictionary<string, object>? counters, out problem):
                return counters;
        }
        StoredFileAside.Move(path, "counters file", problem!, "the counters start empty", log);
        return new OrderedDictionary<string, object>();
    }

    /// <summary>Replaces the file atomically with the given counters.</summary>
    public static void Save(string path, IEnumerable<KeyValuePair<string, object>> counters) =>
        AtomicFile.WriteAllBytes(path, Write(counters));

    public static byte[] Write(IEnumerable<KeyValuePair<string, object>> counters)
    {
        KeyValuePair<string, object>[] entries = [.. counters];
        var writer = new NrbfWriter(128 + entries.Length * 32);
        int root = writer.NewId();
        writer.Header(root);
        int library = writer.NewId();
        writer.Library(library, TelemetryFile.LibraryName);
        writer.ClassWithMembersAndTypes(root, MapClass, library, NrbfMember.Strings("_keys"), NrbfMember.Objects("_values"));
        writer.StringArray(writer.NewId(), entries.Length);
        foreach ((string key, _) in entries)
            writer.String(key);
        writer.ObjectArray(writer.NewId(), entries.Length);
        foreach ((string key, object value) in entries)
        {
            switch (value)
            {
                case int whole:
                    writer.Boxed(whole);
                    break;
                case float single:
                    writer.Boxed(single);
                    break;
                default:
                    throw new ArgumentException($"The counter {key} holds a {value?.GetType().Name ?? "null"}; only int and float are kept.", nameof(counters));
            }
        }
        writer.End();
        return writer.ToArray();
    }

    /// <summary>Reads a file written by <see cref="Write"/>; anything else gives false and the reason.</summary>
    public static bool TryRead(byte[] content, [NotNullWhen(true)] out OrderedDictionary<string, object>? counters, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            counters = Read(content);
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            // A damaged or hostile file can fail the decoder or the mapping in many ways; all of
            // them mean the same thing here: this is not a map we wrote.
            counters = null;
            problem = e.Message;
            return false;
        }
    }

    private static OrderedDictionary<string, object> Read(byte[] content)
    {
        ClassRecord map = NrbfReading.Class(NrbfReading.Decode(content), MapClass, TelemetryFile.LibraryName);
        string[] keys = NrbfReading.Array<string>(map, "_keys", content.Length);
        SerializationRecord?[] values = NrbfReading.Array<SerializationRecord>(map, "_values", content.Length);
        if (keys.Length != values.Length)
            throw new InvalidDataException($"The map has {keys.Length} keys but {values.Length} values.");
        var counters = new OrderedDictionary<string, object>(keys.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            object value = values[i] switch
            {
                PrimitiveTypeRecord<int> whole => (object)whole.Value,
                PrimitiveTypeRecord<float> single => single.Value,
                _ => throw new InvalidDataException($"The counter {keys[i]} is neither an int nor a float."),
            };
            // Every reader casts a counter to its one kind, so a count stored as a float (or a time as an int) is a bad file.
            if (ProtoDataConstants.KindOf(keys[i]) is { } kind && value.GetType() != kind)
                throw new InvalidDataException($"The counter {keys[i]} holds a {KindName(value.GetType())}, not a {KindName(kind)}.");
            // Not a number or an infinity would stay so for good and travel in every later event.
            if (value is float time && !float.IsFinite(time))
                throw new InvalidDataException($"The counter {keys[i]} holds {time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a finite 32-bit float.");
            counters.Add(keys[i], value);
        }
        return counters;
    }

    private static string KindName(Type kind) => kind == typeof(int) ? "32-bit int" : "32-bit float";
}
