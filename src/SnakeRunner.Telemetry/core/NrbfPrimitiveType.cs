namespace KPL.Core.Utils;

/// <summary>The primitive kinds our files store; the numbers are the stream's own codes.</summary>
internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}
