using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>One kind of decoration the scatterer strews: its template, how many per 100 units, how far beyond the road and at what heights.</summary>
public sealed class RandomObject
{
    public Prefab? template;
    public float densite;
    public float padding;
    public float minY;
    public float maxY;
}
