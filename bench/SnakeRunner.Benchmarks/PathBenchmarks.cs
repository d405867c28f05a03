/*
 * Times the splitting of a Bezier road into vertices, and three queries on the resulting path.
 * Setup builds one road and draws the distances and probe points from a seeded source, so the
 * query benchmarks meet the same inputs on every call. Each query benchmark returns the sum of its
 * answers, which keeps the calls from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The cost of turning a level-sized road into a vertex path, and of the per-frame queries that
/// followers, pickups and meshes make on it. Query benchmarks report the cost of one call.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    /// <summary>
    /// Length of both input arrays and the OperationsPerInvoke of the query benchmarks, and the two
    /// must agree: BenchmarkDotNet divides by it, so a loop of 50 µs is reported as 50 ns per call.
    /// </summary>
    private const int QueriesPerInvoke = 1000;

    private BezierPath _bezier = null!;
    private VertexPath _path = null!;
    private float[] _distances = null!;
    private Vector3[] _probes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A generated road: anchors every 10 units, winding on two overlapping waves and rolling over gentle hills.
        Vector3[] anchors = Enumerable.Range(0, 96)
            .Select(i =>
            {
                // The 96 anchors run from z = 0 to 950, with x inside ±33 (25 + 8) and the height
                // inside ±4.
                float z = i * 10f;
                return new Vector3(25f * MathF.Sin(z / 90f) + 8f * MathF.Sin(z / 23f), 4f * MathF.Sin(z / 60f), z);
            })
            .ToArray();
        _bezier = new BezierPath(anchors);
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        _path = new VertexPath(_bezier, runtime.CreateObject("road").Transform, 0.3f, 1f);

        var random = new RandomSource(7);
        _distances = new float[QueriesPerInvoke];
        _probes = new Vector3[QueriesPerInvoke];
        for (int i = 0; i < QueriesPerInvoke; i++)
        {
            _distances[i] = random.Range(0f, _path.length);
            _probes[i] = _path.GetPointAtDistance(random.Range(0f, _path.length), EndOfPathInstruction.Stop)
                + _path.GetNormalAtDistance(_distances[i], EndOfPathInstruction.Stop) * random.Range(-4.4f, 4.4f);
        }
        Console.WriteLine($"// road length {_path.length:F1} units, {_path.NumPoints} vertices, {_bezier.NumAnchorPoints} anchors");
    }

    [Benchmark]
    public VertexPathUtility.PathSplitData Split() => VertexPathUtility.SplitBezierPathByAngleError(_bezier, 0.3f, 1f, 10f);

    [Benchmark(OperationsPerInvoke = QueriesPerInvoke)]
    public Vector3 GetPointAtDistance()
    {
        Vector3 sum = Vector3.Zero;
        foreach (float d in _distances)
            sum += _path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerInvoke)]
    public Quaternion GetRotationAtDistance()
    {
        // The sum is not a meaningful rotation; it only makes use of each result.
        Quaternion sum = default;
        foreach (float d in _distances)
            sum += _path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerInvoke)]
    public float GetClosestDistanceAlongPath()
    {
        float sum = 0f;
        foreach (Vector3 p in _probes)
            sum += _path.GetClosestDistanceAlongPath(p);
        return sum;
    }
}
