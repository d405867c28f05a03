using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// The game's TTF font rasterised at the pixel sizes text is really drawn at, so labels stay crisp
/// at every window size. Without the font file, raylib's built-in font stands in (logged once).
/// </summary>
internal sealed unsafe class FontBank : IDisposable
{
    public const string RelativePath = "content/Fonts/DejaVuSans-Bold.ttf";

    // Enough sizes for every label of a screen; past that, sizes are rasterised afresh.
    private const int MaxSizes = 24;

    // Printable Latin-1: the game's texts, with room for signs such as "×", and the minus sign of "−1".
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2212)
        // Arrows for the keys, the pad's d-pad triangles and the ellipsis of a key binding that waits.
        .Concat([0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2026]).ToArray();

    // raylib's own padding around each glyph in the atlas, as its TTF loader uses.
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, Font> _sizes = new();
    private readonly Dictionary<int, Task<Rasterised>> _pending = new();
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
        font = _pending.Remove(size, out Task<Rasterised>? prepared)
            ? Upload(prepared.GetAwaiter().GetResult(), size)
            : Raylib.LoadFontFromMemory(Path.GetExtension(_path), _font, size, Codepoints, Codepoints.Length);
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

    /// <summary>
    /// Starts rasterising the font at a size on a worker thread, so the first frame that draws it only
    /// uploads the finished atlas: a big size takes tens of milliseconds to rasterise, a visible hitch.
    /// </summary>
    public void Prepare(float pixelSize)
    {
        if (_missing || _font is null)
            return;
        int size = BucketOf(pixelSize);
        if (!_sizes.ContainsKey(size) && !_pending.ContainsKey(size))
            _pending.Add(size, StartRasterising(_font, size));
    }

    // Apart from Prepare, whose every call would otherwise allocate the job's captured state, ready size or not.
    private static Task<Rasterised> StartRasterising(byte[] data, int size) => Task.Run(() => Rasterise(data, size));

    /// <summary>Whole pixels up to 48, then steps of four, so an animated size does not rasterise a font per frame.</summary>
    public static int BucketOf(float pixelSize)
    {
        int size = (int)MathF.Round(Math.Clamp(pixelSize, 6f, 400f));
        return size <= 48 ? size : (size + 2) / 4 * 4;
    }

    public void Dispose()
    {
        UnloadAll();
        foreach (Task<Rasterised> job in _pending.Values)
            Free(job.GetAwaiter().GetResult());
        _pending.Clear();
    }

    /// <summary>The glyphs and their atlas in memory, as raylib's loader makes them before the texture; no graphics call, so any thread may do it.</summary>
    private static Rasterised Rasterise(byte[] data, int size)
    {
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
                return default;
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            return new Rasterised((nint)glyphs, (nint)recs, atlas);
        }
    }

    /// <summary>The prepared atlas made a texture; a failed rasterisation gives a font without one, which the caller refuses.</summary>
    private static Font Upload(Rasterised prepared, int size)
    {
        if (prepared.Glyphs == 0)
            return default;
        Texture2D texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)prepared.Recs,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
        };
    }

    private static void Free(Rasterised prepared)
    {
        if (prepared.Glyphs == 0)
            return;
        Raylib.UnloadFontData((GlyphInfo*)prepared.Glyphs, Codepoints.Length);
        Raylib.MemFree((void*)prepared.Recs);
        Raylib.UnloadImage(prepared.Atlas);
    }

    /// <summary>A size rasterised ahead: raylib's glyph and rectangle arrays, and the atlas image still in memory.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Image Atlas);

    private void UnloadAll()
    {
        foreach (Font font in _sizes.Values)
            Raylib.UnloadFont(font);
        _sizes.Clear();
    }
}
