using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>What reading one of the telemetry files found.</summary>
internal enum StoredFileState
{
    /// <summary>There is no file: a first run, or the player cleared the data.</summary>
    Missing,
    /// <summary>The whole file was read; its content still has to decode.</summary>
    Read,
    /// <summary>The file is there but is not one of ours (too large, not a regular file): it may be set aside or replaced.</summary>
    Damaged,
    /// <summary>The file is there but could not be read, even after a few tries: it must be left exactly as it is.</summary>
    Unreadable,
}

/// <summary>Reads the telemetry files whole, refusing what cannot be ours before it is loaded.</summary>
internal static class TelemetryFile
{
    /// <summary>The library our files name for their classes; only our own reader ever reads it back.</summary>
    public const string LibraryName = "SnakeRunner.Telemetry";

    /// <summary>
    /// One attempt at reading a file; tests stand in a reader that fails for a while, as a file locked
    /// by another program does on Windows (on Linux a lock held by another program does not stop a read).
    /// Every telemetry file of the process is read through it, so a test's reader reads other files as usual.
    /// </summary>
    internal static Func<string, long, BoundedRead>? Reader { get; set; }

    /// <summary>
    /// Reads the file at <paramref name="path"/> as a bounded regular-file read, trying again for a
    /// moment when it is locked or otherwise unreadable; <paramref name="problem"/> says what was wrong
    /// unless the state is Read or Missing.
    /// </summary>
    public static StoredFileState Read(string path, int maxBytes, out byte[]? content, out string? problem)
    {
        BoundedRead read = TransientIo.Read(path, maxBytes, Reader);
        content = read.Content;
        problem = read.Problem;
        return read.Status switch
        {
            BoundedReadStatus.Read => StoredFileState.Read,
            BoundedReadStatus.Missing => StoredFileState.Missing,
            BoundedReadStatus.Unreadable => StoredFileState.Unreadable,
            _ => StoredFileState.Damaged,
        };
    }
}

/// <summary>
/// A telemetry file that exists but cannot be read now. Telemetry stays off for the run rather than
/// start afresh and overwrite what the file holds.
/// </summary>
public sealed class StoredFileUnreadableException(string what, string path, string problem)
    : IOException($"the {what} {path} cannot be read ({problem}); it is left as it is until a later run can read it")
{
    public string FilePath { get; } = path;
}
