using System.Security.Cryptography;

namespace SnakeRunner.Engine;

/// <summary>
/// Replaces files atomically: the new content goes to a fresh temporary file beside the target, is
/// flushed to disk, and is then renamed over it, so a crash leaves either the old or the new file whole.
/// Every write makes its own temporary file, named "target.0123456789abcdef.tmp" and created
/// exclusively, so two writers never share one and a file or link planted at that name is never opened.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private const int TokenLength = 16;
    private const int CreateAttempts = 4;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (directory is not null)
            Directory.CreateDirectory(directory);
        (FileStream stream, string temp) = CreateTemp(full);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Whether a file name is one of the temporary files this class makes for <paramref name="target"/>, or for any target when it is null.</summary>
    public static bool IsTempName(string fileName, string? target = null)
    {
        if (!fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        int tokenStart = fileName.Length - TempSuffix.Length - TokenLength;
        if (tokenStart < 2 || fileName[tokenStart - 1] != '.')
            return false;
        for (int i = tokenStart; i < tokenStart + TokenLength; i++)
        {
            if (!char.IsAsciiHexDigitLower(fileName[i]))
                return false;
        }
        return target is null || fileName.AsSpan(0, tokenStart - 1).SequenceEqual(target);
    }

    /// <summary>
    /// Removes the temporary files that earlier runs left in <paramref name="folder"/> when they stopped
    /// between writing and renaming, and the fixed-name ones ("name.tmp") that older versions made for
    /// <paramref name="legacyTargets"/>. Only the owner of the folder may call this, or it would take
    /// another writer's file from under it. Returns how many were removed; links are removed, never followed.
    /// </summary>
    public static int RemoveStaleTemps(string folder, IEnumerable<string> legacyTargets, Log log)
    {
        var legacy = new HashSet<string>(legacyTargets.Select(t => t + TempSuffix), StringComparer.Ordinal);
        int removed = 0;
        IEnumerable<string> entries;
        try
        {
            entries = Directory.EnumerateFileSystemEntries(folder, "*" + TempSuffix).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Left-over temporary files in '{folder}' could not be listed: {e.Message}");
            return 0;
        }
        foreach (string entry in entries)
        {
            string name = Path.GetFileName(entry);
            if (!IsTempName(name) && !legacy.Contains(name))
                continue;
            try
            {
                var info = new FileInfo(entry);
                // A directory of that name is nobody's temporary file; a link is removed as the link itself.
                if (info.LinkTarget is null && (info.Attributes & FileAttributes.Directory) != 0)
                    continue;
                info.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The left-over temporary file '{entry}' could not be removed: {e.Message}");
            }
        }
        return removed;
    }

    /// <summary>A new temporary file, created exclusively: an existing path of the same name, link or not, is never opened.</summary>
    private static (FileStream Stream, string Path) CreateTemp(string target)
    {
        for (int attempt = 1; ; attempt++)
        {
            string temp = target + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TokenLength / 2)) + TempSuffix;
            try
            {
                return (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None), temp);
            }
            catch (IOException) when (attempt < CreateAttempts && Exists(temp))
            {
                // Sixty-four random bits met a name already taken: something planted it. Draw another.
            }
        }
    }

    private static bool Exists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start of the next run removes it.
        }
    }
}
