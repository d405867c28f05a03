using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// One frame of the crowd's placement (trail recording, the walk back along it, the cut, and moving
/// and turning every member) while the leader runs along a winding road with the steering swaying
/// it from side to side. The crowd has run long enough for its trail to reach its working length.
/// The baseline does the same arithmetic on the same trail without the engine (see <see cref="BarePlacement"/>),
/// so the ratio is the engine's overhead on placement.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const float FrameTime = 1f / 30f;
    private const float Speed = 10f;

    private Runtime _runtime = null!;
    private CrowdRealSnake _crowd = null!;
    private PathFollower _player = null!;
    private Transform _leader = null!;
    private BarePlacement _bare = null!;
    private float _length;
    private int _frame;
    private int _bareFrame;

    [Params(50, 200, 1000)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // A closed road winding round a ring of radius 400, so the crowd runs on it for ever without a jump.
        Vector3[] anchors = Enumerable.Range(0, 60)
            .Select(i =>
            {
                float a = i * MathF.Tau / 60f;
                float r = 400f + 30f * MathF.Sin(6f * a);
                return new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
            })
            .ToArray();
        PathCreator road = _runtime.CreateObject("Road").AddComponent<PathCreator>();
        road.bezierPath = new BezierPath(anchors, isClosed: true);
        _player = _runtime.CreateObject("Player").AddComponent(new PathFollower { pathV = road, speed = Speed });
        _leader = _player.SceneObject.CreateChild("Leader").Transform;
        PathFollower camera = _runtime.CreateObject("Camera Follower").AddComponent(new PathFollower { pathV = road });
        var member = new Prefab("Stickman", root =>
        {
            root.AddComponent(new SphereCollider { Radius = 0.25f });
            root.AddComponent<Animator>();
            root.AddComponent<ClipPlayer>();
            root.CreateChild("Body").AddComponent<MeshRenderer>();
            root.AddComponent<StickmanRealSnake>();
        });
        _crowd = _runtime.CreateObject("Crowd").AddComponent(new CrowdRealSnake
        {
            stickmanLeader = _leader,
            pathFollower = _player,
            pathFollowerCamera = camera,
            stickmanTemplate = member,
            startStickmanCount = Members,
            socialDistance = 1f,
            materials = new[] { new CrowdRealSnake.Mat { name = "Blue", material = new[] { new Material("blue") } } },
            colorPick = MaterialColors.blue,
        });
        _runtime.Step(FrameTime);
        _length = road.path!.length;
        _crowd.Init();
        _crowd.StopRoutine(_crowd.followLeaderRoutine);
        _player.move = true;
        _bare = new BarePlacement(road.path, _crowd.socialDistance, _crowd.pathPoints,
            _crowd.crowdMembers.Select(m => m.Transform.Position).ToArray(),
            _crowd.crowdMembers.Select(m => m.Transform.Rotation).ToArray());
        // Run until the trail has grown to the length of the snake and is cut every frame, checking
        // on the way that the bare arithmetic really puts every member where the crowd does.
        int warmUp = (int)(Members * _crowd.socialDistance / (Speed * FrameTime)) + 60;
        for (int i = 0; i < warmUp; i++)
        {
            Frame();
            BareFrame();
            CheckSamePlacement();
        }
        Console.WriteLine($"// {Members} members, trail of {_crowd.pathPoints.Count} points after {warmUp} frames on a {_length:F0}-unit loop");
    }

    [Benchmark]
    public void FollowLeader() => Frame();

    [Benchmark(Baseline = true)]
    public void BarePlacementArithmetic() => BareFrame();

    private void Frame()
    {
        _frame++;
        _player.follow(Distance(_frame), false);
        _leader.LocalPosition = new Vector3(Sideways(_frame), 0f, 0f);
        _crowd.PlaceMembers();
    }

    private void BareFrame()
    {
        _bareFrame++;
        _bare.Frame(Distance(_bareFrame), Sideways(_bareFrame));
    }

    private float Distance(int frame) => (frame * Speed * FrameTime) % _length;

    private static float Sideways(int frame) => 1.2f * MathF.Sin(frame * 0.05f);

    private void CheckSamePlacement()
    {
        for (int i = 0; i < _crowd.crowdMembers.Count; i++)
        {
            Transform member = _crowd.crowdMembers[i].Transform;
            float apart = Vector3.Distance(member.Position, _bare.Positions[i]);
            float turned = 1f - MathF.Abs(Quaternion.Dot(member.Rotation, _bare.Rotations[i]));
            if (apart > 1e-3f || turned > 1e-5f)
                throw new InvalidOperationException(
                    $"frame {_frame}: member {i} of {Members} is {apart:G3} units and {turned:G3} (1 - |dot|) away from the bare placement; the two no longer do the same job");
        }
    }
}
