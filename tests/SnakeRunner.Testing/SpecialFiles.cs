using System.Runtime.InteropServices;

namespace SnakeRunner.Testing;

/// <summary>Puts something other than a regular file where a file is expected: a FIFO, a device, a folder.</summary>
public static class SpecialFiles
{
    public const string Fifo = "fifo";
    public const string Device = "device";
    public const string Folder = "folder";

    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Replaces <paramref name="path"/> with a thing of the given kind; a device is a link to /dev/zero, which never ends.</summary>
    public static void Make(string kind, string path)
    {
        if (File.Exists(path))
            File.Delete(path);
        switch (kind)
        {
            case Fifo:
                if (MkFifo(path, 0x1B6) != 0)
                    throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
                break;
            case Device:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
