using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>A double-precision vector, so reference values do not share the float rounding of the code under test.</summary>
internal readonly record struct D3(double X, double Y, double Z)
{
    public static D3 From(Vector3 v) => new(v.X, v.Y, v.Z);

    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public static D3 operator *(double s, D3 a) => a * s;

    public double Dot(D3 b) => X * b.X + Y * b.Y + Z * b.Z;

    public D3 Cross(D3 b) => new(Y * b.Z - Z * b.Y, Z * b.X - X * b.Z, X * b.Y - Y * b.X);

    public double Length => Math.Sqrt(Dot(this));

    public D3 Normalized => this * (1.0 / Length);

    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    /// <summary>Distance from p to the segment a-b.</summary>
    public static double DistanceToSegment(D3 p, D3 a, D3 b)
    {
        D3 ab = b - a;
        double t = ab.Dot(ab) == 0 ? 0 : Math.Clamp((p - a).Dot(ab) / ab.Dot(ab), 0, 1);
        return (p - (a + ab * t)).Length;
    }

    /// <summary>Angle between two directions in degrees.</summary>
    public static double AngleDegrees(D3 a, D3 b) =>
        Math.Acos(Math.Clamp(a.Dot(b) / (a.Length * b.Length), -1, 1)) * 180 / Math.PI;
}
