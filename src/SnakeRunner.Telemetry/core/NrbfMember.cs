namespace KPL.Core.Utils;

/// <summary>One member of a class record: its name, how it is typed, and the element kind or the class it holds.</summary>
internal readonly record struct NrbfMember(
    string Name,
    NrbfBinaryType Type,
    NrbfPrimitiveType Primitive = default,
    string? ClassName = null,
    int LibraryId = 0)
{
    public static NrbfMember Strings(string name) => new(name, NrbfBinaryType.StringArray);

    public static NrbfMember Objects(string name) => new(name, NrbfBinaryType.ObjectArray);

    public static NrbfMember Primitives(string name, NrbfPrimitiveType primitive) => new(name, NrbfBinaryType.PrimitiveArray, primitive);

    public static NrbfMember OfClass(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, default, className, libraryId);
}
