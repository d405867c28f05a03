using System.Globalization;
using System.Text;

namespace SnakeRunner.Collect;

/// <summary>
/// Up to which of the store's deletions the batch file is clear of the installations' events: one
/// number in a small file beside it (FILE.deletions), written anew and renamed over the old one only
/// once the batch file's own rewrite is in place, so a crash leaves a number the file is clear up
/// to, at worst one too low, and a restart redoes a deletion rather than missing one.
/// </summary>
internal static class DeletionMark
{
    public const string Suffix = ".deletions";

    /// <summary>The number the file beside <paramref name="batchFile"/> holds; 0 when there is none or it cannot be read, so every deletion is applied again.</summary>
    public static long Read(string batchFile)
    {
        try
        {
            string text = File.ReadAllText(batchFile + Suffix, Encoding.ASCII).Trim();
            return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long number) ? number : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Puts <paramref name="number"/> in the file durably: written beside it, synced, renamed over it and the folder synced.</summary>
    public static void Write(string batchFile, long number)
    {
        string path = batchFile + Suffix;
        string next = path + ".new";
        using (var stream = new FileStream(next, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(Encoding.ASCII.GetBytes(number.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(next, path, overwrite: true);
        UnixFile.SyncFolder(Path.GetDirectoryName(path)!);
    }
}
