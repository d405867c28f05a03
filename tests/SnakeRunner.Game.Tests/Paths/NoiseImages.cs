using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>Noise images for the generators: the committed designer image and small in-memory ones.</summary>
internal static class NoiseImages
{
    public const int Size = 256;

    /// <summary>
    /// The designer noise image: three octaves of smooth value noise down every column, so a column read
    /// a few rows at a time drifts gently left and right around mid-grey.
    /// </summary>
    public static byte[] DesignerPng() => PngWriter.Grey(Size, Size, DesignerGrey);

    /// <summary>The grey byte of the designer image at column x, row y counted from the top.</summary>
    public static byte DesignerGrey(int x, int y)
    {
        float n = 0.6f * Noise.Smooth(y / 24f + x * 7.31f) + 0.3f * Noise.Smooth(y / 9f + x * 3.17f + 101f) + 0.1f * Noise.Smooth(y / 3f + x * 1.93f + 211f);
        return (byte)Mathf.Clamp(Mathf.RoundToInt(127.5f + 127.5f * n), 0, 255);
    }

    /// <summary>An image whose grey value (0.299 r + 0.587 g + 0.114 b) is 0.5 everywhere.</summary>
    public static ImageData MidGrey(int width = 16, int height = 256) => Uniform(width, height, 22, 206, 0);

    public static ImageData Uniform(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return new ImageData("uniform", width, height, rgba);
    }
}
