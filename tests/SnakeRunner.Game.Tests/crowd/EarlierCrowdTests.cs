/*
 * Tests two further crowd types on a straight road: Crowd, a column whose members chase the one
 * ahead sideways, and CrowdSnake, whose members replay the track of the one ahead after a delay.
 * MakeColumn and MakeSnake each build a separate runtime with road, follower, leader and member
 * template. MakeColumn has already stepped a frame and filled the column when it returns, while
 * MakeSnake leaves the first step to the test. The tests then move the leader or the follower,
 * step frames and compare positions with worked figures.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Crowds;

public class EarlierCrowdTests
{
    private const float Frame = 1f / 30f;

    private static void Frames(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
            runtime.Step(Frame);
    }

    /// <summary>
    /// Returns a column of three with the follower standing still. The leader hangs below the
    /// crowd's own node and not below the follower, so leader and members can be compared by their
    /// local positions.
    /// </summary>
    private static (Runtime Runtime, Crowd Column, Transform Leader, PathFollower Follower) MakeColumn(MemoryLogSink? log = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 2, Log = new Log(log ?? new MemoryLogSink()) });
        var road = runtime.CreateObject("Road").AddComponent<PathCreator>();
        road.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, 200f) });
        var follower = runtime.CreateObject("Player").AddComponent(new PathFollower { speed = 6f, pathV = road });
        SceneObject node = runtime.CreateObject("Crowd");
        Transform leader = node.CreateChild("Leader").Transform;
        var member = new Prefab("Stickman", o => o.AddComponent<Stickman>());
        var steering = runtime.CreateObject("Steer").AddComponent(new LateralMovement { sideLimit = 1.5f });
        var column = node.AddComponent(new Crowd { stickmanLeader = leader, stickmanTemplate = member, lateral = steering, pathFollower = follower, stickmanCountText = node.AddComponent(new TextLabel()), kinds = GameExtraKinds.Create() });
        // The column holds its first member once this frame has run; the two calls below add the
        // second and third behind it.
        Frames(runtime, 1);
        column.AddStickman();
        column.AddStickman();
        return (runtime, column, leader, follower);
    }

    [Fact]
    public void The_column_lines_up_behind_and_chases_the_leader_tail_last_turning_towards_the_move()
    {
        var (runtime, column, leader, _) = MakeColumn();
        Assert.Equal(new[] { 0f, -2f, -4f }, column.crowdMembers.Select(m => m.Transform.LocalPosition.Z));
        Assert.Equal(new[] { 1, 2, 3 }, column.crowdMembers.Select(m => m.rank));

        // Puts the leader at the full side limit of 1.5, which makes the ratio in the figures
        // below exactly 1.
        leader.LocalPosition = new Vector3(1.5f, 0f, 0f);
        Frames(runtime, 1);
        // Tail first, each member chasing the one ahead: only the head moves in the first frame,
        // by clamp(|1.5 / 1.5 * 2|, 0.25, 1) * 0.66 * 3 / 3.
        Assert.Equal(new[] { 0.66f, 0f, 0f }, column.crowdMembers.Select(m => MathF.Round(m.Transform.LocalPosition.X, 4)));
        // DeltaAngle gives a signed angle, so a turn to the wrong side would read -10 and not 350.
        Assert.Equal(10f, Mathf.DeltaAngle(0f, column.crowdMembers[0].Transform.LocalEulerAngles.Y), 3);
        // The share of the step falls along the column: 3/3 for the head, 2/3 for the second. The
        // 0.88 below is 0.66 / 1.5 * 2, which lies inside the clamp and is used as it is.
        Frames(runtime, 1);
        // The second now chases 0.66: clamp(0.88) * 0.66 * 2 / 3.
        Assert.Equal(0.3872f, column.crowdMembers[1].Transform.LocalPosition.X, 4);

        // Two seconds are enough for the whole column to reach the leader's side position, and the
        // turn must fade once the sideways move ends.
        Frames(runtime, 60);
        Assert.All(column.crowdMembers, m => Assert.Equal(1.5f, m.Transform.LocalPosition.X, 4));
        Assert.All(column.crowdMembers, m => Assert.Equal(0f, Mathf.DeltaAngle(0f, m.Transform.LocalEulerAngles.Y), 3));
        Assert.Equal("3", runtime.FindObjectOfType<TextLabel>()!.Text);
    }

    [Fact]
    public void Removing_a_member_renumbers_closes_the_gap_exactly_and_runs_on()
    {
        var (runtime, column, _, follower) = MakeColumn();
        // The follower has to be running first, or the stop caused by the removal could not be
        // seen.
        follower.Move(true);
        // Held by reference because its index changes from 2 to 1 when the middle member goes.
        Stickman last = column.crowdMembers[2];
        column.RemoveStickman(column.crowdMembers[1]);
        // The stop and the new rank take effect inside the call; closing the gap from -4 to -2
        // takes the frames that follow.
        Assert.False(follower.move);
        Assert.Equal(2, last.rank);
        Frames(runtime, 30);
        Assert.Equal(-2f, last.Transform.LocalPosition.Z, 4);
        Assert.True(follower.move);
        Assert.False(column.removeRoutineRunning);
    }

    /// <summary>
    /// Here the leader rides on the follower, so it moves along the road with it. A prefab passed
    /// in replaces the whole default member, collider included. The runtime has not been stepped
    /// yet on return.
    /// </summary>
    private static (Runtime Runtime, CrowdSnake Snake, Transform Leader, PathFollower Follower) MakeSnake(int members, Prefab? wallHitTemplate = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 2 });
        var road = runtime.CreateObject("Road").AddComponent<PathCreator>();
        road.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, 200f) });
        var follower = runtime.CreateObject("Player").AddComponent(new PathFollower { speed = 6f, pathV = road });
        Transform leader = follower.SceneObject.CreateChild("Leader").Transform;
        var member = wallHitTemplate ?? new Prefab("StickmanSnake", o =>
        {
            o.AddComponent(new SphereCollider { Radius = 0.3f });
            o.AddComponent<StickmanSnake>();
        });
        var snake = runtime.CreateObject("Snake").AddComponent(new CrowdSnake { stickmanLeader = leader, stickmanTemplate = member, pathFollower = follower, startStickmanCount = members, kinds = GameExtraKinds.Create() });
        return (runtime, snake, leader, follower);
    }

    [Fact]
    public void Each_snake_member_replays_the_one_ahead_with_a_fixed_lag_of_at_least_a_quarter_second()
    {
        var (runtime, snake, _, follower) = MakeSnake(members: 2);
        runtime.Step(Frame);
        follower.Move(true);
        var headTrack = new List<Vector3>();
        var lags = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            runtime.Step(Frame);
            // Recorded after each step, so the last entry is the current frame and entry ^(k + 1)
            // is the head's place k frames ago.
            headTrack.Add(snake.crowdMembers[0].Transform.Position);
            // Two samples a second apart tell a fixed lag from one that grows or shrinks.
            if (i is 59 or 89)
            {
                Vector3 second = snake.crowdMembers[1].Transform.Position;
                // Finds how many frames ago the head was nearest to where the second member is
                // now. At least 60 places are recorded by the first sample, so looking back 40
                // frames stays in range.
                int lag = Enumerable.Range(1, 40).OrderBy(k => Vector3.Distance(headTrack[^(k + 1)], second)).First();
                // At 6 units a second the head moves 0.2 a frame, so a match within 0.001 can fit
                // only one recorded frame.
                Assert.True(Vector3.Distance(headTrack[^(lag + 1)], second) < 1e-3f, "the second member is off the head's track");
                lags.Add(lag);
            }
        }
        Assert.True(snake.crowdMembers[0].isDelayed && snake.crowdMembers[1].isDelayed);
        Assert.Equal(lags[0], lags[1]);
        // Eight frames are 0.267 seconds; seven would be 0.233, below the quarter second.
        Assert.True(lags[0] >= 8, $"lag of {lags[0]} frames");
    }

    [Fact]
    public void Only_the_snake_head_collides_and_a_wall_costs_it_then_the_leader_steps_up()
    {
        var (runtime, snake, leader, follower) = MakeSnake(members: 3);
        runtime.Step(Frame);
        Assert.Equal(new[] { true, false, false }, snake.crowdMembers.Select(m => m.GetComponent<SphereCollider>()!.Enabled));
        follower.Move(true);
        Frames(runtime, 30);

        SceneObject wall = runtime.CreateObject("Wall");
        wall.Tag = ObjectTags.WallObstacle;
        // The head's sphere of radius 0.3 and half the wall's thickness leave a gap of 0.15, less
        // than one frame's travel of 0.2, so the hit comes almost at once.
        wall.Transform.Position = snake.crowdMembers[0].Transform.Position + new Vector3(0f, 0f, 0.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 0.1f) });
        // A count of 1 makes a single hit use up the wall, so exactly one member is lost and the
        // wall is destroyed.
        wall.AddComponent(new WallObstacle { number = 1 });
        // Taken before the hit, to show that this same member becomes the head and has its
        // collider switched on.
        StickmanSnake second = snake.crowdMembers[1];
        Frames(runtime, 10);

        Assert.Equal(2, snake.crowdMembers.Count);
        Assert.Same(second, snake.crowdMembers[0]);
        Assert.True(second.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(wall.IsDestroyed);
        // Gives the leader time to return to its place on the follower, after which the run goes
        // on.
        Frames(runtime, 20);
        Assert.True(follower.move);
        Assert.Equal(0f, leader.LocalPosition.Z, 4);
    }
}
