using StbImageSharp;

namespace SnakeRunner.Engine;

/// <summary>
/// Loads designer content from the resources folder by name without extension
/// ("PathEx/path0" finds "PathEx/path0.json"), or every file of a folder. A missing name gives
/// nothing; names cannot reach outside the folder. Only regular files of a bounded size are read.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>Far more than any of the game's resources; a bigger file is not loaded.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Most pixels an image may decode to (4096 x 4096), so a small file cannot unpack into gigabytes.</summary>
    public const long MaxImagePixels = 4096L * 4096L;

    private readonly Log _log;

    public ResourceStore(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root { get; }

    /// <summary>The file a resource name stands for, or null when there is none.</summary>
    public string? Locate(string name)
    {
        string? directory = ResolveDirectory(Path.GetDirectoryName(name) ?? "");
        if (directory is null || !Directory.Exists(directory))
            return null;
        string fileName = Path.GetFileName(name);
        if (fileName.Length == 0)
            return null;
        string exact = Path.Combine(directory, fileName);
        if (File.Exists(exact))
            return exact;
        // Files are looked up by their name without extension; the first in name order wins.
        string? match = null;
        foreach (string file in Directory.EnumerateFiles(directory, fileName + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(file) == fileName && !file.EndsWith(".meta", StringComparison.Ordinal) &&
                (match is null || string.CompareOrdinal(file, match) < 0))
                match = file;
        }
        return match;
    }

    /// <summary>
    /// Reads a resource if it is a regular file of at most <see cref="MaxFileBytes"/>, without a log
    /// line, for a caller that reports the problem in words of its own.
    /// </summary>
    public BoundedRead Read(string name)
    {
        string? file = Locate(name);
        return file is null ? new BoundedRead(BoundedReadStatus.Missing, null, null) : BoundedFile.Read(file, MaxFileBytes);
    }

    /// <summary>The bytes of a resource, or null when it is missing or cannot be read (with a warning).</summary>
    public byte[]? LoadBytes(string name)
    {
        BoundedRead read = Read(name);
        if (read.Status is not (BoundedReadStatus.Read or BoundedReadStatus.Missing))
            _log.Warning($"Resource '{name}' could not be read: {read.Problem}");
        return read.Content;
    }

    public string? LoadText(string name)
    {
        byte[]? bytes = LoadBytes(name);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Decodes an image resource to 8-bit RGBA, or null when it is missing or not an image.</summary>
    public ImageData? LoadImage(string name)
    {
        byte[]? bytes = LoadBytes(name);
        if (bytes is null)
            return null;
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info is { } header && (long)header.Width * header.Height > MaxImagePixels)
            {
                _log.Warning($"Resource '{name}' is an image of {header.Width} x {header.Height}, more than the {MaxImagePixels} pixels an image may have.");
                return null;
            }
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new ImageData(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            _log.Warning($"Resource '{name}' is not a readable image: {e.Message}");
            return null;
        }
    }

    /// <summary>Every readable image of a folder as a sprite named after its file, in name order.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder)
    {
        string? directory = ResolveDirectory(folder);
        var result = new List<Sprite>();
        if (directory is null || !Directory.Exists(directory))
            return result;
        foreach (string file in Directory.EnumerateFiles(directory).Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            ImageData? image = LoadImage(Path.Combine(folder, Path.GetFileName(file)));
            if (image is not null)
                result.Add(new Sprite(name, image));
        }
        return result;
    }

    /// <summary>The text of every file in a folder, in name order, with its resource name.</summary>
    public IReadOnlyList<(string Name, string Text)> LoadAllText(string folder)
    {
        string? directory = ResolveDirectory(folder);
        var result = new List<(string, string)>();
        if (directory is null || !Directory.Exists(directory))
            return result;
        foreach (string file in Directory.EnumerateFiles(directory).Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            BoundedRead read = BoundedFile.Read(file, MaxFileBytes);
            if (read.IsRead)
                result.Add((Path.GetFileNameWithoutExtension(file), BoundedFile.Text(read.Content!)));
            else if (read.Status != BoundedReadStatus.Missing)
                _log.Warning($"Resource '{file}' could not be read: {read.Problem}");
        }
        return result;
    }

    private string? ResolveDirectory(string relative)
    {
        if (Path.IsPathRooted(relative))
            return null;
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full == Root || full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
