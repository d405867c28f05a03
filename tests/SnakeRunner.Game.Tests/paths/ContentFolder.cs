/*
 * Gives a test a content root, a Runtime reading from it and a sink holding what that runtime
 * logs. The public constructor makes a new temporary root, which Dispose deletes, while Repository
 * opens the committed content, which Dispose leaves alone.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>A throw-away content folder with a runtime reading from it, or the repository's own content.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly bool _temporary;

    public ContentFolder() : this(TempDir.NewPath(), temporary: true)
    {
    }

    private ContentFolder(string root, bool temporary)
    {
        Root = root;
        _temporary = temporary;
        Directory.CreateDirectory(Resources);
        // LogLines can be used here because property initializers run before the constructor body.
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, ContentDirectory = root, Log = new Log(LogLines) });
    }

    /// <summary>The repository's committed content folder.</summary>
    public static ContentFolder Repository()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder holding the solution; GetDirectoryName
        // returns null above the drive root, which ends the loop and leads to the exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir, "SnakeRunner.sln")))
            dir = Path.GetDirectoryName(dir);
        return new ContentFolder(Path.Combine(dir ?? throw new DirectoryNotFoundException("repository root"), "content"), temporary: false);
    }

    public string Root { get; }

    public string Resources => Path.Combine(Root, "Resources");

    public Runtime Runtime { get; }

    public MemoryLogSink LogLines { get; } = new();

    public void Write(string relative, string text)
    {
        string file = Path.Combine(Resources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        if (_temporary && Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
