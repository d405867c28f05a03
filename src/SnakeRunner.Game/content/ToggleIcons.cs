using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The sound and vibration toggles' pictures and the settings' gear, drawn at start-up as white shapes on clear pixels
/// (so an image's colour tints them): a speaker with waves or a cross, a phone with shakes or a slash.
/// </summary>
internal static class ToggleIcons
{
    private const int Size = 64;
    private const int Samples = 4;

    public static Sprite SoundOn { get; } = Draw("Sound On", p => Speaker(p) || Wave(p, 11f) || Wave(p, 19f));
    public static Sprite SoundOff { get; } = Draw("Sound Off", p => Speaker(p) || Segment(p, new(40, 24), new(54, 40), 2.5f) || Segment(p, new(40, 40), new(54, 24), 2.5f));
    public static Sprite VibrationOn { get; } = Draw("Vibration On", p => Phone(p) || Shakes(p, 10f) || Shakes(p, 54f));
    public static Sprite VibrationOff { get; } = Draw("Vibration Off", p => Phone(p) || Segment(p, new(10, 10), new(54, 54), 3f));
    public static Sprite Gear { get; } = Draw("Gear", GearShape);

    /// <summary>A wheel with eight teeth round a hole: the settings.</summary>
    private static bool GearShape(Vector2 p)
    {
        Vector2 d = p - new Vector2(32, 32);
        float r = d.Length();
        float teeth = (MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) * 8f % 1f + 1f) % 1f;
        float outer = teeth < 0.5f ? 27f : 21f;
        return r <= outer && r >= 9f;
    }

    private static bool Speaker(Vector2 p)
    {
        if (p.X >= 12 && p.X <= 21 && p.Y >= 25 && p.Y <= 39)
            return true;
        // The cone widens from the box to the mouth.
        float t = (p.X - 21f) / 12f;
        return t is >= 0f and <= 1f && MathF.Abs(p.Y - 32f) <= 7f + 9f * t;
    }

    private static bool Wave(Vector2 p, float radius)
    {
        Vector2 d = p - new Vector2(34, 32);
        return d.X > 0 && MathF.Abs(d.Y) < d.X * 1.1f && MathF.Abs(d.Length() - radius) <= 1.6f;
    }

    private static bool Phone(Vector2 p)
    {
        bool outer = p.X >= 22 && p.X <= 42 && p.Y >= 8 && p.Y <= 56;
        bool inner = p.X > 25 && p.X < 39 && p.Y > 13 && p.Y < 49;
        return outer && !inner;
    }

    private static bool Shakes(Vector2 p, float x)
    {
        // A zigzag beside the phone: three short strokes up its side.
        for (int i = 0; i < 3; i++)
        {
            float y = 20 + i * 8;
            if (Segment(p, new(x - 3, y), new(x + 3, y + 4), 1.5f) || Segment(p, new(x + 3, y + 4), new(x - 3, y + 8), 1.5f))
                return true;
        }
        return false;
    }

    /// <summary>Whether a point lies within <paramref name="halfWidth"/> of the segment from a to b.</summary>
    internal static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    /// <summary>Rasterises a shape with a few samples a pixel, so its edges are smooth.</summary>
    internal static Sprite Draw(string name, Func<Vector2, bool> inside)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)))
                            hits++;
                    }
                }
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * hits / (Samples * Samples));
            }
        }
        return new Sprite(name, new ImageData(name, Size, Size, rgba));
    }
}
