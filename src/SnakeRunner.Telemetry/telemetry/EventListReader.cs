using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using KPL.Core.Utils;

namespace KPL.GameEventProto;

/// <summary>
/// Reads the stored-event file straight from its bytes, record by record in the exact order
/// <see cref="EventListFile.Write"/> lays them out, with the same ids, class names and member
/// descriptions. It is several times quicker than building the general decoder's record graph first.
/// Anything that is not precisely that layout gives null, and the caller hands the file to the
/// general decoder, which has the last word; so this reader only ever says yes to files that one
/// would read the same way.
/// </summary>
internal ref struct EventListReader
{
    private const string ListClass = "KPL.GameEventProto.EventList";
    private const string EventClass = "KPL.GameEventProto.Event";
    private const string StringMapClass = "KPL.GameEventProto.StringFieldMap";
    private const string BooleanMapClass = "KPL.GameEventProto.BooleanFieldMap";
    private const string LongMapClass = "KPL.GameEventProto.LongFieldMap";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _bytes;
    // Texts by object id, so a reference to an earlier text shares its string.
    private readonly Dictionary<int, string> _texts = new();
    private int _at;
    private int _lastId;
    private int _eventMetadata;
    private int _stringMapMetadata;
    private int _booleanMapMetadata;
    private int _longMapMetadata;

    private EventListReader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

    /// <summary>The events of a file in our own layout, or null when the file is laid out any other way (or is damaged).</summary>
    public static List<Event>? TryRead(ReadOnlySpan<byte> content)
    {
        var reader = new EventListReader(content);
        var events = new List<Event>();
        try
        {
            return reader.ReadList(events, wholeFile: true) ? events : null;
        }
        catch (Exception)
        {
            // Damage of any kind (a cut record, bad text, a name twice): the general decoder gives the verdict and the reason.
            return null;
        }
    }

    /// <summary>
    /// The events of a damaged file in our own layout that lie wholly before the damage, oldest first:
    /// a file cut short or spoilt part way keeps what was written before that point.
    /// </summary>
    public static List<Event> ReadWholePrefix(ReadOnlySpan<byte> content)
    {
        var reader = new EventListReader(content);
        var events = new List<Event>();
        try
        {
            reader.ReadList(events, wholeFile: false);
        }
        catch (Exception)
        {
            // The damage itself: what was read before it stays.
        }
        return events;
    }

    /// <summary>Adds the events one by one; with <paramref name="wholeFile"/> the count must fit the file and the file must end just after the list.</summary>
    private bool ReadList(List<Event> events, bool wholeFile)
    {
        if (!Record(SerializationRecordType.SerializedStreamHeader))
            return false;
        int root = Int32();
        if (root != 1 || Int32() != -1 || Int32() != 1 || Int32() != 0)
            return false;
        _lastId = root;
        if (!Record(SerializationRecordType.BinaryLibrary) || !NextId() || Text() != TelemetryFile.LibraryName)
            return false;
        int library = _lastId;
        // The list itself takes the first id, handed out before the library's.
        if (!Record(SerializationRecordType.ClassWithMembersAndTypes) || Int32() != root || Text() != ListClass
            || Int32() != 1 || Text() != "_events" || Byte() != (byte)NrbfBinaryType.ObjectArray || Int32() != library)
            return false;
        if (!Record(SerializationRecordType.ArraySingleObject) || !NextId())
            return false;
        // A cut file still counts every event it was written with; only the whole file must hold them all.
        int count = wholeFile ? Length(minimumBytesEach: 3) : Int32();
        if (count < 0)
            return false;
        if (wholeFile)
            events.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            if (!EventRecord(library)
                || StringMap(library) is not { } strings
                || Map(library, BooleanMapClass, NrbfPrimitiveType.Boolean, ref _booleanMapMetadata, 1, static b => b[0] switch
                {
                    0 => false,
                    1 => true,
                    _ => throw new InvalidDataException("A stored flag is neither 0 nor 1."),
                }) is not { } flags
                || Map(library, LongMapClass, NrbfPrimitiveType.Int64, ref _longMapMetadata, 8, static b => BinaryPrimitives.ReadInt64LittleEndian(b)) is not { } numbers)
                return false;
            events.Add(Event.FromStored(strings, flags, numbers));
        }
        return Record(SerializationRecordType.MessageEnd) && _at == _bytes.Length;
    }

    private bool EventRecord(int library)
    {
        if (_eventMetadata != 0)
            return Record(SerializationRecordType.ClassWithId) && NextId() && Int32() == _eventMetadata;
        if (!Record(SerializationRecordType.ClassWithMembersAndTypes) || !NextId())
            return false;
        _eventMetadata = _lastId;
        return Text() == EventClass && Int32() == 3
            && Text() == "_stringFields" && Text() == "_booleanFields" && Text() == "_longFields"
            && Byte() == (byte)NrbfBinaryType.Class && Byte() == (byte)NrbfBinaryType.Class && Byte() == (byte)NrbfBinaryType.Class
            && Text() == StringMapClass && Int32() == library
            && Text() == BooleanMapClass && Int32() == library
            && Text() == LongMapClass && Int32() == library
            && Int32() == library;
    }

    private OrderedDictionary<string, string>? StringMap(int library)
    {
        if (!MapHeader(library, StringMapClass, (byte)NrbfBinaryType.StringArray, null, ref _stringMapMetadata) || Keys() is not { } keys)
            return null;
        if (!Record(SerializationRecordType.ArraySingleString) || !NextId() || Length(minimumBytesEach: 5) != keys.Length)
            return null;
        var map = new OrderedDictionary<string, string>(keys.Length);
        foreach (string key in keys)
        {
            if (StringElement() is not { } value)
                return null;
            map.Add(key, value);
        }
        return map;
    }

    private OrderedDictionary<string, T>? Map<T>(int library, string mapClass, NrbfPrimitiveType primitive, ref int metadata, int size, Func<ReadOnlySpan<byte>, T> read)
    {
        if (!MapHeader(library, mapClass, (byte)NrbfBinaryType.PrimitiveArray, primitive, ref metadata) || Keys() is not { } keys)
            return null;
        if (!Record(SerializationRecordType.ArraySinglePrimitive) || !NextId() || Length(minimumBytesEach: size) != keys.Length || Byte() != (byte)primitive)
            return null;
        var map = new OrderedDictionary<string, T>(keys.Length);
        foreach (string key in keys)
            map.Add(key, read(Take(size)));
        return map;
    }

    private bool MapHeader(int library, string mapClass, byte valueType, NrbfPrimitiveType? primitive, ref int metadata)
    {
        if (metadata != 0)
            return Record(SerializationRecordType.ClassWithId) && NextId() && Int32() == metadata;
        if (!Record(SerializationRecordType.ClassWithMembersAndTypes) || !NextId())
            return false;
        metadata = _lastId;
        return Text() == mapClass && Int32() == 2 && Text() == "_keys" && Text() == "_values"
            && Byte() == (byte)NrbfBinaryType.StringArray && Byte() == valueType
            && (primitive is null || Byte() == (byte)primitive)
            && Int32() == library;
    }

    private string[]? Keys()
    {
        if (!Record(SerializationRecordType.ArraySingleString) || !NextId())
            return null;
        int length = Length(minimumBytesEach: 5);
        if (length < 0)
            return null;
        string[] keys = length == 0 ? [] : new string[length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (StringElement() is not { } key)
                return null;
            keys[i] = key;
        }
        return keys;
    }

    /// <summary>A text written whole (with the next id) or a reference back to one.</summary>
    private string? StringElement()
    {
        byte kind = Byte();
        if (kind == (byte)SerializationRecordType.MemberReference)
            return _texts.GetValueOrDefault(Int32());
        if (kind != (byte)SerializationRecordType.BinaryObjectString || !NextId())
            return null;
        string text = Text();
        _texts.Add(_lastId, text);
        return text;
    }

    private bool Record(SerializationRecordType type) => Byte() == (byte)type;

    /// <summary>Reads an object id and checks it is the next one the writer hands out.</summary>
    private bool NextId()
    {
        if (Int32() != _lastId + 1)
            return false;
        _lastId++;
        return true;
    }

    /// <summary>An element count, or -1 when the rest of the file is too short to hold that many.</summary>
    private int Length(int minimumBytesEach)
    {
        int length = Int32();
        return length < 0 || (long)length * minimumBytesEach > _bytes.Length - _at ? -1 : length;
    }

    private string Text()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw new InvalidDataException("A text length runs past five bytes.");
            byte b = Byte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        if (length < 0)
            throw new InvalidDataException("A text claims a negative length.");
        return length == 0 ? "" : StrictUtf8.GetString(Take(length));
    }

    private int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private byte Byte() => Take(1)[0];

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _bytes.Length - _at)
            throw new InvalidDataException("The file ends inside a record.");
        ReadOnlySpan<byte> slice = _bytes.Slice(_at, count);
        _at += count;
        return slice;
    }
}
