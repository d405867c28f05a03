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
    /// Anything else in the way is thrown as a <see cref="DataFolderLockException"/> saying what it is:
    /// something that is not a plain file (a folder, a link, which would lock whatever it points at),
    /// or a file that cannot be opened for writing (immutable, someone else's, a read-only folder).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (PathKind.NotRegular(path) is { } kind)
            throw new DataFolderLockException(path, $"it is {kind}, not a lock file");
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock held by the open file: on Linux and macOS the runtime
            // takes it with flock, on Windows it is the sharing mode itself.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderLockException(path, "it cannot be opened for writing: " + e.Message);
        }
        // A link put in its place between the look and the open would have been followed.
        if (PathKind.NotRegular(path) is { } swapped)
        {
            stream.Dispose();
            throw new DataFolderLockException(path, $"it is {swapped}, not a lock file");
        }
        return new DataFolderLock(stream, path);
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
