namespace SnakeRunner.Telemetry.Tests;

public static class ByteArrays
{
    /// <summary>A copy with every occurrence of one byte sequence replaced by another of the same length.</summary>
    public static byte[] Replace(this byte[] content, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        byte[] copy = [.. content];
        int found = 0;
        for (int at = copy.AsSpan().IndexOf(from); at >= 0; at = copy.AsSpan().IndexOf(from))
        {
            to.CopyTo(copy.AsSpan(at));
            found++;
        }
        if (found == 0)
            throw new ArgumentException("The sequence to replace is not in the content.");
        return copy;
    }
}
