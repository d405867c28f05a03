/*
 * Checks VertexPath lookups by time, by distance and by nearest point against answers worked out
 * separately. The constructor builds one wavy road and a Polyline over that road's own vertices,
 * and position tests compare the two. The rotation test uses a DenseCurve over the Bézier points
 * instead, and tests that need another shape build their own path in the same TestWorld. xUnit
 * makes a new instance for each test case, so no road is carried over between them.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class VertexPathQueryTests
{
    private readonly TestWorld _world = new();
    private readonly VertexPath _road;
    private readonly Polyline _reference;

    public VertexPathQueryTests()
    {
        _road = new VertexPath(new BezierPath(Roads.Wavy()), _world.Runtime.CreateObject("road").Transform, 0.3f, 1f);
        // The reference holds local points, so it can be compared with the road's results only
        // while the road object stays unmoved and unrotated.
        _reference = new Polyline(_road.localPoints);
    }

    /// <summary>
    /// Loop keeps the fraction, so -0.25 becomes 0.75 and exactly 1 becomes 0. Reverse folds back
    /// at the ends, so 1.25 becomes 0.75 and -0.25 becomes 0.25. Stop clamps to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(1f, EndOfPathInstruction.Stop, 1f)]
    [InlineData(1f, EndOfPathInstruction.Loop, 0f)]
    [InlineData(1f, EndOfPathInstruction.Reverse, 1f)]
    [InlineData(-0.25f, EndOfPathInstruction.Loop, 0.75f)]
    [InlineData(-0.25f, EndOfPathInstruction.Stop, 0f)]
    [InlineData(-0.25f, EndOfPathInstruction.Reverse, 0.25f)]
    [InlineData(1.25f, EndOfPathInstruction.Reverse, 0.75f)]
    [InlineData(1.25f, EndOfPathInstruction.Stop, 1f)]
    [InlineData(1.25f, EndOfPathInstruction.Loop, 0.25f)]
    [InlineData(2.6f, EndOfPathInstruction.Loop, 0.6f)]
    [InlineData(-1.5f, EndOfPathInstruction.Loop, 0.5f)]
    [InlineData(1.75f, EndOfPathInstruction.Reverse, 0.25f)]
    [InlineData(0.4f, EndOfPathInstruction.Stop, 0.4f)]
    public void TimesOutsideThePathFollowTheEndOfPathInstruction(float t, EndOfPathInstruction eop, float expectedTime)
    {
        Vector3 expected = _reference.PointAt(expectedTime * _reference.Length);

        Near.Equal(expected, _road.GetPointAtTime(t, eop), 1e-3f, "by time");
        float dst = t * _road.length;
        Near.Equal(expected, _road.GetPointAtDistance(dst, out float time01, eop), 1e-3f, "by distance");
        // The reported time is the raw ratio, neither wrapped nor clamped: 1.25 lengths give about
        // 1.25 under all three instructions. The exact comparison relies on the same single
        // division on both sides.
        Assert.Equal(dst / _road.length, time01);
        Near.Equal(expected, _road.GetPointAtDistance(dst, eop), 1e-3f, "by distance without the time");
    }

    [Fact]
    public void TheEndsOfThePathAreItsEndVertices()
    {
        Vector3 first = _road.localPoints[0], last = _road.localPoints[^1];

        Near.Equal(last, _road.GetPointAtTime(1f, EndOfPathInstruction.Stop), 1e-5f);
        // Loop turns time 1 into 0, so the end of the road reads as its first vertex, with no
        // interpolation error to allow for.
        Assert.Equal(first, _road.GetPointAtTime(1f, EndOfPathInstruction.Loop));
        Near.Equal(last, _road.GetPointAtDistance(_road.length + 7f, out float time01, EndOfPathInstruction.Stop), 1e-5f);
        Assert.True(time01 > 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VertexAccessorsOutsideThePathFail(bool pastTheEnd)
    {
        int index = pastTheEnd ? _road.NumPoints : -1;

        Assert.Throws<IndexOutOfRangeException>(() => _road.GetPoint(index));
        Assert.Throws<IndexOutOfRangeException>(() => _road.GetTangent(index));
        Assert.Throws<IndexOutOfRangeException>(() => _road.GetNormal(index));
    }

    /// <summary>Lookups anywhere along the road, including exactly at every vertex's time, land where walking the polyline lands.</summary>
    [Fact]
    public void LookupsByTimeWalkThePolyline()
    {
        // The even samples run from 0 to 1 inclusive. The vertex times are added because a lookup
        // there falls on the border between two segments, where the search for the right one is
        // easiest to get wrong.
        IEnumerable<float> samples = Enumerable.Range(0, 997).Select(i => i / 996f).Concat(_road.times);
        foreach (float t in samples)
        {
            Vector3 expected = _reference.PointAt(t * _reference.Length);
            Near.Equal(expected, _road.GetPointAtTime(t, EndOfPathInstruction.Stop), 1e-3f, $"t {t}");
        }
        // Here the vertices are compared directly, without the polyline, which also checks that
        // times and localPoints line up index by index.
        for (int i = 0; i < _road.NumPoints; i++)
            Near.Equal(_road.localPoints[i], _road.GetPointAtTime(_road.times[i], EndOfPathInstruction.Stop), 1e-4f, $"vertex {i}");
    }

    /// <summary>
    /// The path's rotation looks along the road with its local up on the sideways normal; rolled by
    /// 90 degrees about its forward axis it stands upright on a level road with its right on the normal.
    /// </summary>
    [Fact]
    public void RotationsLookAlongTheRoadAndStandUprightOnceRolled()
    {
        // Built from the control points and not from the road's vertices, so the expected
        // direction does not inherit the split's approximation.
        var curve = new DenseCurve(new BezierPath(Roads.Wavy()).points);
        Quaternion roll = Rotation.Euler(0f, 0f, 90f);
        // Between vertices the tangents are interpolated, so they may stray from the curve by up to about twice the split's 0.3 degrees.
        for (float dst = 0f; dst < _road.length; dst += 3.7f)
        {
            Vector3 point = _road.GetPointAtDistance(dst, EndOfPathInstruction.Stop);
            D3 along = curve.DirectionNear(point);
            // Up cross along gives the sideways direction and keeps it horizontal: for a road
            // along +z it is +x.
            D3 side = new D3(0, 1, 0).Cross(along).Normalized;
            Quaternion rotation = _road.GetRotationAtDistance(dst, EndOfPathInstruction.Stop);
            // The roll acts first, in the road's own frame: it carries local right onto local up,
            // which the path's rotation then carries onto the normal.
            Quaternion upright = rotation * roll;

            Assert.True(D3.AngleDegrees(along, D3.From(_road.GetDirectionAtDistance(dst, EndOfPathInstruction.Stop))) < 1, $"direction at {dst}");
            Assert.True(D3.AngleDegrees(side, D3.From(_road.GetNormalAtDistance(dst, EndOfPathInstruction.Stop))) < 1, $"normal at {dst}");
            Near.Equal(VectorMath.Up, _road.GetUp(dst / _road.length, EndOfPathInstruction.Stop), 1e-4f, $"up at {dst}");
            Near.Equal(along.ToVector3(), rotation.Rotate(VectorMath.Forward), 2e-2f, $"forward at {dst}");
            Near.Equal(side.ToVector3(), rotation.Rotate(VectorMath.Up), 2e-2f, $"rotation's up at {dst}");
            Near.Equal(VectorMath.Up, upright.Rotate(VectorMath.Up), 1e-4f, $"rolled up at {dst}");
            Near.Equal(side.ToVector3(), upright.Rotate(VectorMath.Right), 2e-2f, $"rolled right at {dst}");
            Near.Equal(along.ToVector3(), upright.Rotate(VectorMath.Forward), 2e-2f, $"rolled forward at {dst}");
        }
    }

    /// <summary>
    /// The expected lifts equal height × |sin(dst × step)|. Row four gives 1 × |sin(π/4 × 2)| = 1.
    /// In row three the sine is -1 yet the lift is +1, so the arc rises above the road there too.
    /// </summary>
    [Theory]
    [InlineData(MathF.PI / 2f, 2f, 1f, 2f)]
    [InlineData(MathF.PI, 2f, 1f, 0f)]
    [InlineData(3f * MathF.PI / 2f, 1f, 1f, 1f)]
    [InlineData(MathF.PI / 4f, 1f, 2f, 1f)]
    [InlineData(1f, 1.5f, 1f, 1.2622065f)]
    [InlineData(40f, 0.5f, 0.3f, 0.26828646f)]
    public void PingPongLiftsThePointOnArcsAboveTheRoad(float dst, float height, float step, float expectedLift)
    {
        Vector3 expected = _reference.PointAt(dst) + VectorMath.Up * expectedLift;

        Near.Equal(expected, _road.GetPointAtDistanceModePingPong(dst, height, step, out float time01, EndOfPathInstruction.Stop), 1e-4f);
        Assert.Equal(dst / _road.length, time01);
        Near.Equal(expected, _road.GetPointAtDistanceModePingPong(dst, height, step, EndOfPathInstruction.Stop), 1e-4f);
    }

    /// <summary>
    /// Two of three legs of a U are exactly as near to the query point as the first: the earliest
    /// segment wins, so the answer is on the first leg.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f)]
    [InlineData(5f, 3f, 5f)]
    public void AClosestPointTiePicksTheEarlierSegment(float x, float y, float z)
    {
        // The split is written by hand to get exact ties: three legs of 10 units, along x = 0, z =
        // 10 and x = 10. The point (5, 0, 5) is 5 away from each; raising it to y = 3 makes each
        // distance √34, still equal. The Bézier path passed along has a different shape, and the
        // expected answers follow the split.
        var split = new VertexPathUtility.PathSplitData();
        split.vertices.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) });
        split.tangents.AddRange(new[] { VectorMath.Forward, VectorMath.Right, VectorMath.Right, VectorMath.Back });
        split.cumulativeLength.AddRange(new[] { 0f, 10f, 20f, 30f });
        split.anchorVertexMap.AddRange(new[] { 0, 3 });
        split.vertices.ForEach(split.minMax.AddValue);
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) }), split, _world.Runtime.CreateObject("u").Transform);
        var query = new Vector3(x, y, z);

        Near.Equal(new Vector3(0, 0, 5), path.GetClosestPointOnPath(query), 1e-6f);
        Assert.Equal(5f, path.GetClosestDistanceAlongPath(query), 1e-6f);
        Assert.Equal(5f / 30f, path.GetClosestTimeOnPath(query), 1e-6f);
    }

    [Fact]
    public void ClosestPointsMatchABruteForceSearch()
    {
        // The hills make height vary, so a search that ignored y would disagree with the
        // reference.
        var hilly = new VertexPath(new BezierPath(Roads.Wavy(hills: 4f)), _world.Runtime.CreateObject("hilly").Transform, 0.3f, 1f);
        var reference = new Polyline(hilly.localPoints);
        for (float dst = 0.5f; dst < hilly.length; dst += 2.9f)
        {
            Vector3 onRoad = hilly.GetPointAtDistance(dst, EndOfPathInstruction.Stop);
            foreach (Vector3 offset in new[] { Vector3.Zero, new Vector3(2.5f, 1f, -0.7f), new Vector3(-3f, -0.5f, 1.2f) })
            {
                Vector3 query = onRoad + offset;
                // Time and point are both derived from this one distance, so the three queries
                // below must agree on the same nearest place.
                double expected = reference.ClosestDistance(query);

                Near.Equal(expected, hilly.GetClosestDistanceAlongPath(query), 1e-3, $"distance near {dst}");
                Near.Equal(expected / reference.Length, hilly.GetClosestTimeOnPath(query), 1e-5, $"time near {dst}");
                Near.Equal(reference.PointAt(expected), hilly.GetClosestPointOnPath(query), 1e-3f, $"point near {dst}");
            }
            // Without an offset the search must return the distance the point came from, which
            // works only where the road does not meet itself.
            Near.Equal(dst, hilly.GetClosestDistanceAlongPath(onRoad), 1e-3, $"round trip at {dst}");
        }
    }

    /// <summary>
    /// Kept in a static array and read by index, so looping over the instructions allocates nothing
    /// inside the measured block.
    /// </summary>
    private static readonly EndOfPathInstruction[] Instructions = { EndOfPathInstruction.Loop, EndOfPathInstruction.Reverse, EndOfPathInstruction.Stop };

    /// <summary>
    /// A query that allocated would show in every round; the smallest round is taken because the
    /// runtime itself allocates a little on this thread now and then while it recompiles hot methods.
    /// </summary>
    [Fact]
    public void QueriesAllocateNothing()
    {
        Vector3 near = new(3f, 1f, 40f);
        // Adding up the results keeps the calls from being optimised away; the last assertion
        // reads the sum.
        float sink = 0f;
        long fewest = long.MaxValue;
        for (int round = 0; round < 6; round++)
        {
            // This counter covers only the current thread and never goes down, so parallel tests
            // and garbage collections do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // Distances run from -20 to about 133, so the handling of places before the start
                // is measured too.
                float d = i * 0.77f - 20f;
                for (int e = 0; e < Instructions.Length; e++)
                {
                    EndOfPathInstruction eop = Instructions[e];
                    sink += _road.GetPointAtDistance(d, eop).X + _road.GetPointAtDistance(d, out float t, eop).Y + t;
                    sink += _road.GetRotationAtDistance(d, eop).W + _road.GetDirectionAtDistance(d, eop).X + _road.GetNormalAtDistance(d, eop).Z;
                    sink += _road.GetUp(d / _road.length, eop).Y + _road.GetPointAtDistanceModePingPong(d, 1f, 1f, eop).Y;
                }
                sink += _road.GetClosestDistanceAlongPath(near + new Vector3(0, 0, i)) + _road.GetClosestTimeOnPath(near) + _road.GetClosestPointOnPath(near).X;
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.True(float.IsFinite(sink));
    }
}
