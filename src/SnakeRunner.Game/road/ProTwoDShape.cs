using System.Numerics;

namespace SnakeRunner.Game.Road;

/// <summary>A cross-section read from a profile mesh: points with x across the path and y up.</summary>
public sealed class ProTwoDShape
{
    public List<Vector2> Vertices { get; set; } = new();

    public float ShapeWidth { get; set; }

    public float Center { get; set; }
}
