using System.Formats.Nrbf;

namespace KPL.Core.Utils;

/// <summary>
/// Reads our own files through the hardened decoder and maps its records by name, checking every
/// shape on the way; nothing here ever turns a type name from the file into a type.
/// </summary>
internal static class NrbfReading
{
    public static SerializationRecord Decode(byte[] content)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(content))
            throw new InvalidDataException("The file does not start with an object-graph header.");
        using var stream = new MemoryStream(content, writable: false);
        return NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
    }

    /// <summary>The record as a class record of the given class from the given library.</summary>
    public static ClassRecord Class(SerializationRecord? record, string className, string libraryName)
    {
        if (record is not ClassRecord classRecord
            || classRecord.TypeName.FullName != className
            || classRecord.TypeName.AssemblyName?.Name != libraryName)
            throw new InvalidDataException($"Expected a {className} record.");
        return classRecord;
    }

    /// <summary>
    /// The elements of an array member. The length is checked against the file size first: every
    /// element we write takes at least one byte, so a longer array is hostile and is never allocated.
    /// </summary>
    public static T[] Array<T>(ClassRecord owner, string member, int fileSize)
    {
        if (owner.GetArrayRecord(member) is not SZArrayRecord<T> array)
            throw new InvalidDataException($"The member {member} is not an array of the expected kind.");
        if (array.Length > fileSize)
            throw new InvalidDataException($"The member {member} claims more elements than the file holds.");
        return array.GetArray(allowNulls: false)!;
    }
}
