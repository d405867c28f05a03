using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Transforms between a path holder's local space and the world, honouring the plane the path is
/// confined to, plus the small geometric helpers the path code shares.
/// </summary>
public static class MathUtility
{
    /// <summary>Local point to world: rotation, uniform scale (the mean of the lossy scale) and position.</summary>
    public static Vector3 TransformPoint(Vector3 p, Transform t, PathSpace space)
    {
        (Vector3 position, Quaternion rotation) = ConstrainPosRot(t.Position, t.Rotation, space);
        return rotation.Rotate(p * UniformScale(t)) + position;
    }

    public static Vector3 InverseTransformPoint(Vector3 p, Transform t, PathSpace space)
    {
        (Vector3 position, Quaternion rotation) = ConstrainPosRot(t.Position, t.Rotation, space);
        return Quaternion.Inverse(rotation).Rotate(p - position) / UniformScale(t);
    }

    /// <summary>Local direction to world; only the (constrained) rotation applies.</summary>
    public static Vector3 TransformDirection(Vector3 p, Transform t, PathSpace space) => ConstrainRot(t.Rotation, space).Rotate(p);

    /// <summary>Keeps a holder's pose inside the path's plane: a planar path may only turn about the plane's normal.</summary>
    public static (Vector3 Position, Quaternion Rotation) ConstrainPosRot(Vector3 position, Quaternion rotation, PathSpace space)
    {
        if (space == PathSpace.xy)
            position.Z = 0f;
        else if (space == PathSpace.xz)
            position.Y = 0f;
        return (position, ConstrainRot(rotation, space));
    }

    public static Quaternion ConstrainRot(Quaternion rotation, PathSpace space)
    {
        if (space == PathSpace.xyz)
            return rotation;
        Vector3 euler = Rotation.ToEuler(rotation);
        if (space == PathSpace.xy)
            return euler.X != 0f || euler.Y != 0f ? Rotation.AngleAxis(euler.Z, VectorMath.Forward) : rotation;
        return euler.X != 0f || euler.Z != 0f ? Rotation.AngleAxis(euler.Y, VectorMath.Up) : rotation;
    }

    public static Vector3 ClosestPointOnLineSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 aB = b - a;
        float sqrLength = aB.LengthSquared();
        if (sqrLength == 0f)
            return a;
        return a + aB * Mathf.Clamp01(Vector3.Dot(p - a, aB) / sqrLength);
    }

    /// <summary>The angle at b between a − b and c − b, in degrees; 0 when either is degenerate.</summary>
    public static float MinAngle(Vector3 a, Vector3 b, Vector3 c) => VectorMath.Angle(a - b, c - b);

    private static float UniformScale(Transform t)
    {
        Vector3 s = t.LossyScale;
        return (s.X + s.Y + s.Z) / 3f;
    }
}
