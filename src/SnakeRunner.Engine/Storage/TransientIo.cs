namespace SnakeRunner.Engine;

/// <summary>
/// Opening or reading a file can fail for a moment without anything being wrong with what it holds:
/// another program has it locked (a backup, a virus scanner, a sync client), a sharing violation, a
/// busy network share. Such operations are tried again a few times before they count as failed, and a
/// file that still cannot be read is left as it is: only content that fails to decode is bad.
/// </summary>
public static class TransientIo
{
    /// <summary>The pauses between attempts: about a third of a second in all, once per file at start-up.</summary>
    public static readonly TimeSpan[] RetryDelays =
        [TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(40), TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(160)];

    /// <summary>Runs <paramref name="operation"/>, again after each pause while it fails with an I/O error; the last error is thrown.</summary>
    public static T Retry<T>(Func<T> operation)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return operation();
            }
            catch (Exception e) when (attempt < RetryDelays.Length && IsUnreadableNow(e))
            {
                Thread.Sleep(RetryDelays[attempt]);
            }
        }
    }

    /// <summary>A bounded read of <paramref name="path"/>, again after each pause while the file is there but cannot be read.</summary>
    /// <param name="reader">What one attempt does; a bounded read of the file unless a caller stands in its own.</param>
    public static BoundedRead Read(string path, long maxBytes, Func<string, long, BoundedRead>? reader = null)
    {
        reader ??= BoundedFile.Read;
        BoundedRead read = reader(path, maxBytes);
        for (int attempt = 0; read.Status == BoundedReadStatus.Unreadable && attempt < RetryDelays.Length; attempt++)
        {
            Thread.Sleep(RetryDelays[attempt]);
            read = reader(path, maxBytes);
        }
        return read;
    }

    /// <summary>
    /// Whether an exception says the file could not be reached rather than that it is missing: a
    /// missing file or folder is an answer, not a failure worth waiting for.
    /// </summary>
    public static bool IsUnreadableNow(Exception e) =>
        e is UnauthorizedAccessException ||
        e is IOException and not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException and not EndOfStreamException;
}
