using System.Runtime.InteropServices;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The C heap as glibc's allocator counts it: bytes handed out (raylib's vertex arrays, the GL
/// driver's buffers and textures) and bytes it holds free, which the process keeps resident.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Bytes in use and bytes free in the allocator's arenas, or null where glibc does not say.</summary>
    public static (long InUse, long Free)? Read()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            MallInfo2 info = mallinfo2();
            return ((long)(info.uordblks + info.hblkhd), (long)info.fordblks);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }
}
