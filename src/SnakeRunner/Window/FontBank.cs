using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// The game's TTF font rasterised at the pixel sizes text is really drawn at, so labels stay crisp
/// at every window size. Without the font file, raylib's built-in font stands in (logged once).
/// </summary>
internal sealed class FontBank : IDisposable
{
    public const string RelativePath = "content/Fonts/DejaVuSans-Bold.ttf";

    // Enough sizes for every label of a screen; past that, sizes are rasterised afresh.
    private const int MaxSizes = 24;

    // Printable Latin-1: the game's texts, with room for signs such as "×", and the minus sign of "−1".
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2212)
        // Arrows for the keys, the pad's d-pad triangles and the ellipsis of a key binding that waits.
        .Concat([0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2026]).ToArray();

    private readonly Dictionary<int, Font> _sizes = new();
    /// <summary>Several times the shipped font; a bigger file is not a font we ship.</summary>
    private const int MaxFontBytes = 16 << 20;

    private readonly string _path;
    private readonly Log _log;
    private readonly byte[]? _font;
    private bool _missing;

    public FontBank(Log log, string? path = null)
    {
        _log = log;
        _path = path ?? Path.Combine(AppContext.BaseDirectory, RelativePath);
        // Read once, as a regular file of bounded size, and rasterised from memory at each size.
        BoundedRead read = BoundedFile.Read(_path, MaxFontBytes);
        if (read.Content is { } font)
        {
            _font = font;
            return;
        }
        _missing = true;
        _log.Warning(read.Status == BoundedReadStatus.Missing
            ? $"The font '{_path}' is missing; text is drawn with raylib's built-in font."
            : $"The font '{_path}' cannot be read ({read.Problem}); text is drawn with raylib's built-in font.");
    }

    /// <summary>Whether the stand-in font is in use, which wants wider letter spacing.</summary>
    public bool IsFallback => _missing;

    /// <summary>The font rasterised at the size that will be drawn (rounded to a whole pixel, coarser for big text).</summary>
    public Font For(float pixelSize)
    {
        if (_missing || _font is null)
            return Raylib.GetFontDefault();
        int size = BucketOf(pixelSize);
        if (_sizes.TryGetValue(size, out Font font))
            return font;
        if (_sizes.Count >= MaxSizes)
            UnloadAll();
        font = Raylib.LoadFontFromMemory(Path.GetExtension(_path), _font, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _missing = true;
            _log.Warning($"The font '{_path}' could not be read; text is drawn with raylib's built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _sizes.Add(size, font);
        return font;
    }

    /// <summary>Whole pixels up to 48, then steps of four, so an animated size does not rasterise a font per frame.</summary>
    public static int BucketOf(float pixelSize)
    {
        int size = (int)MathF.Round(Math.Clamp(pixelSize, 6f, 400f));
        return size <= 48 ? size : (size + 2) / 4 * 4;
    }

    public void Dispose() => UnloadAll();

    private void UnloadAll()
    {
        foreach (Font font in _sizes.Values)
            Raylib.UnloadFont(font);
        _sizes.Clear();
    }
}
