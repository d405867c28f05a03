using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>What reading one of the telemetry files found.</summary>
internal enum StoredFileState
{
    /// <summary>There is no file: a first run, or the player cleared the data.</summary>
    Missing,
    /// <summary>The whole file was read; its content still has to decode.</summary>
    Read,
    /// <summary>The file is there but is not one of ours (too large): it may be set aside or replaced.</summary>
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
    /// Reads the file at <paramref name="path"/>, trying again for a moment when it is locked or
    /// otherwise unreadable; <paramref name="problem"/> says what was wrong unless the state is Read or Missing.
    /// </summary>
    public static StoredFileState Read(string path, int maxBytes, out byte[]? content, out string? problem)
    {
        content = null;
        problem = null;
        if (!File.Exists(path))
            return StoredFileState.Missing;
        try
        {
            content = TransientIo.Retry(() => ReadOnce(path, maxBytes));
        }
        catch (FileNotFoundException)
        {
            return StoredFileState.Missing;
        }
        catch (Exception e) when (TransientIo.IsUnreadableNow(e))
        {
            problem = e.Message;
            return StoredFileState.Unreadable;
        }
        if (content is null)
        {
            problem = $"more than the {maxBytes} bytes it may have";
            return StoredFileState.Damaged;
        }
        return StoredFileState.Read;
    }

    /// <summary>The file's bytes, or null when it is larger than <paramref name="maxBytes"/>.</summary>
    private static byte[]? ReadOnce(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
            return null;
        byte[] content = new byte[stream.Length];
        stream.ReadExactly(content);
        return content;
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
