/*
 * Drives the crowd through a CrowdScene and checks where its members stand, which way they face
 * and how the path speed changes on a new road. Each test prepares the scene, starts it with Run
 * where movement matters, steps it frame by frame and reads positions and speeds right after a
 * step. NextRoad supplies the roads for path changes, and ArcAlong turns a member's position into
 * a distance walked back along the leader's trail, so spacing can be checked round bends.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Crowds;

public class CrowdMovementTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void At_level_start_the_members_stand_in_a_line_behind_the_leader_and_the_head_looks_ahead()
    {
        // Init is held back because it places the members from where the leader stands when it is
        // called; the player has to be at 30 first. With a spacing of 1.5 the five members then
        // stand at z 30, 28.5, 27, 25.5 and 24.
        var scene = new CrowdScene(members: 5, spacing: 1.5f, initialise: false);
        scene.Player.distanceTravelled = 30f;
        scene.Player.follow(30f, false);
        scene.Crowd.Init();

        Vector3 leader = scene.Leader.Position;
        Assert.Equal(30f, leader.Z, Tolerance);
        for (int i = 0; i < 5; i++)
            Near.Equal(leader - new Vector3(0f, 0f, 1.5f * i), scene.Members[i].Transform.Position, Tolerance, $"member {i}");
        Near.Equal(Vector3.UnitZ, scene.Members[0].Transform.Forward, Tolerance, "the head faces along the road");
        // One trail point is enough for the whole line: the other places come from continuing
        // straight behind the oldest point.
        Assert.Single(scene.Crowd.pathPoints);
    }

    /// <summary>
    /// Zig-zag steering bends the trail. At 10 units a second a trail segment is a third of the
    /// spacing; at 90 it is three spacings long and holds several members. Either way every member
    /// stands exactly i spacings back along the walked trail, or, while the trail is still shorter
    /// than the snake, straight behind its oldest point with the spacing continued.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(90f)]
    public void Members_stand_a_spacing_apart_along_the_trail_the_leader_walked(float speed)
    {
        const float spacing = 1f;
        const int count = 8;
        var scene = new CrowdScene(members: count, speed: speed, spacing: spacing);
        scene.Run();
        bool sawShortTrail = false, sawLongSegment = false;
        for (int frame = 1; frame <= 60; frame++)
        {
            // The sideways offset is set before the step so that this frame's trail point includes
            // it. The weave repeats about every 21 frames, so the 60 frames hold nearly three full
            // swings.
            scene.Leader.LocalPosition = new Vector3(1.2f * MathF.Sin(frame * 0.3f), 0f, 0f);
            scene.Step();

            IReadOnlyList<Vector3> trail = scene.Crowd.pathPoints;
            float trailLength = 0f, longest = 0f;
            for (int k = 0; k + 1 < trail.Count; k++)
            {
                float len = Vector3.Distance(trail[k], trail[k + 1]);
                trailLength += len;
                longest = MathF.Max(longest, len);
            }
            sawLongSegment |= longest > 2f * spacing;
            // Eight members need seven gaps, so the trail is short while it measures less than 7
            // units.
            sawShortTrail |= trailLength < (count - 1) * spacing;
            Near.Equal(scene.Leader.Position, scene.Members[0].Transform.Position, Tolerance, $"frame {frame}: the head is on the leader");
            for (int i = 1; i < count; i++)
            {
                Vector3 p = scene.Members[i].Transform.Position;
                Assert.Equal(scene.Crowd.snakePositions[i], p);
                // ArcAlong gives infinity for a point off the trail, which fails this comparison
                // too, so one check covers both place and spacing.
                Assert.True(Math.Abs(ArcAlong(trail, p, scene.Leader.Forward) - i * spacing) < Tolerance,
                    $"frame {frame}: member {i} at {p} is {ArcAlong(trail, p, scene.Leader.Forward)} back along the trail");
            }
            // The trail may exceed the snake by at most one segment. At speed 90 a segment is a
            // little over 3 units, which allows just over 10 units for the 7 the snake needs.
            Assert.True(trailLength <= (count - 1) * spacing + longest + Tolerance, $"frame {frame}: the trail is cut behind the tail ({trailLength})");
        }
        Assert.True(sawShortTrail);
        // Guards the test itself: 10 / 30 is 0.33 units a frame and must not give a long segment,
        // while 90 / 30 is 3 units and must.
        Assert.Equal(speed * CrowdScene.FrameTime > 2f * spacing, sawLongSegment);
    }

    [Theory]
    [InlineData(PathType.runner, false)]
    [InlineData(PathType.flight, true)]
    [InlineData(PathType.finalFlight, true)]
    public void A_member_facing_a_higher_one_tilts_towards_it_only_on_flight_paths(PathType type, bool tilts)
    {
        var scene = new CrowdScene(members: 2, spacing: 1f);
        scene.Crowd.pathsVertexManager = scene.Runtime.CreateObject("Paths").AddComponent(new PathsVertexManager
        {
            design = new LevelDesign { listPaths = new[] { new LevelPathEntry { pathType = type } } },
        });
        scene.Run();
        // Ten frames at a third of a unit lay a flat trail longer than the spacing before the
        // leader rises.
        scene.Step(10);
        // The leader climbs 0.8 within one frame, a trail segment of about 0.87. Member 1 stands 1
        // unit back, so it is still on the flat part, below the head.
        scene.Leader.LocalPosition = new Vector3(0f, 0.8f, 0f);
        scene.Step();

        Vector3 forward = scene.Members[1].Transform.Forward;
        Assert.Equal(tilts, forward.Y > 0.1f);
        // The tilt is pitch only; the member must not roll on either kind of path.
        Assert.Equal(0f, scene.Members[1].Transform.Right.Y, Tolerance);
    }

    [Fact]
    public void A_slow_down_runs_at_1_4_times_the_new_speed_until_20_units_in_and_a_bobbing_zero()
    {
        var scene = new CrowdScene(speed: 10f);
        // A height other than zero makes both its removal during the slow-down and its return
        // visible.
        scene.Player.pingPongHeight = 1f;
        scene.Run();
        scene.Step(5);
        PathCreator next = NextRoad(scene);

        scene.Crowd.PathChanged(next, 5f);

        Assert.Same(next, scene.Player.pathV);
        Assert.Same(next, scene.CameraFollower.pathV);
        Assert.Equal(0f, scene.Player.distanceTravelled, 0.01f);
        int frame = 0;
        // An exact comparison works because the final speed is assigned as 5, not approached in
        // steps. At 7 units a second a frame covers 0.23 units, so 20 units take about 86 frames,
        // well under the limit of 300.
        while (scene.Player.speed != 5f)
        {
            Assert.Equal(7f, scene.Player.speed, 1e-5f);
            Assert.Equal(7f, scene.CameraFollower.speed, 1e-5f);
            Assert.Equal(0f, scene.Player.pingPongHeight);
            scene.Step();
            Assert.True(++frame < 300, "the speed never settled");
        }
        float d = scene.Player.distanceTravelled;
        Assert.True(d >= 20f, $"settled at {d}");
        // The first zero of sin(d) past 20 is at 7 pi, about 21.99. The accepted window is only
        // 0.2 wide, less than a frame's travel, so a zero can be stepped over and the change may
        // settle at a later one.
        Assert.True(MathF.Abs(MathF.Sin(d)) <= 0.1f, $"settled away from a bobbing zero at {d}");
        Assert.Equal(5f, scene.CameraFollower.speed);
        Assert.Equal(1f, scene.Player.pingPongHeight);

        // Going from 5 up to 10 takes effect inside the call, with no stage at 1.4 times the
        // speed.
        scene.Crowd.PathChanged(NextRoad(scene), 10f);
        Assert.Equal(10f, scene.Player.speed);
        Assert.Equal(10f, scene.CameraFollower.speed);
    }

    [Fact]
    public void A_second_path_change_replaces_an_unfinished_speed_change()
    {
        var scene = new CrowdScene(speed: 10f);
        scene.Player.pingPongHeight = 0.6f;
        scene.Run();
        scene.Step(5);
        scene.Crowd.PathChanged(NextRoad(scene), 5f);
        // Thirty frames at 7 units a second cover 7 units, short of the 20 needed, so the first
        // change is still pending.
        scene.Step(30);
        Assert.Equal(7f, scene.Player.speed, 1e-5f);

        scene.Crowd.PathChanged(NextRoad(scene), 8f);
        Assert.Equal(8f, scene.Player.speed);
        var speeds = new HashSet<float>();
        // 200 frames at 8 units a second cover about 53 units. A leftover of the first change
        // would have passed its 20 units by then and shown up as a second speed in the set.
        for (int i = 0; i < 200; i++)
        {
            scene.Step();
            speeds.Add(scene.Player.speed);
        }

        Assert.Equal(new[] { 8f }, speeds);
        // The height must return to 0.6 and not to the zero that the unfinished slow-down had put
        // there.
        Assert.Equal(0.6f, scene.Player.pingPongHeight);
    }

    [Fact]
    public void IntersectionPoint_meets_the_circle_in_the_ground_plane()
    {
        var scene = new CrowdScene(initialise: false);
        // Height is ignored: the line runs at y 5, yet it meets the circle and the results have y
        // 0. The point farther along the line comes first.
        Vector3[] points = scene.Crowd.IntersectionPoint(new Vector3(-2f, 5f, 0f), new Vector3(2f, 5f, 0f), Vector3.Zero, 1f);
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f) }, points);

        // At z 3 the line misses the circle of radius 1. The result still has two entries, both
        // zero, so the log line is what marks the miss.
        Vector3[] none = scene.Crowd.IntersectionPoint(new Vector3(-2f, 0f, 3f), new Vector3(2f, 0f, 3f), Vector3.Zero, 1f);
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero }, none);
        Assert.True(scene.LogLines.Contains("no Intersection"));
    }

    /// <summary>A straight road that starts where the player stands now.</summary>
    private static PathCreator NextRoad(CrowdScene scene)
    {
        // Starting at the player's position lets a path change reset the distance to zero without
        // moving the player.
        Vector3 start = scene.Player.Transform.Position;
        PathCreator road = scene.Runtime.CreateObject("Next Road").AddComponent<PathCreator>();
        road.bezierPath = new BezierPath(new[] { start, start + new Vector3(0f, 0f, 400f) });
        return road;
    }

    /// <summary>
    /// How far back along the trail (newest point first) a point lies; past the oldest point the
    /// trail continues straight against <paramref name="forward"/>. Infinity when the point is off both.
    /// </summary>
    private static float ArcAlong(IReadOnlyList<Vector3> trail, Vector3 p, Vector3 forward)
    {
        float walked = 0f;
        for (int k = 0; k + 1 < trail.Count; k++)
        {
            Vector3 a = trail[k], b = trail[k + 1];
            float len = Vector3.Distance(a, b);
            // Distance of the point along this segment, measured from its newer end. A segment of
            // zero length gives NaN here, fails the comparisons below and is passed over.
            float along = Vector3.Dot(p - a, (b - a) / len);
            if (along >= -Tolerance && along <= len + Tolerance && Vector3.Distance(a + (b - a) / len * along, p) < Tolerance)
                return walked + along;
            walked += len;
        }
        // Needs at least one trail point. With the oldest point at z 10, forward +z and the point
        // at z 8, beyond is 2 and is added to the length already walked.
        Vector3 back = p - trail[^1];
        float beyond = -Vector3.Dot(back, forward);
        return Vector3.Distance(trail[^1] - forward * beyond, p) < Tolerance ? walked + beyond : float.PositiveInfinity;
    }
}
