namespace SnakeRunner.Engine;

/// <summary>
/// Makes one process the owner of a data folder for as long as it runs: an exclusive lock on a small
/// file in the folder, which the system releases when the process ends, however it ends. Two games on
/// one folder would each overwrite the other's preferences, counters and stored events.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "snakerunner.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder, or returns null when another process holds it. The lock file is created when
    /// missing and otherwise opened as it is, never written, so a refused second instance changes nothing.
    /// Other failures (a read-only folder, say) are thrown.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock held by the open file: on Linux and macOS the runtime
            // takes it with flock, on Windows it is the sharing mode itself.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
    }

    /// <summary>
    /// The lock is taken by someone else: on Windows a sharing or lock violation; on Linux and macOS
    /// the runtime passes on flock's EWOULDBLOCK (11 and 35) as the error code.
    /// </summary>
    private static bool IsHeldByAnother(IOException e) =>
        e.HResult is SharingViolation or LockViolation ||
        !OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);

    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    /// <summary>Releases the folder; the lock file stays, since removing it could let two processes lock two different files.</summary>
    public void Dispose() => _stream.Dispose();
}
