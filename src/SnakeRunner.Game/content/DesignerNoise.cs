using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The designer noise image the roads are walked on, made in code: three octaves of smooth value noise
/// down every column, so a column read a few rows at a time drifts gently left and right around
/// mid-grey. content/Resources/NoiseTexture.png holds exactly this image; the game makes it afresh
/// when that file is missing or broken, so the roads come out the same.
/// </summary>
public static class DesignerNoise
{
    public const string ResourceName = "NoiseTexture";

    public const int Size = 256;

    /// <summary>The grey byte at column x, row y counted from the top.</summary>
    public static byte Grey(int x, int y)
    {
        float n = 0.6f * Noise.Smooth(y / 24f + x * 7.31f) + 0.3f * Noise.Smooth(y / 9f + x * 3.17f + 101f) + 0.1f * Noise.Smooth(y / 3f + x * 1.93f + 211f);
        return (byte)Mathf.Clamp(Mathf.RoundToInt(127.5f + 127.5f * n), 0, 255);
    }

    /// <summary>The image as the resource store would decode the PNG: grey in red, green and blue, opaque.</summary>
    public static ImageData Create()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte g = Grey(x, y);
                int i = (y * Size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (g, g, g, 255);
            }
        }
        return new ImageData(ResourceName, Size, Size, rgba);
    }
}
