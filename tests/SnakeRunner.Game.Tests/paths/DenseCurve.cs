/*
 * Samples every segment of a Bezier path once, in the constructor, into a polyline that the
 * length, extremes, distance and direction queries then read. Distance and direction share one
 * linear search over all the pieces, so each query costs time in proportion to the sample count.
 */
using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>
/// A Bezier path sampled densely from the Bernstein form in double precision: the reference for
/// lengths, points and directions of the curve.
/// </summary>
internal sealed class DenseCurve
{
    private readonly List<D3> _points = new();

    public DenseCurve(IReadOnlyList<Vector3> bezierPoints, int samplesPerSegment = 1000)
    {
        // Whole division suits both layouts: 13 points of an open path and 12 of a closed one each
        // give 4 segments.
        int segments = bezierPoints.Count / 3;
        _points.Add(D3.From(bezierPoints[0]));
        for (int s = 0; s < segments; s++)
        {
            D3 p0 = D3.From(bezierPoints[3 * s]), p1 = D3.From(bezierPoints[3 * s + 1]);
            // On a closed path the last segment ends at index 12 % 12 = 0, the first anchor.
            D3 p2 = D3.From(bezierPoints[3 * s + 2]), p3 = D3.From(bezierPoints[(3 * s + 3) % bezierPoints.Count]);
            // Starts at 1 because t = 0 is the previous segment's end, already in the list; a
            // repeat would make a piece of zero length with no direction.
            for (int i = 1; i <= samplesPerSegment; i++)
            {
                double t = (double)i / samplesPerSegment, u = 1 - t;
                _points.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
            }
        }
        for (int i = 1; i < _points.Count; i++)
            Length += (_points[i] - _points[i - 1]).Length;
    }

    public double Length { get; }

    public IReadOnlyList<D3> Points => _points;

    public double DistanceTo(Vector3 point) => DistanceAndDirection(point).Distance;

    /// <summary>The curve's direction at the place nearest to the point.</summary>
    public D3 DirectionNear(Vector3 point) => DistanceAndDirection(point).Direction;

    public (D3 Min, D3 Max) Extremes()
    {
        D3 min = _points[0], max = _points[0];
        foreach (D3 p in _points)
        {
            min = new D3(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new D3(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }
        return (min, max);
    }

    private (double Distance, D3 Direction) DistanceAndDirection(Vector3 point)
    {
        D3 p = D3.From(point);
        double best = double.MaxValue;
        D3 direction = default;
        for (int i = 1; i < _points.Count; i++)
        {
            double d = D3.DistanceToSegment(p, _points[i - 1], _points[i]);
            // The strict comparison keeps the earliest piece when two are equally near.
            if (d < best)
            {
                best = d;
                direction = (_points[i] - _points[i - 1]).Normalized;
            }
        }
        return (best, direction);
    }
}
