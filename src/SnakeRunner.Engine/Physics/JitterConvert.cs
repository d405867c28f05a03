/*
 * Copies components across one by one, with no change of axes, sign or scale, so both sides share
 * one coordinate frame.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>Moves vectors and rotations between the engine's numerics types and Jitter2's.</summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Nothing here normalises the quaternion; pass one of unit length to get a pure rotation.
    /// </summary>
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
