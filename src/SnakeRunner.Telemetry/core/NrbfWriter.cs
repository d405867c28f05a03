using System.Formats.Nrbf;
using System.Text;

namespace KPL.Core.Utils;

/// <summary>
/// Writes the records of a binary object-graph stream ([MS-NRBF]) one after another. It knows only
/// the record kinds our own files use; the caller lays out the graph, taking object ids from NewId.
/// </summary>
internal sealed class NrbfWriter
{
    private readonly MemoryStream _buffer;
    private readonly BinaryWriter _out;
    private readonly Dictionary<string, int> _writtenStrings = new(StringComparer.Ordinal);
    private int _lastId;

    public NrbfWriter(int capacity)
    {
        _buffer = new MemoryStream(capacity);
        _out = new BinaryWriter(_buffer, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);
    }

    /// <summary>A fresh object id; ids start at 1 and are never reused within one stream.</summary>
    public int NewId() => ++_lastId;

    public void Header(int rootId)
    {
        Record(SerializationRecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    public void Library(int id, string name)
    {
        Record(SerializationRecordType.BinaryLibrary);
        _out.Write(id);
        _out.Write(name);
    }

    /// <summary>A class record with its full member description; the member values follow it.</summary>
    public void ClassWithMembersAndTypes(int id, string className, int libraryId, params ReadOnlySpan<NrbfMember> members)
    {
        Record(SerializationRecordType.ClassWithMembersAndTypes);
        _out.Write(id);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (NrbfMember member in members)
            _out.Write(member.Name);
        foreach (NrbfMember member in members)
            _out.Write((byte)member.Type);
        foreach (NrbfMember member in members)
        {
            if (member.Type == NrbfBinaryType.PrimitiveArray)
            {
                _out.Write((byte)member.Primitive);
            }
            else if (member.Type == NrbfBinaryType.Class)
            {
                _out.Write(member.ClassName ?? throw new ArgumentException("A class member needs its class name.", nameof(members)));
                _out.Write(member.LibraryId);
            }
        }
        _out.Write(libraryId);
    }

    /// <summary>A class record that reuses the member description of an earlier record of the same class.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        Record(SerializationRecordType.ClassWithId);
        _out.Write(id);
        _out.Write(metadataId);
    }

    /// <summary>
    /// A string value: the first occurrence of a text is written whole, later ones as references to it,
    /// which keeps the many repeated field names of an event list small.
    /// </summary>
    public void String(string value)
    {
        if (_writtenStrings.TryGetValue(value, out int earlier))
        {
            Reference(earlier);
            return;
        }
        int id = NewId();
        _writtenStrings.Add(value, id);
        Record(SerializationRecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }

    public void Reference(int id)
    {
        Record(SerializationRecordType.MemberReference);
        _out.Write(id);
    }

    /// <summary>Starts an array of strings; its elements follow as string values.</summary>
    public void StringArray(int id, int length)
    {
        Record(SerializationRecordType.ArraySingleString);
        _out.Write(id);
        _out.Write(length);
    }

    /// <summary>Starts an array of objects; its elements follow as records.</summary>
    public void ObjectArray(int id, int length)
    {
        Record(SerializationRecordType.ArraySingleObject);
        _out.Write(id);
        _out.Write(length);
    }

    public void BooleanArray(int id, int count, IEnumerable<bool> values)
    {
        PrimitiveArray(id, count, NrbfPrimitiveType.Boolean);
        foreach (bool value in values)
            _out.Write(value);
    }

    public void Int64Array(int id, int count, IEnumerable<long> values)
    {
        PrimitiveArray(id, count, NrbfPrimitiveType.Int64);
        foreach (long value in values)
            _out.Write(value);
    }

    /// <summary>A boxed 32-bit integer, as an element of an object array.</summary>
    public void Boxed(int value)
    {
        Record(SerializationRecordType.MemberPrimitiveTyped);
        _out.Write((byte)NrbfPrimitiveType.Int32);
        _out.Write(value);
    }

    /// <summary>A boxed single-precision float, as an element of an object array.</summary>
    public void Boxed(float value)
    {
        Record(SerializationRecordType.MemberPrimitiveTyped);
        _out.Write((byte)NrbfPrimitiveType.Single);
        _out.Write(value);
    }

    public void End() => Record(SerializationRecordType.MessageEnd);

    public byte[] ToArray()
    {
        _out.Flush();
        return _buffer.ToArray();
    }

    private void PrimitiveArray(int id, int length, NrbfPrimitiveType type)
    {
        Record(SerializationRecordType.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(length);
        _out.Write((byte)type);
    }

    private void Record(SerializationRecordType type) => _out.Write((byte)type);
}
