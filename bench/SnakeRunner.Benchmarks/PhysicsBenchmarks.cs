using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The cost of the physics stage of a frame with one head running to and fro beside a road of static
/// walls: it should not grow with the number of walls, and should allocate nothing. The stage is
/// stepped on its own so the rest of the frame (the behaviour passes) does not blur the figure.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private Transform _head = null!;
    private float _z;
    private float _direction = 1f;

    [Params(100, 1000, 10000)]
    public int Walls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        for (int i = 0; i < Walls; i++)
        {
            SceneObject wall = _runtime.CreateObject("Wall" + i);
            wall.Position = new Vector3(i % 2 == 0 ? -3f : 3f, 1f, i * 2f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 0.2f) });
        }
        SceneObject road = _runtime.CreateObject("Road");
        road.Position = new Vector3(0f, -0.5f, Walls);
        road.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, Walls * 2f + 10f) });
        SceneObject head = _runtime.CreateObject("Head");
        head.Position = new Vector3(0f, 0.25f, 0f);
        head.AddComponent(new SphereCollider { Radius = 0.25f });
        _head = head.Transform;
        _physics = PhysicsWorld.Of(_runtime);
        _runtime.Step(1f / 30f);
        // Warm up past registration and the first contacts so the measured frames are steady state.
        for (int i = 0; i < 60; i++)
            Frame();
    }

    [Benchmark]
    public void FrameWithOneMovingHead() => Frame();

    private void Frame()
    {
        _z += _direction * 25f / 30f;
        if (_z is > 40f or < 0f)
            _direction = -_direction;
        _head.Position = new Vector3(0f, 0.25f, _z);
        _physics.Step(1f / 30f);
    }
}
