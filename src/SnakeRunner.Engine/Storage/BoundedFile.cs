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
            return OperatingSystem.IsLinux() && LinuxStat.Available ? LinuxFile.Read(path, maxBytes) : ReadPortable(path, maxBytes);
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

    /// <summary>The Linux calls: statx (<see cref="LinuxStat"/>), and open, which takes O_NONBLOCK.</summary>
    private static class LinuxFile
    {
        private const int ONonBlock = 0x800;
        private const int ONoCtty = 0x100;
        private const int OCloExec = 0x80000;
        private const int ENoEnt = 2;
        private const int ENotDir = 20;

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        public static BoundedRead Read(string path, long maxBytes)
        {
            var status = new byte[LinuxStat.BufferBytes];
            if (LinuxStat.Statx(LinuxStat.AtFdCwd, path, 0, LinuxStat.TypeAndSize, status) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                return error is ENoEnt or ENotDir
                    ? new(BoundedReadStatus.Missing, null, null)
                    : new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(error));
            }
            if (LinuxStat.Kind(status) is { } kind)
                return new(BoundedReadStatus.NotRegular, null, $"it is {kind}, not a regular file");
            if (LinuxStat.Size(status) > maxBytes)
                return TooLarge(LinuxStat.Size(status), maxBytes);

            int fd = Open(path, ONonBlock | ONoCtty | OCloExec);
            if (fd < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                return error == ENoEnt
                    ? new(BoundedReadStatus.Missing, null, null)
                    : new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(error));
            }
            using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            if (LinuxStat.Statx(fd, "", LinuxStat.AtEmptyPath, LinuxStat.TypeAndSize, status) != 0)
                return new(BoundedReadStatus.Unreadable, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            if (LinuxStat.Kind(status) is { } swapped)
                return new(BoundedReadStatus.NotRegular, null, $"it is {swapped}, not a regular file");
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            return ReadAll(stream, maxBytes);
        }
    }
}
