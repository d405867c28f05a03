using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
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
    public static VertexPath OneVertex(TestWorld world) => StraightPolyline(world, 1);

    /// <summary>A straight polyline along +z of <paramref name="count"/> vertices two units apart (normal +x, up +y).</summary>
    public static VertexPath StraightPolyline(TestWorld world, int count, string name = "path")
    {
        var split = new VertexPathUtility.PathSplitData();
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(0f, 0f, 2f * i);
            split.vertices.Add(p);
            split.tangents.Add(Vector3.UnitZ);
            split.cumulativeLength.Add(2f * i);
            split.minMax.AddValue(p);
        }
        split.anchorVertexMap.AddRange(new[] { 0, count - 1 });
        return new VertexPath(new BezierPath(Roads.Straight(2f * (count - 1) + 1f)), split, world.Runtime.CreateObject(name).Transform);
    }

    /// <summary>A holder whose path already exists, for components that read a <see cref="Path"/>.</summary>
    public static TestPathHolder Holder(TestWorld world, VertexPath path)
    {
        TestPathHolder holder = world.Runtime.CreateObject("holder").AddComponent<TestPathHolder>();
        holder.vertexPath = path;
        return holder;
    }

    /// <summary>A profile mesh whose vertices 0, 3, 5, 7 ... carry the given points; the others are filler.</summary>
    public static Mesh Profile(params Vector2[] points)
    {
        var vertices = new List<Vector3>();
        for (int i = 0; i < points.Length; i++)
        {
            while (vertices.Count < (i == 0 ? 0 : 1 + 2 * i))
                vertices.Add(new Vector3(99f, 99f, 0f));
            vertices.Add(new Vector3(points[i], 0f));
        }
        return new Mesh("profile") { Vertices = vertices.ToArray() };
    }

    public static RoadMeshCreatorVertexPath Builder(TestWorld world, VertexPath path, string name = "road")
    {
        RoadMeshCreatorVertexPath road = world.Runtime.CreateObject(name).AddComponent<RoadMeshCreatorVertexPath>();
        road.vertexPath = path;
        return road;
    }
}
