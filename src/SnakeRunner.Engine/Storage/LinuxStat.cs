using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace SnakeRunner.Engine;

/// <summary>Linux's statx, which has one layout on every architecture: what a name is and how large, with or without following a link.</summary>
internal static class LinuxStat
{
    public const int AtFdCwd = -100;
    public const int AtSymlinkNoFollow = 0x100;
    public const int AtEmptyPath = 0x1000;
    public const uint TypeAndSize = 0x1 | 0x200;
    public const int BufferBytes = 256;

    /// <summary>Whether the call is there to use: Linux on a little-endian machine with a libc that has it.</summary>
    public static readonly bool Available = Probe();

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>What the name is when it is not a regular file ("a folder", "a symbolic link", "a FIFO" ...), worded to follow "it is"; null for a regular file.</summary>
    public static string? Kind(byte[] status) => (BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(28)) & 0xF000) switch
    {
        0x8000 => null,
        0x4000 => "a folder",
        0xA000 => "a symbolic link",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a file",
    };

    public static long Size(byte[] status) => (long)BinaryPrimitives.ReadUInt64LittleEndian(status.AsSpan(40));

    private static bool Probe()
    {
        try
        {
            return OperatingSystem.IsLinux() && BitConverter.IsLittleEndian && Statx(AtFdCwd, "/", 0, TypeAndSize, new byte[BufferBytes]) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
