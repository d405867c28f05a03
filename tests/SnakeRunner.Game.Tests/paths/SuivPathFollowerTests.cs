using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class SuivPathFollowerTests
{
    private const float Speed = 39f;
    private const float Step = 1.3f;

    private readonly TestWorld _world = new();

    private (PathFollower Leader, SuivPathFollower Trailer) LeaderAndTrailer(PathCreator road, float distance, EndOfPathInstruction eop)
    {
        PathFollower leader = _world.Add<PathFollower>("leader");
        leader.pathV = road;
        leader.speed = Speed;
        leader.move = true;
        leader.endOfPathInstruction = eop;
        SuivPathFollower? trailer = null;
        _world.Runtime.Instantiate(new Prefab("camera", o =>
        {
            trailer = o.AddComponent<SuivPathFollower>();
            trailer.pathFollower = leader;
            trailer.distance = distance;
        }));
        return (leader, trailer!);
    }

    /// <summary>
    /// Under Loop a negative distance would wrap to the far end of the road; the trailer instead
    /// waits at the start until the leader is its distance ahead.
    /// </summary>
    [Fact]
    public void TheTrailerNeverGoesBelowTheStartOfThePath()
    {
        PathCreator road = _world.Creator(Roads.Straight(30f));
        (_, SuivPathFollower trailer) = LeaderAndTrailer(road, 5f, EndOfPathInstruction.Loop);

        for (int frame = 1; frame <= 12; frame++)
        {
            _world.Step();
            Near.Equal(new Vector3(0, 0, MathF.Max(Step * frame - 5f, 0f)), trailer.Transform.Position, 1e-4f, $"frame {frame}");
        }
        Assert.True(_world.LogLines.Contains("On Path Created"));
    }

    /// <summary>
    /// The leader passes the end of road A (along z) on frame 24 and is handed road B (along x from
    /// A's end). The trailer, 5 behind, carries on along A at the leader's speed and only moves to
    /// B once it has passed A's end itself (frame 27), then trails the leader there again.
    /// </summary>
    [Fact]
    public void TheTrailerStaysOnTheOldPathUntilItHasPassedItsEnd()
    {
        PathCreator roadA = _world.Creator(Roads.Straight(30f), "A");
        PathCreator roadB = _world.Creator(new[] { new Vector3(0, 0, 30), new Vector3(30, 0, 30) }, "B");
        (PathFollower leader, SuivPathFollower trailer) = LeaderAndTrailer(roadA, 5f, EndOfPathInstruction.Stop);
        int switchedOn = 0;
        leader.endOfPath += () =>
        {
            if (leader.pathV != roadA)
                return;
            leader.pathV = roadB;
            leader.OnPathChanged();
            switchedOn = _world.Runtime.Time.FrameCount;
        };
        float trailed = 0f;

        for (int frame = 1; frame <= 40; frame++)
        {
            _world.Step();
            Vector3 expected;
            if (frame < 24)
            {
                trailed = MathF.Max(Step * frame - 5f, 0f);
                expected = new Vector3(0, 0, trailed);
            }
            else if (frame <= 27)
            {
                trailed += Step;
                expected = new Vector3(0, 0, MathF.Min(trailed, 30f));
            }
            else
            {
                expected = new Vector3(Step * (frame - 24) - 5f, 0, 30);
            }
            Near.Equal(expected, trailer.Transform.Position, 1e-3f, $"frame {frame}");
        }
        Assert.Equal(24, switchedOn);
    }

    /// <summary>
    /// Halving the gap every frame towards a place that moves 1.3 units a frame settles one frame's
    /// travel behind it, which is the lag the eased trailer shows.
    /// </summary>
    [Fact]
    public void AnEasedTrailerLagsOneFrameBehindItsPlace()
    {
        PathCreator road = _world.Creator(Roads.Wavy());
        (_, SuivPathFollower trailer) = LeaderAndTrailer(road, 5f, EndOfPathInstruction.Stop);
        trailer.smouthPosition = true;
        trailer.damppingP = 15f;
        trailer.smouthRotation = true;
        trailer.damppingR = 15f;

        _world.Step(40);

        VertexPath path = road.path!;
        float place = Step * 40f - 5f;
        Assert.Equal(place - Step, path.GetClosestDistanceAlongPath(trailer.Transform.Position), 0.05f);
        Assert.True((path.GetClosestPointOnPath(trailer.Transform.Position) - trailer.Transform.Position).Length() < 0.05f);
        Quaternion pose = path.GetRotationAtDistance(place, EndOfPathInstruction.Stop) * Rotation.Euler(0, 0, 90);
        Assert.True(Rotation.Angle(pose, trailer.Transform.Rotation) < 2f);
    }
}
