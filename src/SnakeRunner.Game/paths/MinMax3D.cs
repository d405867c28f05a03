using System.Numerics;

namespace SnakeRunner.Game.Paths;

/// <summary>Running minimum and maximum corners of a set of points.</summary>
public sealed class MinMax3D
{
    public Vector3 Min { get; private set; } = new(float.MaxValue);

    public Vector3 Max { get; private set; } = new(float.MinValue);

    public void AddValue(Vector3 v)
    {
        Min = Vector3.Min(Min, v);
        Max = Vector3.Max(Max, v);
    }
}
