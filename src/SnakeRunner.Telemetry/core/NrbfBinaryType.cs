namespace KPL.Core.Utils;

/// <summary>How a class member is typed in a binary object-graph stream; only the kinds our files use.</summary>
internal enum NrbfBinaryType : byte
{
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
