using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SnakeRunner.Engine;

/// <summary>What became of reading a file through <see cref="BoundedFile"/>.</summary>
public enum BoundedReadStatus
{
    Read,
    Missing,

    /// <summary>A folder, FIFO, device or socket: never opened for reading, so it cannot hang or stream without end.</summary>
    NotRegular,
    TooLarge,
    Unreadable,
}

/// <summary>The outcome of one bounded read: the bytes when <see cref="Status"/> is Read, otherwise a one-line problem (none for Missing).</summary>
public readonly record struct BoundedRead(BoundedReadStatus Status, byte[]? Content, string? Problem)
{
    public bool IsRead => Status == BoundedReadStatus.Read;
}

/// <summary>
/// Reads a whole file only when it is a regular file of at most a given size. A FIFO in place of a
/// file would block the open until a writer comes, and a device such as /dev/zero never ends, so
/// the kind of file is checked before it is opened (and again on the open handle, in case it was
/// swapped meanwhile), the open never waits, and at most one byte past the cap is ever read.
/// </summary>
public static class BoundedFile
{
    public static BoundedRead Read(string path, long maxBytes)
    {
        try
        {
            return OperatingSystem.IsLinux() && LinuxFile.Available ? LinuxFile.Read(path, maxBytes) : ReadPortable(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(BoundedReadStatus.Unreadable, null, e.Message);
        }
    }

    /// <summary>The text of bytes read from a file, decoded as File.ReadAllText does: UTF-8 unless a byte-order mark says otherwise.</summary>
    public static string Text(byte[] content)
    {
        using var reader = new StreamReader(new MemoryStream(content), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    internal static BoundedRead TooLarge(long size, long maxBytes) =>
        new(BoundedReadStatus.TooLarge, null, size > maxBytes ? $"{size} bytes, more than the {maxBytes} it may have" : $"more than the {maxBytes} bytes it may have");

    /// <summary>Reads at most one byte past the cap, whatever size the file claims, since a file may grow while it is read.</summary>
    internal static BoundedRead ReadAll(Stream stream, long maxBytes)
    {
        var content = new MemoryStream();
        var buffer = new byte[(int)Math.Min(81920, maxBytes + 1)];
        while (true)
        {
            int want = (int)Math.Min(buffer.Length, maxBytes + 1 - content.Length);
            int read = stream.Read(buffer, 0, want);
            if (read == 0)
                return new(BoundedReadStatus.Read, content.ToArray(), null);
            content.Write(buffer, 0, read);
            if (content.Length > maxBytes)
                return TooLarge(content.Length, maxBytes);
        }
    }

    /// <summary>Where no file-type check is at hand: folders are refused, anything else is opened and read with the cap.</summary>
    private static BoundedRead ReadPortable(string path, long maxBytes)
    {
        if (Directory.Exists(path))
            return new(BoundedReadStatus.NotRegular, null, "it is a folder, not a regular file");
        if (!File.Exists(path))
            return new(BoundedReadStatus.Missing, null, null);
        if (File.GetAttributes(path).HasFlag(FileAttributes.Device))
            return new(BoundedReadStatus.NotRegular, null, "it is a device, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.CanSeek && stream.Length > maxBytes)
            return TooLarge(stream.Length, maxBytes);
        return ReadAll(stream, maxBytes);
    }

    /// <summary>The Linux calls: statx has one layout on every architecture, and open takes O_NONBLOCK.</summary>
    private static class LinuxFile
    {
        private const int ONonBlock = 0x800;
        private const int ONoCtty = 0x100;
        private const int OCloExec = 0x80000;
        private const int AtFdCwd = -100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxTypeAndSize = 0x1 | 0x200;
        private const int ENoEnt = 2;
        private const int ENotDir = 20;

        public static readonly bool Available = Probe();

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        public static BoundedRead Read(string path, long maxBytes)
        {
            var status = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxTypeAndSize, status) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                return error is ENoEnt or ENotDir
                    ? new(BoundedReadStatus.Missing, null, null)
                    : new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(error));
            }
            if (Kind(status) is { } kind)
                return new(BoundedReadStatus.NotRegular, null, $"it is {kind}, not a regular file");
            if (Size(status) > maxBytes)
                return TooLarge(Size(status), maxBytes);

            int fd = Open(path, ONonBlock | ONoCtty | OCloExec);
            if (fd < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                return error == ENoEnt
                    ? new(BoundedReadStatus.Missing, null, null)
                    : new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(error));
            }
            using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            if (Statx(fd, "", AtEmptyPath, StatxTypeAndSize, status) != 0)
                return new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            if (Kind(status) is { } swapped)
                return new(BoundedReadStatus.NotRegular, null, $"it is {swapped}, not a regular file");
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            return ReadAll(stream, maxBytes);
        }

        /// <summary>What the file is when it is not a regular file, or null for a regular file.</summary>
        private static string? Kind(byte[] status) => (BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(28)) & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a file",
        };

        private static long Size(byte[] status) => (long)BinaryPrimitives.ReadUInt64LittleEndian(status.AsSpan(40));

        private static bool Probe()
        {
            try
            {
                return OperatingSystem.IsLinux() && BitConverter.IsLittleEndian && Statx(AtFdCwd, "/", 0, StatxTypeAndSize, new byte[256]) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }
}
