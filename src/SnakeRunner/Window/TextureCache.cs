using System.Runtime.InteropServices;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Uploads each engine image once and lets go of it after it has gone unused for a while, so a texture
/// that blinks out for a few frames is not uploaded again. An image whose pixels do not fit its size
/// is logged once and drawn as plain white.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int KeepUnusedFrames = 300;

    private readonly Dictionary<ImageData, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ImageData> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<ImageData> _gone = new();
    private readonly TextureWrap _wrap;
    private readonly Log _log;
    private int _frame;

    /// <param name="wrap">Repeat for surfaces that tile their texture, clamp for pictures drawn once.</param>
    public TextureCache(Log log, TextureWrap wrap)
    {
        _log = log;
        _wrap = wrap;
    }

    public Texture2D? Get(ImageData? image) => Get(image, out _);

    /// <param name="opaque">Whether the image has no pixel that lets what is behind show through; false when it gives no texture.</param>
    public Texture2D? Get(ImageData? image, out bool opaque)
    {
        opaque = false;
        if (image is null)
            return null;
        if (_uploaded.TryGetValue(image, out Entry entry))
        {
            _uploaded[image] = entry with { LastFrame = _frame };
            opaque = entry.Opaque;
            return entry.Texture;
        }
        if (_broken.Contains(image))
            return null;
        if (image.Width <= 0 || image.Height <= 0 || image.Rgba.Length < image.Width * image.Height * 4)
        {
            _broken.Add(image);
            _log.Warning($"Image '{image.Name}' ({image.Width} x {image.Height}) holds {image.Rgba.Length} bytes, too few for its size; it is drawn as plain white.");
            return null;
        }
        Texture2D texture = Upload(image);
        opaque = Opaque(image);
        _uploaded.Add(image, new Entry(texture, _frame, opaque));
        return texture;
    }

    /// <summary>Ends a frame: textures unused for long enough are unloaded.</summary>
    public void EndFrame()
    {
        foreach ((ImageData image, Entry entry) in _uploaded)
        {
            if (_frame - entry.LastFrame > KeepUnusedFrames)
            {
                Raylib.UnloadTexture(entry.Texture);
                _gone.Add(image);
            }
        }
        foreach (ImageData image in _gone)
            _uploaded.Remove(image);
        _gone.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (Entry entry in _uploaded.Values)
            Raylib.UnloadTexture(entry.Texture);
        _uploaded.Clear();
    }

    private Texture2D Upload(ImageData image)
    {
        GCHandle pin = GCHandle.Alloc(MipChain.Build(image.Rgba, image.Width, image.Height), GCHandleType.Pinned);
        try
        {
            var pixels = new Image
            {
                Data = (void*)pin.AddrOfPinnedObject(),
                Width = image.Width,
                Height = image.Height,
                Mipmaps = MipChain.Levels(image.Width, image.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(pixels);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, _wrap);
            return texture;
        }
        finally
        {
            pin.Free();
        }
    }

    private static bool Opaque(ImageData image)
    {
        byte[] rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    private readonly record struct Entry(Texture2D Texture, int LastFrame, bool Opaque);
}
