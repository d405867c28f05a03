using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using KPL.Core.Utils;

namespace KPL.GameEventProto;

/// <summary>
/// The stored-event file: one list of events, oldest first, each with its three ordered maps
/// written as a key array and a value array, so the order the fields were put survives.
/// </summary>
public static class EventListFile
{
    private const string ListClass = "KPL.GameEventProto.EventList";
    private const string EventClass = "KPL.GameEventProto.Event";
    private const string StringMapClass = "KPL.GameEventProto.StringFieldMap";
    private const string BooleanMapClass = "KPL.GameEventProto.BooleanFieldMap";
    private const string LongMapClass = "KPL.GameEventProto.LongFieldMap";

    /// <summary>Larger than any list the sender keeps; a bigger file is not ours and is not loaded.</summary>
    public const int MaxFileBytes = 64 << 20;

    public static byte[] Write(IReadOnlyList<Event> events)
    {
        var writer = new NrbfWriter(EstimateSize(events));
        int root = writer.NewId();
        writer.Header(root);
        int library = writer.NewId();
        writer.Library(library, TelemetryFile.LibraryName);
        writer.ClassWithMembersAndTypes(root, ListClass, library, NrbfMember.Objects("_events"));
        writer.ObjectArray(writer.NewId(), events.Count);
        var layout = new Layout(library);
        foreach (Event e in events)
            WriteEvent(writer, layout, e);
        writer.End();
        return writer.ToArray();
    }

    /// <summary>Reads a file written by <see cref="Write"/>; anything else gives false and the reason.</summary>
    public static bool TryRead(byte[] content, [NotNullWhen(true)] out List<Event>? events, [NotNullWhen(false)] out string? problem)
    {
        // Our own layout is read directly; anything else goes to the general decoder, which decides.
        events = EventListReader.TryRead(content);
        problem = null;
        return events is not null || TryReadWithDecoder(content, out events, out problem);
    }

    /// <summary>Reads the file through the general decoder's record graph, whatever its layout.</summary>
    internal static bool TryReadWithDecoder(byte[] content, [NotNullWhen(true)] out List<Event>? events, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            events = Read(content);
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            // A damaged or hostile file can fail the decoder or the mapping in many ways; all of
            // them mean the same thing here: this is not a list we wrote.
            events = null;
            problem = e.Message;
            return false;
        }
    }

    private static List<Event> Read(byte[] content)
    {
        ClassRecord list = NrbfReading.Class(NrbfReading.Decode(content), ListClass, TelemetryFile.LibraryName);
        SerializationRecord?[] elements = NrbfReading.Array<SerializationRecord>(list, "_events", content.Length);
        var events = new List<Event>(elements.Length);
        foreach (SerializationRecord? element in elements)
        {
            ClassRecord stored = NrbfReading.Class(element, EventClass, TelemetryFile.LibraryName);
            events.Add(Event.FromStored(
                ReadMap<string>(stored, "_stringFields", StringMapClass, content.Length),
                ReadMap<bool>(stored, "_booleanFields", BooleanMapClass, content.Length),
                ReadMap<long>(stored, "_longFields", LongMapClass, content.Length)));
        }
        return events;
    }

    private static OrderedDictionary<string, T> ReadMap<T>(ClassRecord stored, string member, string mapClass, int fileSize)
    {
        ClassRecord map = NrbfReading.Class(stored.GetClassRecord(member), mapClass, TelemetryFile.LibraryName);
        string[] keys = NrbfReading.Array<string>(map, "_keys", fileSize);
        T[] values = NrbfReading.Array<T>(map, "_values", fileSize);
        if (keys.Length != values.Length)
            throw new InvalidDataException($"The map {member} has {keys.Length} keys but {values.Length} values.");
        var result = new OrderedDictionary<string, T>(keys.Length);
        for (int i = 0; i < keys.Length; i++)
            result.Add(keys[i], values[i]);
        return result;
    }

    /// <summary>Room for the texts and about 160 bytes of records per event, so the buffer rarely grows.</summary>
    private static int EstimateSize(IReadOnlyList<Event> events)
    {
        long size = 256;
        foreach (Event e in events)
        {
            size += 160;
            foreach (string value in e.StringFields.Values)
                size += value.Length;
        }
        return (int)Math.Min(size, MaxFileBytes);
    }

    private static void WriteEvent(NrbfWriter writer, Layout layout, Event e)
    {
        int id = writer.NewId();
        if (layout.Event == 0)
        {
            layout.Event = id;
            writer.ClassWithMembersAndTypes(id, EventClass, layout.Library,
                NrbfMember.OfClass("_stringFields", StringMapClass, layout.Library),
                NrbfMember.OfClass("_booleanFields", BooleanMapClass, layout.Library),
                NrbfMember.OfClass("_longFields", LongMapClass, layout.Library));
        }
        else
        {
            writer.ClassWithId(id, layout.Event);
        }

        StartMap(writer, ref layout.StringMap, StringMapClass, layout.Library, NrbfMember.Strings("_values"));
        WriteKeys(writer, e.StringFields.Keys, e.StringFields.Count);
        writer.StringArray(writer.NewId(), e.StringFields.Count);
        foreach (string value in e.StringFields.Values)
            writer.String(value);

        StartMap(writer, ref layout.BooleanMap, BooleanMapClass, layout.Library, NrbfMember.Primitives("_values", NrbfPrimitiveType.Boolean));
        WriteKeys(writer, e.BooleanFields.Keys, e.BooleanFields.Count);
        writer.BooleanArray(writer.NewId(), e.BooleanFields.Count, e.BooleanFields.Values);

        StartMap(writer, ref layout.LongMap, LongMapClass, layout.Library, NrbfMember.Primitives("_values", NrbfPrimitiveType.Int64));
        WriteKeys(writer, e.LongFields.Keys, e.LongFields.Count);
        writer.Int64Array(writer.NewId(), e.LongFields.Count, e.LongFields.Values);
    }

    private static void StartMap(NrbfWriter writer, ref int metadata, string mapClass, int library, NrbfMember values)
    {
        int id = writer.NewId();
        if (metadata == 0)
        {
            metadata = id;
            writer.ClassWithMembersAndTypes(id, mapClass, library, NrbfMember.Strings("_keys"), values);
        }
        else
        {
            writer.ClassWithId(id, metadata);
        }
    }

    private static void WriteKeys(NrbfWriter writer, IEnumerable<string> keys, int count)
    {
        writer.StringArray(writer.NewId(), count);
        foreach (string key in keys)
            writer.String(key);
    }

    /// <summary>The ids of the first record of each class, whose member descriptions later records reuse.</summary>
    private sealed class Layout(int library)
    {
        public readonly int Library = library;
        public int Event;
        public int StringMap;
        public int BooleanMap;
        public int LongMap;
    }
}
