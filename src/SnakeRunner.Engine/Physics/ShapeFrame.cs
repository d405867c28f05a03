using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>Places a collider's own space in the frame of the body that carries it: scale, then rotation, then translation.</summary>
internal readonly record struct ShapeFrame(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(Scale * local, Rotation);

    /// <summary>The largest scale across the two axes other than <paramref name="axis"/> (0 x, 1 y, 2 z), for round cross-sections.</summary>
    public float CrossScale(int axis)
    {
        Vector3 s = Vector3.Abs(Scale);
        return axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
    }

    public float MaxScale
    {
        get
        {
            Vector3 s = Vector3.Abs(Scale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
