using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>Noise images for the generators: the committed designer image and small in-memory ones.</summary>
internal static class NoiseImages
{
    public const int Size = DesignerNoise.Size;

    /// <summary>The designer noise image as the game makes it, written as a PNG.</summary>
    public static byte[] DesignerPng() => PngWriter.Grey(Size, Size, DesignerGrey);

    /// <summary>The grey byte of the designer image at column x, row y counted from the top.</summary>
    public static byte DesignerGrey(int x, int y) => DesignerNoise.Grey(x, y);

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
