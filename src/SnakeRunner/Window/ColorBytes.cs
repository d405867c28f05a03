using RlColor = Raylib_cs.Color;

namespace SnakeRunner.Window;

/// <summary>Engine colours (float channels) as raylib's 8-bit ones.</summary>
internal static class ColorBytes
{
    public static RlColor ToRaylib(Engine.Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
