using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The road's tile: near-white asphalt with white edge lines and a dashed centre line. It is light
/// so the theme colour it is multiplied with shows through; the road tiles it once per unit along.
/// </summary>
public static class RoadTexture
{
    public const int Size = 32;
    private const byte Asphalt = 214;
    private const byte Line = 255;

    public static ImageData Create()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte shade = IsLine(x, y) ? Line : Asphalt;
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = shade;
                rgba[i + 3] = 255;
            }
        }
        return new ImageData("Road Tile", Size, Size, rgba);
    }

    /// <summary>u runs across the road, v along it: edge lines all the way, the centre line on half the tile.</summary>
    private static bool IsLine(int x, int y)
    {
        bool edge = x == 1 || x == Size - 2;
        bool centre = (x == Size / 2 - 1 || x == Size / 2) && y < Size / 2;
        return edge || centre;
    }
}
