/*
 * Checks the normals that VertexPath lays along a road: how they are carried along a 3D curve, how
 * they lie on a planar path, and how the global angle and the flip turn them. Roads builds the
 * anchors, BezierPath makes the curve and VertexPath samples it. The expected directions are
 * worked out here from the tangents, for 3D roads with the help of a much denser sampling.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class NormalsTests
{
    private readonly Transform _holder = new TestWorld().Runtime.CreateObject("holder").Transform;

    public static TheoryData<string> Roads3D => new() { "flat", "hilly", "helix" };

    /// <summary>
    /// A name other than the first two gives the helix.
    /// </summary>
    private static Vector3[] Road(string name) => name switch
    {
        "flat" => Roads.Wavy(),
        "hilly" => Roads.Wavy(hills: 4f),
        _ => Roads.Helix(),
    };

    /// <summary>
    /// The normals are the rotation-minimising frame of the curve: the first one sideways of world
    /// up, then carried along the curve without twisting. The reference carries it along a dense
    /// Bernstein sampling by projection, which converges to the same frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads3D))]
    public void NormalsAreTheRotationMinimisingFrame(string name)
    {
        Vector3[] anchors = Road(name);
        var path = new VertexPath(new BezierPath(anchors), _holder, 0.3f, 1f);
        IReadOnlyList<D3> dense = new DenseCurve(new BezierPath(anchors).points, 4000).Points;

        // Up crossed with the tangent points to the right: a tangent along Z gives a normal along
        // X.
        D3 carried = new D3(0, 1, 0).Cross(D3.From(path.localTangents[0])).Normalized;
        int j = 0;
        for (int i = 0; i < path.NumPoints; i++)
        {
            D3 vertex = D3.From(path.localPoints[i]);
            // Moves to the dense point nearest the vertex. The index never goes back, so vertices
            // and dense points must run in the same order.
            while (j + 1 < dense.Count && (dense[j + 1] - vertex).Length <= (dense[j] - vertex).Length)
            {
                D3 step = (dense[j + 1] - dense[j]).Normalized;
                // Removing the part along the step and rescaling tilts the normal with the curve
                // without spinning it about the tangent.
                carried = (carried - step * carried.Dot(step)).Normalized;
                j++;
            }
            D3 tangent = D3.From(path.localTangents[i]);
            // The last dense step is not quite parallel to the vertex's tangent, so one more
            // projection is needed before comparing.
            carried = (carried - tangent * carried.Dot(tangent)).Normalized;
            D3 normal = D3.From(path.localNormals[i]);

            Assert.Equal(1.0, normal.Length, 5);
            Assert.True(Math.Abs(normal.Dot(tangent)) < 1e-5, $"{name}: normal {i} is not across the road");
            Assert.True(D3.AngleDegrees(carried, normal) < 0.05, $"{name}: normal {i} is {D3.AngleDegrees(carried, normal)} degrees off the frame");
            if (name == "flat")
                Assert.True(D3.AngleDegrees(new D3(0, 1, 0).Cross(tangent), normal) < 1e-3, $"flat road: normal {i} is not level");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlanarPathsLayTheirNormalsBesideTheTangent(bool flip)
    {
        var bezier = new BezierPath(Roads.Wavy(hills: 4f), false, PathSpace.xz) { flipNormals = flip };

        var path = new VertexPath(bezier, _holder, 0.3f, 1f);

        for (int i = 0; i < path.NumPoints; i++)
        {
            // Up crossed with a tangent (x, y, z) is (z, 0, -x), so the expected normal stays
            // level even where the tangent climbs.
            Vector3 level = Vector3.Normalize(Vector3.Cross(VectorMath.Up, path.localTangents[i]));
            Near.Equal(flip ? -level : level, path.localNormals[i], 1e-5f, $"normal {i}");
        }
    }

    [Theory]
    [InlineData(30f, false, 30f)]
    [InlineData(-45f, false, -45f)]
    [InlineData(0f, true, 180f)]
    [InlineData(400f, false, 40f)]
    public void GlobalTwistAndFlipTurnEveryNormalAboutItsTangent(float globalAngle, bool flip, float expectedDegrees)
    {
        var plain = new VertexPath(new BezierPath(Roads.Wavy(hills: 4f)), _holder, 0.3f, 1f);
        // Same anchors and spacing as the plain path, so vertex i is the same place on both.
        var bezier = new BezierPath(Roads.Wavy(hills: 4f)) { globalNormalsAngle = globalAngle, flipNormals = flip };

        var twisted = new VertexPath(bezier, _holder, 0.3f, 1f);

        for (int i = 0; i < plain.NumPoints; i++)
        {
            float angle = VectorMath.SignedAngle(plain.localNormals[i], twisted.localNormals[i], plain.localTangents[i]);
            // Measured angles stay within half a turn, so a twist of 400 degrees shows as 400 -
            // 360 = 40.
            Assert.Equal(Mathf.DeltaAngle(0f, expectedDegrees), Mathf.DeltaAngle(0f, angle), 0.01f);
        }
    }
}
