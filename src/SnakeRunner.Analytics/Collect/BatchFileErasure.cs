using System.Buffers;
using Microsoft.Win32.SafeHandles;

namespace SnakeRunner.Collect;

/// <summary>
/// The batch file written anew without some installations' events, into a file beside it, line by
/// line in chunks so a file of any size takes little memory. The part already written when the
/// deletion began is copied in the background while batches are still appended; the rest, once
/// <see cref="BatchLineFile.PutInPlace"/> holds the appends back, is copied, synced and the copy put
/// in the old file's place.
/// </summary>
internal sealed class BatchFileErasure
{
    private const int ChunkBytes = 1 << 20;

    private readonly ErasedInstallations _erased;
    private readonly SafeFileHandle _source;
    private readonly ArrayBufferWriter<byte> _line = new(ChunkBytes);
    private readonly ArrayBufferWriter<byte> _written = new(2 * ChunkBytes);
    private readonly byte[] _chunk = new byte[ChunkBytes];
    private long _copied;

    public BatchFileErasure(string copyPath, SafeFileHandle source, long length, ErasedInstallations erased)
    {
        CopyPath = copyPath;
        _source = source;
        _erased = erased;
        Copy = new FileStream(copyPath, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        Copying = Task.Run(() =>
        {
            CopyUpTo(length);
            // Synced here, so the sync while the appends are held back covers only what came after.
            Drain();
            Copy.Flush(flushToDisk: true);
        });
    }

    public string CopyPath { get; }

    /// <summary>The new file; once in place, the one the batches are appended to.</summary>
    public FileStream Copy { get; }

    /// <summary>The background copy of what the file held when the deletion began.</summary>
    public Task Copying { get; }

    public int LinesRewritten { get; private set; }

    public int LinesRemoved { get; private set; }

    public int EventsRemoved { get; private set; }

    /// <summary>Copies what was appended since the deletion began and syncs the copy to disk; the appends are held back meanwhile.</summary>
    public void CopyRest(long length)
    {
        CopyUpTo(length);
        if (_line.WrittenCount > 0)
        {
            // A last line left unfinished stays unfinished, so the next batch still starts on a line of its own.
            Line(_line.WrittenSpan, ended: false);
            _line.ResetWrittenCount();
        }
        Drain();
        Copy.Flush(flushToDisk: true);
    }

    /// <summary>The copy was renamed over the old file and is now the batch file; <see cref="Abandon"/> leaves it be.</summary>
    public bool IsPlaced { get; private set; }

    public void MarkPlaced() => IsPlaced = true;

    /// <summary>Throws the copy away, leaving the old file as it was.</summary>
    public void Abandon()
    {
        if (IsPlaced)
            return;
        try
        {
            Copy.Dispose();
            File.Delete(CopyPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next collector on this file removes what is left of it.
        }
    }

    private void CopyUpTo(long length)
    {
        while (_copied < length)
        {
            int read = RandomAccess.Read(_source, _chunk.AsSpan(0, (int)Math.Min(ChunkBytes, length - _copied)), _copied);
            if (read == 0)
                throw new IOException("the batch file ended before the length it had");
            _copied += read;
            ReadOnlySpan<byte> data = _chunk.AsSpan(0, read);
            int end;
            while ((end = data.IndexOf((byte)'\n')) >= 0)
            {
                if (_line.WrittenCount > 0)
                {
                    _line.Write(data[..end]);
                    Line(_line.WrittenSpan, ended: true);
                    _line.ResetWrittenCount();
                }
                else
                    Line(data[..end], ended: true);
                data = data[(end + 1)..];
            }
            _line.Write(data);
            if (_written.WrittenCount >= ChunkBytes)
                Drain();
        }
    }

    private void Line(ReadOnlySpan<byte> line, bool ended)
    {
        LineChange change = BatchLineEraser.Erase(line, _erased, _written, out int events);
        EventsRemoved += events;
        if (change == LineChange.Removed)
        {
            LinesRemoved++;
            return;
        }
        if (change == LineChange.Rewritten)
            LinesRewritten++;
        if (ended)
            _written.Write("\n"u8);
    }

    private void Drain()
    {
        Copy.Write(_written.WrittenSpan);
        _written.ResetWrittenCount();
    }
}
