namespace SnakeRunner.Game.Paths;

/// <summary>The plane a path is confined to; the numbers are stored in designer data.</summary>
public enum PathSpace
{
    xyz = 0,
    xy = 1,
    xz = 2,
}
