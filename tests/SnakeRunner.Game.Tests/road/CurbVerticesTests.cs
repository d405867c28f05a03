/*
 * Checks which profile and path vertices CurbVertices reads and the positions and triangles of the
 * meshes it builds, both called directly and through RoadMeshCreatorVertexPath. Most of the
 * expected coordinates can be worked out by hand, because the paths are straight with vertices two
 * units apart along z. CreateWalkSideVerticesV2 returns an object holding both curbs in one mesh,
 * while the track variant leaves its results in fields of the builder.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Tests.Paths;
using static SnakeRunner.Game.Tests.Road.RoadFixtures;

namespace SnakeRunner.Game.Tests.Road;

public sealed class CurbVerticesTests
{
    private readonly TestWorld _world = new();

    /// <summary>Profile points, before scaling by 100: a foot below the origin and a top above it.</summary>
    private static readonly Vector2[] CurbPoints = { new(0.01f, 0.005f), new(-0.01f, 0.005f), new(-0.01f, -0.005f) };

    private CurbVertices Curbs(VertexPath path)
    {
        CurbVertices curbs = _world.Runtime.CreateObject("curb builder").AddComponent<CurbVertices>();
        curbs.pathCreator = Holder(_world, path);
        // Profile puts the points at vertices 0, 3 and 5 and filler at 99 elsewhere, so reading a
        // wrong vertex gives coordinates far off the road.
        curbs.curbMesh = Profile(CurbPoints);
        return curbs;
    }

    /// <summary>
    /// Vertex i lies at (i, -i), so each point shows which vertex it came from. Six vertices give
    /// points 0, 3 and 5, hence a width of 5 and a Center of -5.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    [InlineData(8, 4)]
    public void AProfileIsReadFromVerticesZeroThreeFiveAndSoOn(int vertexCount, int points)
    {
        var mesh = new Mesh { Vertices = Enumerable.Range(0, vertexCount).Select(i => new Vector3(i, -i, 0f)).ToArray() };
        ProTwoDShape shape = CurbVertices.CreateTwoDShape(mesh);
        int[] visited = { 0, 3, 5, 7 };
        Assert.Equal(visited.Take(points).Select(i => new Vector2(i, -i)), shape.Vertices);
        float max = visited[points - 1];
        Assert.Equal(max, shape.ShapeWidth);
        Assert.Equal(-max, shape.Center);
    }

    /// <summary>
    /// Even indices are taken, and for an even count the last of them gives way to the final
    /// vertex: 6 yields 0, 2, 5 and not 0, 2, 4. A count of 2 leaves just vertex 1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1 })]
    [InlineData(4, new[] { 0, 3 })]
    [InlineData(5, new[] { 0, 2, 4 })]
    [InlineData(6, new[] { 0, 2, 5 })]
    public void EachCurbUsesEverySecondVertexAndAlwaysTheLast(int count, int[] used)
    {
        Assert.Equal(used, CurbVertices.SweepVertices(count));

        SceneObject curbs = Curbs(StraightPolyline(_world, count)).CreateWalkSideVerticesV2(1.5f, 0.4f, 0.15f, 0.3f)!;
        Vector3[] v = curbs.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        Assert.Equal(2 * used.Length * 3, v.Length);
        // The first point of each section has z = 2 × its path vertex, so this list shows the
        // first curb's sections followed by the second's.
        float[] sectionZ = Enumerable.Range(0, 2 * used.Length).Select(section => v[3 * section].Z).ToArray();
        Assert.Equal(used.Concat(used).Select(i => 2f * i), sectionZ);
    }

    [Fact]
    public void StripFacesJoinConsecutiveCrossSections()
    {
        var faces = new List<int>();
        // Six vertices in sections of three leave one gap, filled by two quads of two triangles;
        // the open profile is not closed from point 2 back to 0.
        CurbVertices.StripFaces(0, 6, 3, faces);
        Assert.Equal(new[] { 0, 3, 4, 0, 4, 1, 1, 4, 5, 1, 5, 2 }, faces);
    }

    /// <summary>
    /// Both rows keep a rise of 0.95 from foot to top; setting onPlanXZ lowers the whole curb by
    /// 0.3, the last argument of the call.
    /// </summary>
    [Theory]
    [InlineData(false, -0.15f, 0.8f)]
    [InlineData(true, -0.45f, 0.5f)]
    public void BothCurbsAreTheSameProfileMovedAcrossTheRoad(bool onPlanXZ, float footY, float topY)
    {
        CurbVertices builder = Curbs(StraightPolyline(_world, 4));
        builder.onPlanXZ = onPlanXZ;
        builder.CurbMaterial = new Material("curb");
        SceneObject curbs = builder.CreateWalkSideVerticesV2(1.5f, 0.4f, 0.15f, 0.3f)!;
        Mesh mesh = curbs.GetComponent<MeshFilter>()!.Mesh!;

        Assert.Equal("Curbs", curbs.Name);
        Assert.Same(builder.CurbMaterial, curbs.GetComponent<MeshRenderer>()!.Material);
        // The profile is swept in reverse order: foot, top inside, top outside.
        Vector3[] firstSection = { new(1.9f, footY, 0f), new(1.9f, topY, 0f), new(1.1f, topY, 0f) };
        for (int curb = 0; curb < 2; curb++)
        {
            for (int section = 0; section < 2; section++)
            {
                for (int p = 0; p < 3; p++)
                {
                    // The second curb is shifted by -3, twice the offset of 1.5, and not mirrored.
                    // Four path vertices sweep to 0 and 3, so the second section is at z = 6.
                    Vector3 expected = firstSection[p] + new Vector3(-3f * curb, 0f, 6f * section);
                    Near.Equal(expected, mesh.Vertices[curb * 6 + section * 3 + p], 1e-4f, $"curb {curb} section {section} point {p}");
                }
            }
        }
        Assert.All(mesh.Uv, uv => Assert.Equal(0f, uv.Y));
        int[] one = { 0, 3, 4, 0, 4, 1, 1, 4, 5, 1, 5, 2 };
        Assert.Equal(one.Concat(one.Select(i => i + 6)), mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }

    [Fact]
    public void TheRoadBuilderPutsCurbsUnderItsHolderInsteadOfSidewalkBoxes()
    {
        VertexPath path = StraightPolyline(_world, 4);
        RoadMeshCreatorVertexPath road = Builder(_world, path);
        road.roadWidth = 2f;
        road.sideWalkWidht = 0.5f;
        road.sideWalkByCurbVertice = true;
        road.walkSideMaterial = new Material("walk");
        road.CreatePath();
        // The flag alone, with no curb builder set, produces neither boxes nor curbs.
        Assert.Null(road._meshHolderWalk);
        Assert.Null(road.meshHolderWalkRenderer);

        road._curbVertices = Curbs(path);
        road.CreatePath();
        Assert.Same(road._meshHolder!.Transform, road._cube!.Transform.Parent);
        Renderer renderer = road.meshHolderWalkRenderer!;
        Assert.Same(road._cube, renderer.SceneObject);
        Assert.Equal("walk", renderer.Material!.Name);
        Assert.NotSame(road.walkSideMaterial, renderer.Material);
        // The curb call gets roadWidth − 0.9 × sideWalkWidht as its offset and the sidewalk width as its profile scale.
        Vector3 foot = road._cube.GetComponent<MeshFilter>()!.Mesh!.Vertices[0];
        // After scaling by 100 the foot lies 1 outwards, so x is 1.55 + 0.5 × 1 = 2.05.
        Assert.Equal(2f - 0.45f + 0.5f, foot.X, 4);
        Assert.Null(road._meshHolderWalk);
    }

    [Fact]
    public void TheTrackVariantLaysCurbsJustOutsideBothTrackEdges()
    {
        CurbVertices builder = Curbs(StraightPolyline(_world, 3));
        builder.MeshToExtrude = Profile(new Vector2(2f, 0f), new Vector2(-2f, 0f));
        builder.CurbMesh = Profile(new Vector2(0.01f, 0.01f), new Vector2(-0.01f, 0.01f));
        builder.CreateTrackOnStar = true;
        // CreateTrackOnStar makes this step build the track, so the flag and both meshes must be
        // set before it.
        _world.Step();

        Assert.Equal(6, builder.proMesh!.Vertices.Count);
        Mesh mesh = builder.curbsMesh!;
        Assert.Same(mesh, builder.curb!.GetComponent<MeshFilter>()!.Mesh);
        for (int section = 0; section < 3; section++)
        {
            // The track edge at 2 plus the curb point's 0.01 × 100 gives 3; its y scales to 1 the
            // same way.
            Near.Equal(new Vector3(3f, 1f, 2f * section), mesh.Vertices[2 * section], 1e-4f, $"section {section} outer");
            Near.Equal(new Vector3(-3f, 1f, 2f * section), mesh.Vertices[2 * section + 1], 1e-4f, $"section {section} inner");
        }
        Assert.Equal(new[] { 0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3 }, mesh.Triangles);
    }

    [Fact]
    public void WithoutAPathTheTrackVariantOnlyLogs()
    {
        CurbVertices builder = _world.Runtime.CreateObject("curb builder").AddComponent<CurbVertices>();
        builder.CreateTrack();
        Assert.Null(builder.curb);
        Assert.True(_world.LogLines.Contains("SPLICE CREATOR: There is no spline."));
        Assert.Null(builder.CreateWalkSideVerticesV2(1f, 1f, 1f, 1f));
    }
}
