/*
 * Checks how BezierPath places automatic control points, counts points and segments on open and
 * closed paths, clamps segment indices, bounds its curve and handles planar spaces or too few
 * anchors. Control points are worked out again here from the anchors, and the bounds are held
 * against a DenseCurve sampled from the path's own points. Each test builds its own path, so no
 * order between them matters.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class BezierPathTests
{
    public static TheoryData<Vector3[], bool> AnchorLists => new()
    {
        { new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 10), new Vector3(-4, 2, 22), new Vector3(1, -1, 30), new Vector3(5, 0, 41) }, false },
        { new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 8), new Vector3(-1, 3, 15) }, false },
        { new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 2, 10), new Vector3(0, 0, 10) }, true },
    };

    /// <summary>
    /// Every anchor's controls lie on the line that halves the angle to its neighbours, at 0.3 of
    /// the neighbour distance; an open path's outer controls sit halfway to the next control.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorLists))]
    public void AutomaticControlPointsFollowTheNeighbours(Vector3[] anchors, bool closed)
    {
        var path = new BezierPath(anchors, closed);
        int k = anchors.Length;

        // Closing adds two controls for the segment back to the start: 5 open anchors give 13
        // points and 4 segments, 4 closed ones give 12 points and 4 segments.
        Assert.Equal(closed ? 3 * k : 3 * k - 2, path.NumPoints);
        Assert.Equal(k, path.NumAnchorPoints);
        Assert.Equal(closed ? k : k - 1, path.NumSegments);
        Assert.Equal(BezierPath.ControlMode.Automatic, path.controlMode);
        Assert.All(path.perAnchorNormalsAngle, a => Assert.Equal(0f, a));

        var expected = new Vector3[path.NumPoints];
        for (int a = 0; a < k; a++)
        {
            expected[3 * a] = anchors[a];
            bool hasPrev = closed || a > 0, hasNext = closed || a < k - 1;
            if (!hasPrev || !hasNext)
                continue;
            Vector3 anchor = anchors[a], prev = anchors[(a + k - 1) % k], next = anchors[(a + 1) % k];
            // With prev along (-1, 0, 0) and next along (0, 0, 1), d is (-1, 0, -1) normalized. It
            // leans towards prev, so adding it gives the incoming control and subtracting it the
            // outgoing one, both on one line through the anchor.
            Vector3 d = Vector3.Normalize(Vector3.Normalize(prev - anchor) - Vector3.Normalize(next - anchor));
            expected[(3 * a - 1 + path.NumPoints) % path.NumPoints] = anchor + d * (prev - anchor).Length() * 0.3f;
            expected[3 * a + 1] = anchor - d * (next - anchor).Length() * 0.3f;
        }
        if (!closed)
        {
            // Has to follow the loop, which fills the inner controls these midpoints are taken
            // from.
            expected[1] = (expected[0] + expected[2]) / 2f;
            expected[^2] = (expected[^1] + expected[^3]) / 2f;
        }
        for (int i = 0; i < expected.Length; i++)
            Near.Equal(expected[i], path[i], 1e-5f, $"point {i}");
    }

    [Fact]
    public void TwoAnchorsGetControlsAQuarterOfTheWayAlongTheChord()
    {
        var a0 = new Vector3(1, 2, 3);
        var a1 = new Vector3(9, -2, 19);
        var path = new BezierPath(new[] { a0, a1 });

        Assert.Equal(4, path.NumPoints);
        // The chord is (8, -4, 16), so the controls are (3, 1, 7) and (7, -1, 15).
        Near.Equal(a0 + (a1 - a0) * 0.25f, path[1], 1e-6f);
        Near.Equal(a1 + (a0 - a1) * 0.25f, path[2], 1e-6f);
    }

    [Fact]
    public void SegmentsAreReadWithTheirIndexClamped()
    {
        var path = new BezierPath(Roads.Wavy(anchors: 4));

        // Four open anchors make segments 0 to 2, so -1 reads segment 0 and 7 reads segment 2,
        // which starts at point 6.
        Assert.Equal(new[] { path[0], path[1], path[2], path[3] }, path.GetPointsInSegment(-1));
        Assert.Equal(new[] { path[6], path[7], path[8], path[9] }, path.GetPointsInSegment(2));
        Assert.Equal(new[] { path[6], path[7], path[8], path[9] }, path.GetPointsInSegment(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoAnchorsLeaveAnEmptyPathThatCannotBeSplit(int count)
    {
        var sink = new MemoryLogSink();
        var path = new BezierPath(Enumerable.Repeat(new Vector3(1, 2, 3), count), false, PathSpace.xyz, new Log(sink));

        // Construction only logs the error and leaves no points; the exception comes later, from
        // the split.
        Assert.Equal(0, path.NumPoints);
        Assert.Contains(sink.Lines, l => l.Severity == LogSeverity.Error && l.Message == "Path requires at least 2 anchor points.");
        Assert.Throws<ArgumentException>(() => VertexPathUtility.SplitBezierPathByAngleError(path, 0.3f, 1f, 10f));
    }

    [Fact]
    public void BoundsHugTheCurveItself()
    {
        var path = new BezierPath(Roads.Wavy(hills: 3f));
        (D3 min, D3 max) = new DenseCurve(path.points).Extremes();

        Bounds bounds = path.PathBounds;

        // Controls can lie off the curve, so a box drawn around them could be too large. The
        // tolerance leaves room for extremes falling between samples.
        Near.Equal(min.ToVector3(), bounds.Min, 1e-3f, "min");
        Near.Equal(max.ToVector3(), bounds.Max, 1e-3f, "max");
    }

    [Fact]
    public void PlanarSpacesFlattenTheAnchors()
    {
        var path = new BezierPath(Roads.Wavy(hills: 3f), false, PathSpace.xz);

        Assert.All(path.points, p => Assert.Equal(0f, p.Y));
        Assert.Equal(PathSpace.xz, path.Space);
    }
}
