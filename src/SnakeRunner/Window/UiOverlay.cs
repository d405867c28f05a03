using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Draws the user interface over the scene: images in scene order (later ones on top), then the
/// screen labels, all placed by <see cref="UiLayout"/>; a modal screen's own images and labels after all that.
/// </summary>
internal sealed unsafe class UiOverlay : IDisposable
{
    private readonly TextureCache _sprites;
    private readonly LabelTexts _texts = new();
    private readonly FontBank _fonts;

    // Physical pixels per window pixel: above 1 on a high-density screen, where glyphs are rasterised that much larger.
    private float _pixelScale = 1f;

    public UiOverlay(Log log, FontBank fonts)
    {
        _fonts = fonts;
        _sprites = new TextureCache(log, TextureWrap.Clamp);
    }

    /// <param name="modalImages">A modal screen's images, drawn after everything else, then its labels.</param>
    /// <param name="textScale">The player's UI size, applied to the text of every label but a modal screen's.</param>
    public void Draw(IReadOnlyList<UiImage> images, IReadOnlyList<TextLabel> labels, IReadOnlyList<UiImage> modalImages, IReadOnlyList<TextLabel> modalLabels,
        int width, int height, float textScale)
    {
        UiLayout layout = UiLayout.For(width, height);
        _pixelScale = Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        _texts.BeginFrame();
        for (int i = 0; i < images.Count; i++)
            DrawImage(images[i], layout, width, height);
        for (int i = 0; i < labels.Count; i++)
            DrawLabel(labels[i], layout, textScale);
        for (int i = 0; i < modalImages.Count; i++)
            DrawImage(modalImages[i], layout, width, height);
        for (int i = 0; i < modalLabels.Count; i++)
            DrawLabel(modalLabels[i], layout, 1f);
        _texts.EndFrame();
        _sprites.EndFrame();
    }

    /// <summary>
    /// Starts rasterising, on worker threads, every font size these labels need that is not ready yet,
    /// so a frame that shows new text waits for its sizes side by side, or not at all when there is other drawing first.
    /// </summary>
    public void Prepare(IReadOnlyList<TextLabel> labels, IReadOnlyList<TextLabel> modalLabels, int width, int height, float textScale)
    {
        float scale = UiLayout.For(width, height).Scale * Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        for (int i = 0; i < labels.Count; i++)
            _fonts.Prepare(labels[i].FontSize * scale * textScale);
        for (int i = 0; i < modalLabels.Count; i++)
            _fonts.Prepare(modalLabels[i].FontSize * scale);
    }

    public void Dispose() => _sprites.Dispose();

    private void DrawImage(UiImage image, UiLayout layout, int width, int height)
    {
        if (image.SceneObject.GetComponent<UiRect>() is not { } rect || image.FillAmount <= 0f)
            return;
        Vector4 placed = UiPlacement.ScreenRect(rect, layout, width, height, image.FillAmount);
        var area = new Rectangle(placed.X, placed.Y, placed.Z, placed.W);
        Raylib_cs.Color tint = ColorBytes.ToRaylib(image.Color);
        if (_sprites.Get(image.Sprite?.Image) is { } texture)
        {
            var source = new Rectangle(0f, 0f, texture.Width * image.FillAmount, texture.Height);
            Raylib.DrawTexturePro(texture, source, area, Vector2.Zero, 0f, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(area, tint);
        }
    }

    /// <param name="scale">The player's UI size for this label: a modal screen is laid out to fit, so its text keeps its size.</param>
    private void DrawLabel(TextLabel label, UiLayout layout, float scale)
    {
        float size = label.FontSize * layout.Scale * scale;
        Font font = _fonts.For(size * _pixelScale);
        // raylib's built-in font is spaced by a tenth of the size; the TTF carries its own spacing.
        float spacing = _fonts.IsFallback ? size / 10f : 0f;
        LabelText text = _texts.For(label);
        fixed (byte* bytes = text.Bytes)
        {
            Vector2 extent = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            // Text made larger by the player's UI size still stays inside the interface's width.
            float widest = UiRect.ReferenceWidth * layout.Scale * 0.96f;
            if (scale > 1f && extent.X > widest)
            {
                size = Math.Max(label.FontSize * layout.Scale, size * widest / extent.X);
                font = _fonts.For(size * _pixelScale);
                spacing = _fonts.IsFallback ? size / 10f : 0f;
                extent = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            }
            Vector2 centre = layout.ToScreen(label.ScreenPosition);
            // Whole pixels keep the glyphs as sharp as they were rasterised.
            float left = label.Alignment switch
            {
                TextAlignment.Left => centre.X,
                TextAlignment.Right => centre.X - extent.X,
                _ => centre.X - extent.X * 0.5f,
            };
            Vector2 corner = new(MathF.Round(left), MathF.Round(centre.Y - extent.Y * 0.5f));
            Raylib.DrawTextEx(font, (sbyte*)bytes, corner, size, spacing, ColorBytes.ToRaylib(label.Color));
        }
    }
}
