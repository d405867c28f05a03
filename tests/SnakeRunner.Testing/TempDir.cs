namespace SnakeRunner.Testing;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// A new folder name under the temporary folder's own "snakerunner-tests", not made yet, for code that makes it itself.
    /// All of them share that parent, so a test may write beside its folder without writing into the temporary folder itself.
    /// </summary>
    public static string NewPath() => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snakerunner-tests", Guid.NewGuid().ToString("N"));

    public string Path { get; } = NewPath();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The names of the files directly in the folder, in ordinal order.</summary>
    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    // A folder the test already removed, or one a file is still open in, is no reason to fail the test.
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
