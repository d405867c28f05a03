using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Road;

/// <summary>Paths and road builders for the road tests.</summary>
internal static class RoadFixtures
{
    /// <summary>A straight path of exactly two vertices along +z: its normal is +x and its up is +y.</summary>
    public static VertexPath TwoVertices(TestWorld world, float length = 10f, float y = 0f)
    {
        var path = new VertexPath(new BezierPath(new[] { new Vector3(0f, y, 0f), new Vector3(0f, y, length) }), world.Runtime.CreateObject("path").Transform, 0.3f, 1f);
        Assert.Equal(2, path.NumPoints);
        return path;
    }

    public static VertexPath Winding(TestWorld world, bool closed = false, float hills = 0f) =>
        new(new BezierPath(Roads.Wavy(hills, 6), closed), world.Runtime.CreateObject("path").Transform, 0.3f, 1f);

    /// <summary>A path of one vertex, which a split never makes but a hand-made polyline can be.</summary>
    public static VertexPath OneVertex(TestWorld world)
    {
        var split = new VertexPathUtility.PathSplitData();
        split.vertices.Add(Vector3.Zero);
        split.tangents.Add(Vector3.UnitZ);
        split.cumulativeLength.Add(0f);
        split.anchorVertexMap.Add(0);
        split.minMax.AddValue(Vector3.Zero);
        return new VertexPath(new BezierPath(Roads.Straight(1f)), split, world.Runtime.CreateObject("path").Transform);
    }

    public static RoadMeshCreatorVertexPath Builder(TestWorld world, VertexPath path, string name = "road")
    {
        RoadMeshCreatorVertexPath road = world.Runtime.CreateObject(name).AddComponent<RoadMeshCreatorVertexPath>();
        road.vertexPath = path;
        return road;
    }
}
