using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>Walks a list of vertices in double precision: the reference for lookups by distance and by closest point.</summary>
internal sealed class Polyline
{
    private readonly D3[] _points;
    private readonly double[] _cumulative;

    public Polyline(IEnumerable<Vector3> points)
    {
        _points = points.Select(D3.From).ToArray();
        _cumulative = new double[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + (_points[i] - _points[i - 1]).Length;
    }

    public double Length => _cumulative[^1];

    /// <summary>The point at a distance along the polyline, held at the ends.</summary>
    public Vector3 PointAt(double distance)
    {
        distance = Math.Clamp(distance, 0, Length);
        int i = 1;
        while (i < _points.Length - 1 && _cumulative[i] < distance)
            i++;
        double span = _cumulative[i] - _cumulative[i - 1];
        double f = span == 0 ? 0 : (distance - _cumulative[i - 1]) / span;
        return (_points[i - 1] + (_points[i] - _points[i - 1]) * f).ToVector3();
    }

    /// <summary>The direction of the polyline's span at a distance.</summary>
    public D3 DirectionAt(double distance)
    {
        int i = 1;
        while (i < _points.Length - 1 && _cumulative[i] < distance)
            i++;
        return (_points[i] - _points[i - 1]).Normalized;
    }

    /// <summary>How far a point is from the polyline.</summary>
    public double DistanceTo(D3 p)
    {
        double best = double.MaxValue;
        for (int i = 1; i < _points.Length; i++)
            best = Math.Min(best, D3.DistanceToSegment(p, _points[i - 1], _points[i]));
        return best;
    }

    /// <summary>Distance along the polyline of the point nearest to p, by brute force.</summary>
    public double ClosestDistance(Vector3 point)
    {
        D3 p = D3.From(point);
        double best = double.MaxValue, along = 0;
        for (int i = 1; i < _points.Length; i++)
        {
            D3 ab = _points[i] - _points[i - 1];
            double t = Math.Clamp((p - _points[i - 1]).Dot(ab) / ab.Dot(ab), 0, 1);
            double d = (p - (_points[i - 1] + ab * t)).Length;
            if (d < best)
            {
                best = d;
                along = _cumulative[i - 1] + t * ab.Length;
            }
        }
        return along;
    }
}
