using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace SnakeRunner.Engine;

/// <summary>What a name in a folder is, seen without following a link: a file to be opened for writing must be a plain one.</summary>
public static class PathKind
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static readonly bool StatxAvailable = Probe();

    /// <summary>
    /// Null when nothing is there or it is a regular file; otherwise what it is instead ("a folder",
    /// "a symbolic link", "a FIFO" ...), worded to follow "it is".
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (StatxAvailable)
        {
            var status = new byte[256];
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, status) != 0)
                return null;
            return (BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(28)) & 0xF000) switch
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
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return "a symbolic link";
        if (Directory.Exists(path))
            return "a folder";
        return info.Exists && info.Attributes.HasFlag(FileAttributes.Device) ? "a device" : null;
    }

    private static bool Probe()
    {
        try
        {
            return OperatingSystem.IsLinux() && BitConverter.IsLittleEndian && Statx(AtFdCwd, "/", 0, StatxType, new byte[256]) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
