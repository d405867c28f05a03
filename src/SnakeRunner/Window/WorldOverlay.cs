using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Draws what is made of flat quads inside the 3D view, after the meshes: particles as camera-facing
/// squares, line displays as ribbons, sprites and world labels facing the camera. They are depth-tested,
/// so nearer geometry hides them, but write no depth, so their see-through corners hide nothing.
/// </summary>
internal sealed class WorldOverlay : IDisposable
{
    // World labels are rasterised at this size and scaled, which stays sharp at the sizes they reach on screen.
    private const float LabelRasterSize = 96f;

    // Sprites show a hundred of their pixels per world unit, times their object's scale.
    private const float SpritePixelsPerUnit = 100f;

    // Texture coordinates of a whole picture: bottom-left, then top-right, as raylib stores rows from the top.
    private static readonly Vector4 FullTexture = new(0f, 1f, 1f, 0f);

    private readonly FontBank _fonts;
    private readonly TextureCache _pictures;
    private readonly LabelTexts _texts = new();

    public WorldOverlay(Log log, FontBank fonts)
    {
        _fonts = fonts;
        _pictures = new TextureCache(log, TextureWrap.Clamp);
        // Ready before the first scene with a world label, which would otherwise wait for it in one long frame.
        fonts.Prepare(LabelRasterSize);
    }

    /// <param name="right">The camera's right in GL space.</param>
    /// <param name="up">The camera's up in GL space.</param>
    /// <param name="eye">The camera's position in GL space.</param>
    public void Draw(RenderList list, Vector3 right, Vector3 up, Vector3 eye)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < list.Particles.Count; i++)
            DrawParticles(list.Particles[i], right, up);
        for (int i = 0; i < list.Lines.Count; i++)
            DrawLine(list.Lines[i], eye);
        for (int i = 0; i < list.Sprites.Count; i++)
            DrawSprite(list.Sprites[i], right, up);
        _pictures.EndFrame();
        _texts.BeginFrame();
        for (int i = 0; i < list.WorldLabels.Count; i++)
            DrawLabel(list.WorldLabels[i], right, up, eye);
        _texts.EndFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawParticles(ParticleEffect effect, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = effect.Particles;
        Engine.Color color = effect.StartColor;
        Vector3 r = right * (effect.StartSize * 0.5f), u = up * (effect.StartSize * 0.5f);
        for (int i = 0; i < particles.Length; i++)
        {
            Particle p = particles[i];
            // The last third of a particle's life fades it out rather than letting it vanish.
            float life = p.Lifetime > 0f ? p.Age / p.Lifetime : 0f;
            float alpha = color.A * Math.Clamp((1f - life) * 3f, 0f, 1f);
            Vector3 c = GlSpace.Mirror(p.Position);
            Quad(Rlgl.GetTextureIdDefault(), color.WithAlpha(alpha), c - r - u, c + r - u, c + r + u, c - r + u, FullTexture);
        }
    }

    private static void DrawLine(LineDisplay line, Vector3 eye)
    {
        float half = line.Width * 0.5f;
        for (int i = 0; i + 1 < line.PositionCount; i++)
        {
            Vector3 a = GlSpace.Mirror(line.GetWorldPosition(i));
            Vector3 b = GlSpace.Mirror(line.GetWorldPosition(i + 1));
            // The ribbon turns about its own direction to face the camera.
            Vector3 side = VectorMath.NormalizeSafe(Vector3.Cross(b - a, eye - a)) * half;
            Quad(Rlgl.GetTextureIdDefault(), line.Color, a - side, b - side, b + side, a + side, FullTexture);
        }
    }

    private void DrawSprite(SpriteRenderer sprite, Vector3 right, Vector3 up)
    {
        ImageData image = sprite.Sprite!.Image!;
        if (_pictures.Get(image) is not { } texture)
            return;
        Vector3 scale = sprite.Transform.LossyScale;
        Vector3 r = right * (image.Width / SpritePixelsPerUnit * scale.X * 0.5f);
        Vector3 u = up * (image.Height / SpritePixelsPerUnit * scale.Y * 0.5f);
        Vector3 c = GlSpace.Mirror(sprite.Transform.Position);
        Quad(texture.Id, sprite.Color, c - r - u, c + r - u, c + r + u, c - r + u, FullTexture);
    }

    private unsafe void DrawLabel(TextLabel label, Vector3 right, Vector3 up, Vector3 eye)
    {
        Font font = _fonts.For(LabelRasterSize);
        float height = label.FontSize * 0.01f * label.Transform.LossyScale.Y;
        float scale = height / font.BaseSize;
        float spacing = _fonts.IsFallback ? font.BaseSize / 10f : 0f;
        LabelText text = _texts.For(label);
        Vector2 extent;
        fixed (byte* bytes = text.Bytes)
            extent = Raylib.MeasureTextEx(font, (sbyte*)bytes, font.BaseSize, spacing);
        Vector3 centre = GlSpace.Mirror(label.Transform.Position);
        // A label faces the camera while the surface it sits on does not, so half of it would sink into
        // that surface; drawn a label's height nearer the camera it stays in front of its own wall.
        Vector3 toEye = eye - centre;
        if (toEye.LengthSquared() > height * height)
            centre += Vector3.Normalize(toEye) * height;
        // Glyph boxes are laid out in font pixels from the text's top-left, y down.
        Vector3 origin = centre - right * (extent.X * 0.5f * scale) + up * (extent.Y * 0.5f * scale);
        Vector3 px = right * scale, py = -up * scale;

        float x = 0f;
        string s = label.Text;
        for (int i = 0; i < s.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, s[i]);
            GlyphInfo glyph = font.Glyphs[index];
            Rectangle rec = font.Recs[index];
            if (s[i] != ' ')
            {
                float pad = font.GlyphPadding;
                Vector3 topLeft = origin + px * (x + glyph.OffsetX - pad) + py * (glyph.OffsetY - pad);
                Vector3 w = px * (rec.Width + 2f * pad), h = py * (rec.Height + 2f * pad);
                var uv = new Vector4(
                    (rec.X - pad) / font.Texture.Width, (rec.Y + rec.Height + pad) / font.Texture.Height,
                    (rec.X + rec.Width + pad) / font.Texture.Width, (rec.Y - pad) / font.Texture.Height);
                Quad(font.Texture.Id, label.Color, topLeft + h, topLeft + w + h, topLeft + w, topLeft, uv);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
        }
    }

    public void Dispose() => _pictures.Dispose();

    /// <summary>
    /// One quad into raylib's batch, corners counter-clockwise from the bottom-left; <paramref name="uv"/>
    /// holds the texture coordinates of the bottom-left and top-right corners.
    /// </summary>
    private static void Quad(uint texture, Engine.Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv)
    {
        // A full batch is drawn and reset here, so the texture is chosen after the check.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ColorBytes.Channel(color.R), ColorBytes.Channel(color.G), ColorBytes.Channel(color.B), ColorBytes.Channel(color.A));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }
}
