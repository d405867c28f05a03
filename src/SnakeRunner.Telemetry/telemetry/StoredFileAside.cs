using System.Globalization;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Moves a telemetry file whose content does not decode out of the way, kept beside it for inspection
/// under a name of its own ("name.corrupt-20270102T123456Z-01"), so a later damaged file never
/// replaces an earlier copy; the newest <see cref="KeptCopies"/> copies of each file are kept.
/// </summary>
internal static class StoredFileAside
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Set-aside copies kept per file: enough to see a pattern in repeated damage, too few to fill a disk.</summary>
    public const int KeptCopies = 5;

    /// <summary>Moves the file aside and logs one warning saying what happens instead; false when it could not be moved.</summary>
    public static bool Move(string path, string what, string problem, string instead, Log log)
    {
        try
        {
            string aside = MoveToNewName(path);
            log.Warning($"Telemetry: the {what} {path} cannot be read ({problem}); kept as {aside}, {instead}.");
            RemoveOldCopies(path, log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Telemetry: the {what} {path} cannot be read ({problem}) nor moved aside ({e.Message}); {instead}.");
            return false;
        }
    }

    /// <summary>The copies set aside for <paramref name="path"/>, oldest first (the names sort by the time they were set aside).</summary>
    public static string[] Copies(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(path)!;
        string name = System.IO.Path.GetFileName(path) + CorruptSuffix;
        return [.. Directory.GetFiles(folder, name + "*").Where(f => System.IO.Path.GetFileName(f) is var n && (n == name || n.StartsWith(name + "-", StringComparison.Ordinal))).Order(StringComparer.Ordinal)];
    }

    private static string MoveToNewName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            string aside = $"{path}{CorruptSuffix}-{stamp}-{n:00}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                // Never over an earlier copy: a name taken meanwhile fails the move, and the next one is tried.
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
            }
        }
        throw new IOException("a hundred copies were set aside for it within one second");
    }

    private static void RemoveOldCopies(string path, Log log)
    {
        string[] copies = Copies(path);
        foreach (string old in copies.Take(Math.Max(0, copies.Length - KeptCopies)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Telemetry: the old set-aside copy {old} cannot be removed: {e.Message}");
                return;
            }
        }
    }
}
