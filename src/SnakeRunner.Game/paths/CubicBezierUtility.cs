using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Evaluation of one cubic Bezier segment given as its four points.</summary>
public static class CubicBezierUtility
{
    /// <summary>The point at t (clamped to [0, 1]) in Bernstein form.</summary>
    public static Vector3 EvaluateCurve(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return u * u * u * a1 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * a2;
    }

    /// <summary>The first derivative at t (clamped to [0, 1]).</summary>
    public static Vector3 EvaluateCurveDerivative(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return 3f * u * u * (c1 - a1) + 6f * u * t * (c2 - c1) + 3f * t * t * (a2 - c2);
    }

    /// <summary>A cheap length estimate, between the chord and the control polygon, that sets the sampling density.</summary>
    public static float EstimateCurveLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float controlNetLength = (p0 - p1).Length() + (p1 - p2).Length() + (p2 - p3).Length();
        return (p0 - p3).Length() + controlNetLength / 2f;
    }
}
