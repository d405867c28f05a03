/*
 * Adds height from a curve to the inherited noise walk before it becomes a vertex path.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>A noise road lifted by a designer curve along its length, for the flights.</summary>
public class PathNoiseCurve : PathNoise
{
    public AnimationCurve? curve;
    public float curveMagnitude;

    public override VertexPath PathFromNoise()
    {
        // A curve setting overwrites both fields, even with a null curve, which leaves the walk
        // unlifted.
        if (noiseSetting is PathNoiseCurveSetting s)
        {
            curve = s.curve;
            curveMagnitude = s.curveMagnitude;
        }
        List<Vector3> points = ListOfNoisePathPoint();
        int n = points.Count;
        if (curve is not null)
        {
            // The curve is read from 0 to 1: of 25 points, point 12 reads 0.5.
            for (int k = 0; k < n; k++)
                points[k] += new Vector3(0f, curve.Evaluate(k / (float)(n - 1)) * curveMagnitude, 0f);
        }
        return ToVertexPath(points);
    }
}
