/*
 * Tests VertexPathUtility.SplitBezierPathByAngleError, which turns a Bezier path into a list of
 * vertices with lengths, tangents, bounds and an index for each anchor. Winding roads are compared
 * with DenseCurve, an independent reference built from the same control points, and the result is
 * also wrapped in a Polyline to measure the gap the other way. Straight roads check that no
 * needless vertex is kept.
 */
using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

public class SplitTests
{
    /// <summary>
    /// Name, smallest vertex spacing and hill height. The small spacing leaves the angle limit to
    /// decide where vertices go, while a spacing of 1 can hold them apart.
    /// </summary>
    public static TheoryData<string, float, float> SplitCases => new()
    {
        { "flat", 1f, 0f },
        { "flat", 0.01f, 0f },
        { "hilly", 1f, 4f },
        { "hilly", 0.01f, 4f },
    };

    /// <summary>
    /// The polyline lies on the curve, its lengths are its own chord sums, it is as long as the curve
    /// and never strays from it, and its tangents are the curve's.
    /// </summary>
    [Theory]
    [MemberData(nameof(SplitCases))]
    public void SplitFollowsTheBernsteinCurve(string name, float minVertexDst, float hills)
    {
        var bezier = new BezierPath(Roads.Wavy(hills));
        var curve = new DenseCurve(bezier.points);

        VertexPathUtility.PathSplitData split = VertexPathUtility.SplitBezierPathByAngleError(bezier, 0.3f, minVertexDst, 10f);

        Assert.Equal(bezier[0], split.vertices[0]);
        Assert.Equal(bezier[bezier.NumPoints - 1], split.vertices[^1]);
        // The map holds one vertex index for each anchor, running from the first vertex to the
        // last.
        Assert.Equal(bezier.NumAnchorPoints, split.anchorVertexMap.Count);
        Assert.Equal(0, split.anchorVertexMap[0]);
        Assert.Equal(split.vertices.Count - 1, split.anchorVertexMap[^1]);
        Assert.True(split.vertices.Count < 400, $"{name}: {split.vertices.Count} vertices for a gentle road");

        double chordSum = 0;
        for (int i = 0; i < split.vertices.Count; i++)
        {
            Vector3 v = split.vertices[i];
            Assert.True(curve.DistanceTo(v) < 1e-5, $"{name}: vertex {i} is off the curve by {curve.DistanceTo(v)}");
            if (i > 0)
            {
                double chord = (D3.From(v) - D3.From(split.vertices[i - 1])).Length;
                // The spacing rule has a 0.1% allowance for rounding. The last vertex is exempt,
                // because the road's end must be kept however close the vertex before it lies.
                Assert.True(chord >= minVertexDst * 0.999 || i == split.vertices.Count - 1, $"{name}: vertices {i - 1} and {i} are {chord} apart");
                chordSum += chord;
            }
            Near.Equal(chordSum, split.cumulativeLength[i], 1e-3, $"{name}: length at vertex {i}");
            Assert.Equal(1f, split.tangents[i].Length(), 1e-5f);
            Assert.True(D3.AngleDegrees(curve.DirectionNear(v), D3.From(split.tangents[i])) < 0.02, $"{name}: tangent {i}");
        }
        Near.Equal(curve.Length, split.cumulativeLength[^1], curve.Length * 2e-5, $"{name}: total length");

        var polyline = new Polyline(split.vertices);
        // Vertices lying on the curve do not prove a good fit, since a bend between two of them
        // could be cut off. So the dense curve's points are measured against the polyline as well.
        double worst = curve.Points.Max(p => polyline.DistanceTo(p));
        Assert.True(worst < 0.02, $"{name}: the curve strays {worst} from the polyline");

        // The bounds must match the kept vertices exactly, with no tolerance.
        var min = new Vector3(split.vertices.Min(v => v.X), split.vertices.Min(v => v.Y), split.vertices.Min(v => v.Z));
        var max = new Vector3(split.vertices.Max(v => v.X), split.vertices.Max(v => v.Y), split.vertices.Max(v => v.Z));
        Assert.Equal(min, split.minMax.Min);
        Assert.Equal(max, split.minMax.Max);
    }

    public static TheoryData<Vector3[]> StraightLines => new()
    {
        { Roads.Straight(30f) },
        { new[] { new Vector3(1, 2, 3), new Vector3(11, -4, 20) } },
        { new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 25), new Vector3(0, 0, 26) } },
    };

    /// <summary>
    /// Inner anchors on a straight line add no vertex: the third line has four anchors, yet it
    /// gives two vertices and a length of 26.
    /// </summary>
    [Theory]
    [MemberData(nameof(StraightLines))]
    public void AStraightPathKeepsOnlyItsEnds(Vector3[] anchors)
    {
        var bezier = new BezierPath(anchors);

        VertexPathUtility.PathSplitData split = VertexPathUtility.SplitBezierPathByAngleError(bezier, 0.3f, 1f, 10f);

        Assert.Equal(new[] { anchors[0], anchors[^1] }, split.vertices);
        Assert.Equal((double)(anchors[^1] - anchors[0]).Length(), split.cumulativeLength[1], 4);
        // The map still has an entry for each anchor, including those that got no vertex of their
        // own.
        Assert.Equal(anchors.Length, split.anchorVertexMap.Count);
    }
}
