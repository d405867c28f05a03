using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class PathFollowerTests
{
    /// <summary>39 units a second at 30 frames a second: 1.3 units a frame, clear of every threshold.</summary>
    private const float Speed = 39f;

    private const float Step = 1.3f;

    private readonly TestWorld _world = new();

    /// <summary>
    /// On a 30-unit road the follower is within 18 units of the end from frame 10 (13 units done)
    /// and past it from frame 24 (31.2 units); both events fire on every such frame, and under Stop
    /// the follower waits at the end while its distance keeps growing.
    /// </summary>
    [Fact]
    public void EndEventsFireEveryFrameAndStopHoldsTheFollowerAtTheEnd()
    {
        _world.Creator(Roads.Straight(30f));
        PathFollower follower = _world.Add<PathFollower>("leader", new Vector3(4, 4, 4));
        follower.speed = Speed;
        follower.move = true;
        int closeCount = 0, endCount = 0, startCount = 0;
        follower.onCloseToEnd += () => closeCount++;
        follower.endOfPath += () => endCount++;
        follower.onStartFollower += () => startCount++;

        for (int frame = 1; frame <= 32; frame++)
        {
            int closeBefore = closeCount, endBefore = endCount;
            _world.Step();

            Assert.Equal(frame >= 10 ? 1 : 0, closeCount - closeBefore);
            Assert.Equal(frame >= 24 ? 1 : 0, endCount - endBefore);
            Assert.Equal(Step * frame, follower.distanceTravelled, 1e-3f);
            Near.Equal(new Vector3(0, 0, MathF.Min(Step * frame, 30f)), follower.Transform.Position, 1e-4f, $"frame {frame}");
        }
        Assert.Equal(1, startCount);
        Assert.True(follower.start);
    }

    [Fact]
    public void AFollowerThatDoesNotMoveStaysAtItsStart()
    {
        _world.Creator(Roads.Straight(30f));
        PathFollower follower = _world.Add<PathFollower>("leader", new Vector3(4, 4, 4));
        follower.distanceTravelled = 6f;

        _world.Step(5);
        Near.Equal(new Vector3(0, 0, 6), follower.Transform.Position, 1e-5f);

        follower.Move(true);
        _world.Step();
        Near.Equal(new Vector3(0, 0, 6f + 5f / 30f), follower.Transform.Position, 1e-5f);
    }

    [Fact]
    public void AFollowerOnAnUnbuiltPathWaitsForIt()
    {
        TestRoad road = _world.Add<TestRoad>("road");
        road.createOnStart = false;
        PathFollower follower = _world.Add<PathFollower>("leader", new Vector3(4, 4, 4));
        follower.pathV = road;
        follower.speed = Speed;
        follower.move = true;
        int startCount = 0;
        follower.onStartFollower += () => startCount++;

        _world.Step(5);
        Assert.False(follower.start);
        Assert.Equal(0f, follower.distanceTravelled);
        Assert.Equal(new Vector3(4, 4, 4), follower.Transform.Position);

        road.PathCreated();
        Assert.True(follower.start);
        Assert.Equal(1, startCount);
        Near.Equal(Vector3.Zero, follower.Transform.Position, 1e-6f);

        _world.Step();
        Near.Equal(new Vector3(0, 0, Step), follower.Transform.Position, 1e-4f);

        // Rebuilding the road five units further back puts the follower five units further along it.
        road.anchors = new[] { new Vector3(0, 0, -5), new Vector3(0, 0, 25) };
        road.PathCreated();
        Assert.Equal(Step + 5f, follower.distanceTravelled, 1e-4f);
        Assert.Equal(1, startCount);
        _world.Step();
        Near.Equal(new Vector3(0, 0, 2 * Step), follower.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// Standing on the road: upright, looking along it, shifted along its own right and up, and in
    /// ping-pong mode lifted by |sin(distance × frequency)| × height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(-2f, 0f, true)]
    public void TheFollowerStandsUprightOnTheRoadWithItsOffsets(float xSet, float ySet, bool pingPong)
    {
        PathCreator road = _world.Creator(Roads.Wavy());
        var reference = new Polyline(road.path!.localPoints);
        PathFollower follower = _world.Add<PathFollower>("leader");
        follower.speed = Speed;
        follower.move = true;
        follower.xSet = xSet;
        follower.ySet = ySet;
        follower.modePingPong = pingPong;
        follower.pingPongHeight = 2f;
        follower.pingPongFrequence = 0.5f;

        for (int frame = 1; frame <= 60; frame++)
        {
            _world.Step();
            float dst = Step * frame;
            D3 along = reference.DirectionAt(dst);
            Vector3 right = new D3(0, 1, 0).Cross(along).Normalized.ToVector3();
            float lift = pingPong ? 2f * MathF.Abs(MathF.Sin(dst * 0.5f)) : 0f;
            Vector3 expected = reference.PointAt(dst) + right * xSet + VectorMath.Up * (ySet + lift);
            Transform t = follower.Transform;

            Near.Equal(expected, t.Position, 3e-2f, $"position at frame {frame}");
            Near.Equal(VectorMath.Up, t.Up, 1e-4f, $"up at frame {frame}");
            Near.Equal(along.ToVector3(), t.Forward, 2e-2f, $"forward at frame {frame}");
        }
    }

    /// <summary>At an easing rate of 15 a second the follower turns half of the way to the road's rotation every frame.</summary>
    [Fact]
    public void ASmoothedRotationEasesTowardsThePathsRotation()
    {
        PathCreator road = _world.Creator(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(30, 0, 10) });
        PathFollower follower = _world.Add<PathFollower>("leader");
        follower.speed = Speed;
        follower.smouthRotation = true;
        follower.dampping = 15f;
        follower.move = true;
        _world.Step();
        float widestGap = 0f;

        for (int frame = 2; frame <= 30; frame++)
        {
            Quaternion before = follower.angles;
            _world.Step();
            Quaternion target = road.path!.GetRotationAtDistance(follower.distanceTravelled, EndOfPathInstruction.Stop) * Rotation.Euler(0, 0, 90);
            float gap = Rotation.Angle(before, target);

            Assert.Equal(gap / 2f, Rotation.Angle(follower.angles, target), 0.05f);
            Assert.True(Rotation.Angle(follower.angles, follower.Transform.Rotation) < 0.01f);
            widestGap = MathF.Max(widestGap, gap);
        }
        Assert.True(widestGap > 5f, $"the corner should open a gap, widest was {widestGap}");
    }
}
