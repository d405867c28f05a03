using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// One road mesh build for 100 units of generated road: slab with caps, sidewalk boxes, collision
/// strip and materials, as a generator triggers it once per path of a layout.
/// </summary>
[MemoryDiagnoser]
public class RoadBenchmarks
{
    private RoadMeshCreatorVertexPath _road = null!;
    private VertexPath _path = null!;
    private Mesh _slab = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // A noise-walk-like road: a point every 5 units along x, drifting sideways and over low hills.
        Vector3[] points = Enumerable.Range(0, 21)
            .Select(i => new Vector3(i * 5f, 1.5f * MathF.Sin(i * 0.7f), 6f * MathF.Sin(i * 0.45f)))
            .ToArray();
        SceneObject holder = runtime.CreateObject("road");
        float scale = 100f / new VertexPath(new BezierPath(points), holder.Transform, 0.3f, 1f).length;
        _path = new VertexPath(new BezierPath(points.Select(p => p * scale)), holder.Transform, 0.3f, 1f);
        _road = holder.AddComponent<RoadMeshCreatorVertexPath>();
        _road.vertexPath = _path;
        _road.roadWidth = 5f;
        _road.useCollider = true;
        _road.planXZ = true;
        _road.roadMaterial = new Material("road");
        _road.undersideMaterial = new Material("underside");
        _road.walkSideMaterial = new Material("walk");
        _slab = new Mesh();
        Console.WriteLine($"// road length {_path.length:F1} units, {_path.NumPoints} vertices");
    }

    [Benchmark]
    public void RoadMeshPer100Units() => _road.Initialized();

    [Benchmark]
    public float RoadSlabPer100Units() => RoadSlab.Build(_slab, _path, 5f, 0.15f, true, -1f);
}
