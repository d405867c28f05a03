namespace SnakeRunner.Engine;

/// <summary>What a data folder allows once it has been made.</summary>
public enum DataFolderAccess
{
    Writable,

    /// <summary>It exists but no file can be made in it: saved data can be read, nothing can be saved.</summary>
    ReadOnly,

    /// <summary>It does not exist and cannot be made (a parent missing for good, a file in its way, no permission).</summary>
    CannotBeMade,
}

/// <summary>Makes the data folder for a command that needs one and finds out whether files can be written in it.</summary>
public static class DataFolder
{
    public static DataFolderAccess Prepare(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return DataFolderAccess.CannotBeMade;
        }
        // Permissions alone do not say it (a read-only mount, an immutable folder, root), so a file is tried.
        string probe = Path.Combine(path, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return DataFolderAccess.Writable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return DataFolderAccess.ReadOnly;
        }
    }
}
