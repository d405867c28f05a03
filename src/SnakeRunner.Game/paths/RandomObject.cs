using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>One kind of decoration the scatterer strews: its template, how many per 100 units, how far beyond the road, at what heights and how far from the path's ends.</summary>
public sealed class RandomObject
{
    public Prefab? template;
    public float densite;
    public float padding;
    public float minY;
    public float maxY;

    /// <summary>Distance along the path kept free at its start and at its end, so nothing is strewn where a crowd arrives or lands.</summary>
    public float gap;
}
