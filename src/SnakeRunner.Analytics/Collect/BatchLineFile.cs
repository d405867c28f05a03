namespace SnakeRunner.Collect;

/// <summary>
/// The batch file: one compact JSON batch a line, appended and flushed to disk before a batch
/// counts as written. A line cut short by a crash or a full disk is never glued to the next batch:
/// a failed append is cut off again, and where that is not possible either (or the file already
/// ended inside a line when it was opened), the next batch starts on a line of its own. One
/// collector at a time writes a file: a second one is refused while the first holds its lock. A
/// player's deletion writes the file anew beside it and renames the copy over it, so a crash leaves
/// the whole old file or the whole new one. It is written from one thread at a time (the sink's
/// writer), so an append never comes between the steps of putting a copy in place.
/// </summary>
public sealed class BatchLineFile : IDisposable
{
    /// <summary>Added to the file's name for the copy a deletion writes; one left by a crash is removed when the file is next opened.</summary>
    public const string CopySuffix = ".rewrite";

    private readonly FileStream _lock;
    private readonly string _target;
    private FileStream _stream;
    private UnixFile.Status? _opened;
    private bool _inLine;

    /// <summary>
    /// Opens (or makes) the file for appending. A folder, a device or pipe, a file that cannot be
    /// written or one another collector writes is refused here, in one line, before anything is served.
    /// </summary>
    public BatchLineFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(Path))
            throw new CollectorRefusal($"Cannot append batches to '{Path}': it is a folder; name a file with --out.");
        if (UnixFile.Of(Path) is { IsRegular: false })
            throw new CollectorRefusal($"Cannot append batches to '{Path}': it is not a regular file (a device, pipe or socket); name a file with --out.");
        _lock = LockBeside(Path);
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lock.Dispose();
            throw new CollectorRefusal($"Cannot append batches to '{Path}': {e.Message} Name a file this user may write with --out.");
        }
        _opened = UnixFile.Of(_stream.SafeFileHandle);
        _inLine = EndsInsideLine();
        FoundPartialLine = _inLine;
        // A link is followed, so a deletion's copy replaces the file it names and not the link.
        _target = File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
        FoundUnfinishedCopy = RemoveUnfinishedCopy();
    }

    public string Path { get; }

    /// <summary>The file ended inside a line when it was opened, as a crash while appending leaves it.</summary>
    public bool FoundPartialLine { get; }

    /// <summary>A deletion's copy was left beside the file, as a crash while writing it anew leaves it, and was removed; the file itself is whole.</summary>
    public bool FoundUnfinishedCopy { get; }

    /// <summary>Appends one line and flushes it to disk; on failure the file is as before, or the next line starts afresh.</summary>
    public void Append(ReadOnlySpan<byte> line) => Append([line.ToArray()]);

    /// <summary>
    /// Appends the lines and flushes them to disk with one sync; returns the length before them, for
    /// <see cref="CutBack"/>. On failure the file is as before, or the next line starts afresh.
    /// </summary>
    public long Append(IReadOnlyList<byte[]> lines)
    {
        EnsureSameFile();
        long before = _stream.Length;
        try
        {
            _stream.Position = before;
            var block = new MemoryStream();
            if (_inLine)
                block.WriteByte((byte)'\n');
            foreach (byte[] line in lines)
            {
                block.Write(line);
                block.WriteByte((byte)'\n');
            }
            _stream.Write(block.GetBuffer(), 0, (int)block.Length);
            _stream.Flush(flushToDisk: true);
            _inLine = false;
            return before;
        }
        catch (IOException)
        {
            CutBack(before);
            throw;
        }
    }

    /// <summary>Cuts the file back to <paramref name="length"/>, as when lines just appended belong to batches that were not kept after all.</summary>
    public void CutBack(long length)
    {
        try
        {
            _stream.SetLength(length);
            _stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            _inLine = true;
        }
        _inLine |= EndsInsideLine();
    }

    /// <summary>
    /// Starts writing the file anew without those installations' events: what it holds now is copied in
    /// the background while batches are still appended. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the copy cannot be made beside it.
    /// </summary>
    internal BatchFileErasure BeginErasing(ErasedInstallations erased)
    {
        EnsureSameFile();
        return new BatchFileErasure(_target + CopySuffix, _stream.SafeFileHandle, _stream.Length, erased);
    }

    /// <summary>
    /// Called on the thread that appends, so no append comes while the copy takes in the lines
    /// appended since it began and is synced, <paramref name="beforeReplacing"/> runs (a throw from it
    /// leaves the old file in place), and the copy is renamed over the file and becomes the file
    /// appended to. A failure before the rename leaves the old file whole; the caller then abandons
    /// the copy.
    /// </summary>
    internal void PutInPlace(BatchFileErasure erasure, Action beforeReplacing)
    {
        EnsureSameFile();
        erasure.CopyRest(_stream.Length);
        beforeReplacing();
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(erasure.Copy.SafeFileHandle, File.GetUnixFileMode(_stream.SafeFileHandle));
        File.Move(erasure.CopyPath, _target, overwrite: true);
        erasure.MarkPlaced();
        FileStream old = _stream;
        _stream = erasure.Copy;
        _opened = UnixFile.Of(_stream.SafeFileHandle);
        _inLine = EndsInsideLine();
        Close(old);
        // The rename is durable only once the folder holding it is synced.
        UnixFile.SyncFolder(System.IO.Path.GetDirectoryName(_target)!);
    }

    private bool RemoveUnfinishedCopy()
    {
        string copy = _target + CopySuffix;
        if (!File.Exists(copy))
            return false;
        try
        {
            File.Delete(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next deletion writes over it.
        }
        return true;
    }

    /// <summary>Throws when the file at the path is no longer the one opened (deleted, or replaced by another).</summary>
    private void EnsureSameFile()
    {
        if (_opened is not { } opened)
            return;
        if (UnixFile.Of(Path) is not { } now || !now.IsSameFile(opened))
            throw new StoreUnavailableException($"'{Path}' was deleted or replaced while collecting", stopsCollector: true);
    }

    /// <summary>The lock that keeps a second collector off the file, on a file beside it so readers of the batch file are never locked out.</summary>
    private static FileStream LockBeside(string path)
    {
        string lockFile = path + ".lock";
        try
        {
            return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (UnixFile.Of(lockFile) is { IsRegular: true })
        {
            throw new CollectorRefusal($"Cannot append batches to '{path}': another collector is writing to it; stop that one, or name another file with --out.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CollectorRefusal($"Cannot append batches to '{path}': {e.Message} Name a file in a folder this user may write with --out.");
        }
    }

    private bool EndsInsideLine()
    {
        try
        {
            if (_stream.Length == 0)
                return false;
            _stream.Position = _stream.Length - 1;
            return _stream.ReadByte() != '\n';
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        Close(_stream);
        _lock.Dispose();
    }

    private static void Close(FileStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Every line was flushed when it was written.
        }
    }
}
