namespace SnakeRunner.Collect;

/// <summary>
/// The batch file: one compact JSON batch a line, appended and flushed to disk before a batch
/// counts as written. A line cut short by a crash or a full disk is never glued to the next batch:
/// a failed append is cut off again, and where that is not possible either (or the file already
/// ended inside a line when it was opened), the next batch starts on a line of its own.
/// </summary>
public sealed class BatchLineFile : IDisposable
{
    private readonly FileStream _stream;
    private bool _inLine;

    /// <summary>Opens (or makes) the file for appending; a folder or a file that cannot be written throws here, before anything is served.</summary>
    public BatchLineFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(Path))
            throw new IOException($"'{Path}' is a folder, not a file");
        _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        _inLine = EndsInsideLine();
        FoundPartialLine = _inLine;
    }

    public string Path { get; }

    /// <summary>The file ended inside a line when it was opened, as a crash while appending leaves it.</summary>
    public bool FoundPartialLine { get; }

    /// <summary>Appends one line and flushes it to disk; on failure the file is as before, or the next line starts afresh.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        long before = _stream.Length;
        try
        {
            _stream.Position = before;
            if (_inLine)
                _stream.Write("\n"u8);
            _stream.Write(line);
            _stream.Write("\n"u8);
            _stream.Flush(flushToDisk: true);
            _inLine = false;
        }
        catch (IOException)
        {
            try
            {
                _stream.SetLength(before);
                _stream.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                _inLine = true;
            }
            _inLine |= EndsInsideLine();
            throw;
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
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Every line was flushed when it was written.
        }
    }
}
