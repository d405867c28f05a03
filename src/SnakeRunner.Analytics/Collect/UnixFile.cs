using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SnakeRunner.Collect;

/// <summary>
/// What Linux says about a file that .NET does not: its kind (regular, device, pipe) and its identity
/// (device and inode), so the collector can refuse a FIFO or a device and notice a file replaced
/// under it. Elsewhere the answers are null and the checks that need them are skipped.
/// </summary>
internal static class UnixFile
{
    private const uint KindMask = 0xF000;
    private const uint RegularKind = 0x8000;

    /// <summary>A file's device, inode and mode bits.</summary>
    public readonly record struct Status(ulong Device, ulong Inode, uint Mode)
    {
        public bool IsRegular => (Mode & KindMask) == RegularKind;

        public bool IsSameFile(Status other) => Device == other.Device && Inode == other.Inode;
    }

    /// <summary>The status of the file at <paramref name="path"/> (following links); null when it does not exist or on other systems.</summary>
    public static Status? Of(string path)
    {
        if (ModeOffset() is not { } offset)
            return null;
        var buffer = new byte[256];
        try
        {
            return StatPath(path, buffer) == 0 ? Read(buffer, offset) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The status of an open file.</summary>
    public static Status? Of(SafeFileHandle handle)
    {
        if (ModeOffset() is not { } offset)
            return null;
        var buffer = new byte[256];
        try
        {
            return StatHandle((int)handle.DangerousGetHandle(), buffer) == 0 ? Read(buffer, offset) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The soft limit on open files of this process, or null where it cannot be read.</summary>
    public static long? OpenFileLimit()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var limits = new ulong[2];
        try
        {
            const int openFiles = 7;
            return GetLimit(openFiles, limits) == 0 && limits[0] < long.MaxValue ? (long)limits[0] : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Syncs a folder to disk, so a file renamed into it stays renamed after a power cut; does
    /// nothing on other systems. Throws <see cref="IOException"/> when the folder cannot be synced.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int descriptor = Open(folder, 0);
        if (descriptor < 0)
            throw new IOException($"Cannot open the folder '{folder}' to sync it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            if (Sync(descriptor) != 0)
                throw new IOException($"Cannot sync the folder '{folder}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        finally
        {
            Close(descriptor);
        }
    }

    /// <summary>Where st_mode sits in struct stat: the layouts of the two 64-bit Linux machines the game ships for.</summary>
    private static int? ModeOffset() => !OperatingSystem.IsLinux() ? null : RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => null,
    };

    private static Status Read(byte[] buffer, int modeOffset) =>
        new(BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8), BitConverter.ToUInt32(buffer, modeOffset));

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int StatPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int StatHandle(int descriptor, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetLimit(int resource, [Out] ulong[] limits);
}
