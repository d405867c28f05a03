/*
 * Checks how PathsVertexManager turns a level design into roads, extras, an end platform and a
 * crowd, and how a run along them switches state. A typical test overrides a few fields of a Blank
 * design, calls Build, starts the crowd with IsMove(true) and uses StepUntil to reach a path
 * change or the win screen. Expected counts follow ceil(room × density ÷ 100), where room is the
 * path's length less its paddings. The first and last paths are counted twice: with the
 * intermediate paddings for the totals, then with the level's own for the objects laid.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Paths;
using static SnakeRunner.Game.Tests.Scenes.LevelScene;

namespace SnakeRunner.Game.Tests.Scenes;

public class PathsVertexManagerTests
{
    /// <summary>
    /// Loads the game's own noise image, which makes the first road bend, so that the joint to the
    /// second one is tested at a real angle.
    /// </summary>
    private static ImageData DesignerNoise()
    {
        using ContentFolder repository = ContentFolder.Repository();
        return repository.Runtime.Resources.LoadImage("NoiseTexture")!;
    }

    [Fact]
    public void The_layout_takes_three_frames_and_the_second_runner_path_starts_at_the_first_ones_end_turned_to_its_end_yaw()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 120f), Path(PathType.runner, 120f) };
            m.StartPoint = new Vector3(3f, 1f, -2f);
            m.pathWidht = 4f;
        }, DesignerNoise());
        int created = 0;
        // Not too late, although the manager is already attached: the event is raised in the
        // second layout frame.
        scene.Manager.onEndPathsCreated += () => created++;
        PathVertex first = scene.Entry(0).pathVertex!, second = scene.Entry(1).pathVertex!;
        // The holders exist as soon as the manager is attached, but they must not create their own
        // paths. The second can only be placed once the first one's end is known.
        Assert.All(new[] { first, second }, h => Assert.False(h.createOnStart));
        Assert.All(new[] { first, second }, h => Assert.Equal(4f, h.pathWidht));
        Assert.Same(scene.Manager.Transform, first.Transform.Parent);

        scene.Step();
        Assert.NotNull(first.path);
        Assert.NotNull(second.path);
        // The first frame makes the paths only. The crowd, the end platform and the event come
        // with the second.
        Assert.Empty(scene.Crowd.crowdMembers);
        scene.Step();
        Assert.Single(scene.Crowd.crowdMembers);
        Assert.Equal(1, created);
        Assert.NotNull(scene.Manager.endPlatform);

        VertexPath a = first.path!, b = second.path!;
        Near.Equal(new Vector3(3f, 1f, -2f), a.GetPoint(0), 1e-4f, "first start");
        Vector3 joint = a.GetPointAtTime(1f, EndOfPathInstruction.Stop);
        Near.Equal(joint, second.Transform.Position, 1e-4f, "holder");
        Near.Equal(joint, b.GetPoint(0), 1e-4f, "second start");
        float yaw = Rotation.ToEuler(a.GetRotation(1f, EndOfPathInstruction.Stop)).Y;
        Vector3 euler = second.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        // A road runs along its holder's local +x while a yaw is measured from +z, so the holder
        // is turned 90 degrees less than the path's final yaw.
        Near.Equal(0f, Mathf.DeltaAngle(yaw - 90f, euler.Y), 1e-3f, "yaw");
        // The turned local +x runs along the first path's final heading, flattened.
        Vector3 heading = a.GetDirection(1f, EndOfPathInstruction.Stop);
        Vector3 flat = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        Near.Equal(flat, second.Transform.Right, 1e-4f, "heading");
        // With no final flight in the level, both lengths count towards the total.
        Assert.Equal(a.length + b.length, scene.Manager._totalPathLenght, 2);
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    [Fact]
    public void A_one_path_level_pads_its_extras_with_the_start_and_end_paddings_and_is_won_as_soon_as_its_end_is_passed()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 100f, speed: 12f) };
            m.paddingStart = 10f;
            m.paddingEnd = 30f;
            m.paddingIntermediateStart = m.paddingIntermediateEnd = 20f;
            m.densiteDiamond = 4f;
        });
        scene.Build();
        Assert.Equal(100f, scene.PathOf(0).length, 3);
        PathAddExtra diamonds = Assert.Single(scene.Extras.pathExtra);
        // Counted last for the end: ceil((100 - 20 - 30) × 4 ÷ 100) = 2, spread between both paddings.
        Assert.Equal((ExtraType.diamond, 10f, 30f, 2), (diamonds.typeExtra, diamonds.paddingStart, diamonds.paddingEnd, diamonds.countGeneratorObjects));
        // The count of 2 is spread over 100 - 10 - 30 = 60 units, so the objects stand at 10 + 30
        // = 40 and 70. X is the distance here because this road runs along +x.
        Assert.Equal(new[] { 40f, 70f }, diamonds.extraCreated.Select(o => MathF.Round(o!.Transform.Position.X, 3)));

        scene.Crowd.IsMove(true);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);

        float past = scene.Player.distanceTravelled - 100f;
        // The win comes in the first frame past the end, so the overshoot is at most one frame's
        // travel, 12 ÷ 30 = 0.4 units.
        Assert.InRange(past, 0f, 12f * FrameTime + 1e-3f);
        Assert.False(scene.Player.start);
        Assert.True(scene.Manager.endPlatform!.Transform.Find("EndPlatform/Particles_Confettis")!.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
        // The members still follow their leader: the arrival that ends this routine is armed by
        // changing to the last path, and a one-path level has no change.
        Assert.NotNull(scene.Crowd.followLeaderRoutine);
        // Two seconds let the camera blend and the trailing distance come to rest before they are
        // checked.
        scene.Step(60);
        Assert.Equal(1f, scene.Trailing.distance);
        Assert.Equal(1f, scene.Camera.weigh);
        Assert.False(scene.Game.GameStart);
    }

    /// <summary>
    /// The end platform stands on the last vertex of the last path, upright, facing along the path's
    /// heading there. The noise here bends the roads, so that heading is neither the first path's
    /// nor a world axis.
    /// </summary>
    [Fact]
    public void The_end_platform_stands_on_the_last_path_end_upright_and_facing_its_heading()
    {
        var scene = new LevelScene(m => m.listPaths = new[] { Path(PathType.runner, 80f), Path(PathType.runner, 160f) }, noise: Gradient());
        scene.Build();
        VertexPath last = scene.PathOf(1);
        int v = last.NumPoints - 1;
        Vector3 heading = last.GetTangent(v) with { Y = 0f };
        heading = Vector3.Normalize(heading);
        // These two checks guard the test itself. On a straight road or one along an axis, a
        // platform with a wrong or fixed heading could still pass.
        Assert.True(MathF.Abs(heading.X) < 0.999f && MathF.Abs(heading.Z) < 0.999f, $"the test road ends along a world axis: {heading}");
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(last.GetTangent(0) with { Y = 0f })) < 0.999f, $"the last road does not bend: {last.GetTangent(0)}");

        Transform platform = scene.Manager.endPlatform!.Transform;
        Near.Equal(last.GetPoint(v), platform.Position, 1e-3f, "position");
        Near.Equal(heading, platform.Forward, 1e-3f, "forward");
        Near.Equal(Vector3.UnitY, platform.Up, 1e-4f, "up");
    }

    /// <summary>
    /// Near the end of the last path the crowd takes its arrival pose once: the follower reports
    /// "close to the end" every frame of its last 18 units, but the manager hears it only the first
    /// time, so the dance is fired once and the arrangement is not restarted frame after frame.
    /// </summary>
    [Fact]
    public void The_arrival_pose_is_taken_once_though_the_end_is_close_for_many_frames()
    {
        var scene = new LevelScene(m => m.listPaths = new[] { Path(PathType.runner, 40f, speed: 6f), Path(PathType.runner, 60f, speed: 6f) }, members: 3);
        scene.Build();
        scene.Crowd.IsMove(true);
        // The routine becomes null when the arrival pose is taken, which marks the start of the
        // close stretch.
        scene.StepUntil(() => scene.Crowd.followLeaderRoutine is null, 1500);
        // The dance ripples one member a frame; then the triggers are taken back.
        scene.Step(scene.Crowd.crowdMembers.Count + 2);
        // Clears the first dance, so that any trigger found later must come from a second arrival.
        foreach (StickmanRealSnake member in scene.Crowd.crowdMembers)
            member.animator!.ResetTrigger(AnimationNames.Dance);

        // At 6 units a second the last 18 units take 90 frames; most of them are still to come.
        scene.Step(30);
        // About 35 of the 90 close frames have passed by now. If the level had already been won,
        // the check below would prove nothing.
        Assert.False(scene.UiWin.SceneObject.ActiveSelf, "the level ended before the test could watch the close frames");
        Assert.All(scene.Crowd.crowdMembers, m => Assert.False(m.animator!.IsTriggerSet(AnimationNames.Dance), "the arrival pose was taken again"));
    }

    /// <summary>A level rebuilt on its last path, before the arrival, leaves no arrival behind: a one-path level has none.</summary>
    [Fact]
    public void A_level_rebuilt_before_its_arrival_leaves_no_arrival_to_a_one_path_level()
    {
        var scene = new LevelScene(m => m.listPaths = new[] { Path(PathType.runner, 20f, speed: 12f), Path(PathType.runner, 100f, speed: 12f) });
        scene.Build();
        scene.Crowd.IsMove(true);
        // Stops on entering the 100-unit path, well before its last 18 units, so the arrival is
        // armed but has not happened.
        scene.StepUntil(() => scene.Player.pathV == scene.Entry(1).pathVertex, 600);
        // The manager reads the design again on Relead, so the next layout has this single path.
        scene.Manager.design.listPaths = new[] { Path(PathType.runner, 60f, speed: 12f) };
        scene.Flow.Relead();
        scene.Build();
        scene.Crowd.IsMove(true);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf, 900);
        // An arrival left over from the first level would have ended the routine in this one's
        // last 18 units.
        Assert.NotNull(scene.Crowd.followLeaderRoutine);
    }

    /// <summary>A noise image whose every channel climbs from dark to light down its rows, so the roads keep turning.</summary>
    private static ImageData Gradient()
    {
        const int width = 16, height = 256;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Multiplying before dividing keeps the integer steps fine: row 0 gives 30, row
                // 128 gives 130 and row 255 gives 229.
                byte value = (byte)(30 + y * 200 / height);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = value;
                rgba[i + 3] = 255;
            }
        }
        return new ImageData("gradient", width, height, rgba);
    }

    [Fact]
    public void Progress_reaches_1_at_the_end_of_the_last_path_before_the_final_flight_and_goes_beyond_on_it()
    {
        var scene = new LevelScene(m => m.listPaths = new[]
        {
            Path(PathType.runner, 40f, speed: 15f), Path(PathType.flight, 20f, speed: 15f), Path(PathType.finalFlight, 40f, speed: 15f),
        });
        scene.Build();
        // Only the paths before the final flight count: 40 + 20 = 60.
        Assert.Equal(60f, scene.Manager._totalPathLenght, 3);
        scene.Crowd.IsMove(true);

        float beforeFinal = 0f;
        scene.StepUntil(() =>
        {
            // Overwritten each frame on the flight, so it ends as the last progress seen before
            // the final flight.
            if (scene.Player.pathV == scene.Entry(1).pathVertex)
                beforeFinal = scene.Ui.progressionLevel;
            return scene.Player.pathV == scene.Entry(2).pathVertex;
        });
        // One frame covers 0.5 of the 60 units, so the last value may fall short of 1 by about
        // 0.008.
        Assert.InRange(beforeFinal, 1f - 15f * FrameTime / 60f, 1f);
        Near.Equal(1f, scene.Ui.progressionLevel, 0.01f, "at the start of the final flight");
        scene.Step(45);
        // 45 frames at 0.5 units add 22.5 units, and 22.5 ÷ 60 brings the progress to 1.375.
        Near.Equal(1f + 15f * 45f * FrameTime / 60f, scene.Ui.progressionLevel, 0.01f, "1.5 seconds into the final flight");
    }

    /// <summary>
    /// Arcs touch the road at multiples of π ÷ frequency, and the nearest one is taken. 4 ÷ π is
    /// about 1.27, which gives π. At frequency 0.5 the step is 2π, and 3 is nearer to 0. The last
    /// two cases lie halfway and go to the even multiple, so 1.5 and 2.5 both give 2π.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, MathF.PI)]
    [InlineData(3f, 0.5f, 0f)]
    [InlineData(1.5f * MathF.PI, 1f, 2f * MathF.PI)]
    [InlineData(2.5f * MathF.PI, 1f, 2f * MathF.PI)]
    public void The_start_distance_snaps_to_where_a_bounce_arc_touches_the_road(float start, float frequence, float snapped)
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 50f) };
            m.startDistanceTravelled = start;
            m.pingPongFrequence = frequence;
        });
        // No frame has been stepped: the snap happens while the manager is being attached, and
        // both followers get the same distance.
        Assert.Equal(snapped, scene.Manager.startDistanceTravelled, 4);
        Assert.Equal(snapped, scene.Player.distanceTravelled, 4);
        Assert.Equal(snapped, scene.CameraFollower.distanceTravelled, 4);
        Assert.Equal(frequence, scene.Player.pingPongFrequence);
    }

    [Fact]
    public void Cherries_count_as_obstacles_and_flight_diamonds_as_bonuses_before_the_first_and_last_path_recounts()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 100f), Path(PathType.flight, 100f), Path(PathType.runner, 100f), Path(PathType.finalFlight, 100f) };
            m.paddingIntermediateStart = m.paddingIntermediateEnd = 10f;
            m.paddingStart = 50f;
            m.paddingEnd = 40f;
            m.densiteDoubleCherry = 5f;
            m.densiteDObstacleX = 3f;
            m.densiteDiamond = 2f;
            m.densiteDiamondJump = 4f;
            m.densiteDObstacleX3 = 2f;
        });
        scene.Build();

        // Obstacles are the cherries of the two runner paths with 10 of padding at each end: 80 ×
        // 5 ÷ 100 = 4 each. The walls are left out.
        Assert.Equal(8, scene.Manager._maxObstacle);
        // The flight alone counts: 80 × 4 ÷ 100 = 3.2, rounded up to 4. Diamonds on runner paths
        // add nothing.
        Assert.Equal(4, scene.Manager._maxBonus);
        // Counted before the recount: 80 × 2 ÷ 100 = 1.6 gives 2 rows, though only 1 is laid once
        // the end padding of 40 applies.
        Assert.Equal(2, scene.Manager._rowsOnFinalFlight);
        (ExtraType, int)[] laid = scene.Extras.pathExtra.Select(l => (l.typeExtra, l.extraCreated.Count)).ToArray();
        // The first path has 100 - 50 - 10 = 40 units of room, which gives 2 cherries, 2 walls and
        // 1 diamond. The final flight has 100 - 10 - 40 = 50, which gives 1 row. The two paths
        // between keep their 80 units.
        Assert.Equal(new[]
        {
            (ExtraType.doubleCherry, 2), (ExtraType.multiplierX, 2), (ExtraType.diamond, 1),
            (ExtraType.diamond, 4),
            (ExtraType.doubleCherry, 4), (ExtraType.multiplierX, 3), (ExtraType.diamond, 2),
            (ExtraType.multiplierX3, 1),
        }, laid);
        // Only cherries are placed on the bounce arcs.
        Assert.All(scene.Extras.pathExtra, l => Assert.Equal(l.typeExtra == ExtraType.doubleCherry, l.modePingPong));
        Assert.All(scene.Extras.pathExtra.SelectMany(l => l.extraCreated), o => Assert.NotNull(o));
    }

    [Fact]
    public void Cherries_with_no_lane_clear_of_the_wall_ahead_go_and_are_not_counted_as_obstacles()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 100f) };
            m.densiteDoubleCherry = 4f;
            m.densiteDObstacleX = 4f;
            // Walls stand every 25 units and each cherry is moved back from the same spot to an
            // earlier arc, a few units at most. Each one therefore has a wall less than 20 units
            // ahead.
            m.pickupClearance = 20f;
            // No steering band leaves the pickups the middle lane only, the walls' lane.
            m.sideLimit = 0f;
        });
        scene.Build();

        PathAddExtra cherries = scene.Extras.pathExtra.Single(l => l.typeExtra == ExtraType.doubleCherry);
        // Removed cherries leave null slots, so the list keeps its length while the obstacle total
        // drops to 0.
        Assert.Equal(4, cherries.extraCreated.Count);
        Assert.All(cherries.extraCreated, o => Assert.Null(o));
        Assert.Equal(0, scene.Manager._maxObstacle);
    }

    [Fact]
    public void A_flight_first_or_last_in_the_level_is_recounted_with_the_flight_diamond_density()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.flight, 100f), Path(PathType.runner, 100f), Path(PathType.flight, 100f) };
            m.paddingIntermediateStart = m.paddingIntermediateEnd = 10f;
            m.paddingStart = m.paddingEnd = 20f;
            m.densiteDiamond = 1f;
            m.densiteDiamondJump = 5f;
        });
        scene.Build();

        // The end flights have 100 - 20 - 10 = 70 units, and 70 × 5 ÷ 100 = 3.5 gives 4. The
        // runner's density of 1 would have given 1, as on the middle path.
        Assert.Equal(new[] { 4, 1, 4 }, scene.Extras.pathExtra.Select(l => l.extraCreated.Count));
        // The total uses the intermediate paddings: 80 × 5 ÷ 100 = 4 for each of the two flights.
        Assert.Equal(8, scene.Manager._maxBonus);
    }

    [Fact]
    public void A_path_shorter_than_its_paddings_carries_no_extras_lines()
    {
        var scene = new LevelScene(m =>
        {
            // The middle path's 15 units are less than its paddings of 10 + 10, so it has no room
            // at all.
            m.listPaths = new[] { Path(PathType.runner, 100f), Path(PathType.runner, 15f), Path(PathType.runner, 100f) };
            m.paddingIntermediateStart = m.paddingIntermediateEnd = 10f;
            m.densiteDoubleCherry = 5f;
        });
        scene.Build();

        Assert.Equal(2, scene.Extras.pathExtra.Length);
        Assert.DoesNotContain(scene.Extras.pathExtra, l => l.pathV == scene.Entry(1).pathVertex);
        // The two long paths give 4 cherries each, and the short one must not take anything off
        // the total.
        Assert.Equal(8, scene.Manager._maxObstacle);
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// A first (or last) path with no room between the intermediate paddings may have room between its
    /// own: 15 units with paddings 0 and 10 hold ceil(5 × 5 / 100) = 1 cherry. Lines are dropped only
    /// when the recount leaves them none, and a line without room counts nothing towards the totals.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void A_short_end_path_with_room_between_its_own_paddings_keeps_its_recounted_line(int index, int cherries)
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 100f), Path(PathType.runner, 100f), Path(PathType.runner, 100f) };
            // Shortens the first or the last path in turn, as each has one intermediate padding
            // replaced by a level padding of 0.
            m.listPaths[index] = Path(PathType.runner, 15f);
            m.paddingIntermediateStart = m.paddingIntermediateEnd = 10f;
            m.paddingStart = m.paddingEnd = 0f;
            m.densiteDoubleCherry = 5f;
        });
        scene.Build();

        PathAddExtra line = Assert.Single(scene.Extras.pathExtra, l => l.pathV == scene.Entry(index).pathVertex);
        Assert.Equal(cherries, line.extraCreated.Count);
        Assert.Equal(3, scene.Extras.pathExtra.Length);
        // Comes from the two long paths at 4 each. The recounted cherry on the short path is laid
        // but not added.
        Assert.Equal(8, scene.Manager._maxObstacle);
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    [Fact]
    public void Each_path_change_switches_animation_camera_spacing_and_steering_and_the_last_path_arms_the_arrival()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[]
            {
                Path(PathType.runner, 30f, speed: 15f), Path(PathType.flight, 30f, speed: 15f),
                Path(PathType.runner, 30f, speed: 15f), Path(PathType.finalFlight, 60f, speed: 15f),
            };
            m.socialDistanceOnRunner = 1.5f;
            m.socialDistanceOnflight = 2.5f;
        }, members: 3);
        // Switched on by hand, so the check on the flight shows that the path change turned it
        // off.
        scene.Player.modePingPong = true;
        scene.Build();
        Assert.Equal(1.5f, scene.Crowd.socialDistance);
        scene.Crowd.IsMove(true);

        scene.StepUntil(() => scene.Player.pathV == scene.Entry(1).pathVertex);
        Assert.True(scene.Crowd.crowdMembers[0].animator!.IsTriggerSet(AnimationNames.Jump));
        Assert.Equal(2.5f, scene.Crowd.socialDistance);
        Assert.False(scene.Player.modePingPong);
        Assert.Same(scene.Entry(1).pathVertex, scene.CameraFollower.pathV);
        // One second covers 15 of the flight's 30 units, enough for the camera blend to finish
        // while the crowd is still on that path.
        scene.Step(30);
        Assert.Equal(0f, scene.Camera.weigh);
        Assert.Equal(3.5f, scene.Steering.sideLimit);

        scene.StepUntil(() => scene.Player.pathV == scene.Entry(2).pathVertex);
        Assert.True(scene.Crowd.crowdMembers[0].animator!.IsTriggerSet(AnimationNames.Land));
        Assert.Equal(1.5f, scene.Crowd.socialDistance);
        scene.Step(30);
        Assert.Equal(1f, scene.Camera.weigh);

        scene.StepUntil(() => scene.Player.pathV == scene.Entry(3).pathVertex);
        // The final flight doubles the steering limit of 3.5. The trailing distance still has its
        // old value in this frame and grows to 5 over the next second.
        Assert.Equal(7f, scene.Steering.sideLimit);
        Assert.Equal(1f, scene.Trailing.distance);
        scene.Step(31);
        Assert.Equal(5f, scene.Trailing.distance);
        // About 16 of the 60 units are flown, so the last 18 are still ahead and the crowd keeps
        // following.
        Assert.NotNull(scene.Crowd.followLeaderRoutine);
        scene.StepUntil(() => scene.Crowd.followLeaderRoutine is null);
        Assert.InRange(scene.PathOf(3).length - scene.Player.distanceTravelled, 0f, 18f);
        Assert.True(scene.Crowd.crowdMembers[0].animator!.IsTriggerSet(AnimationNames.Dance));
    }

    [Fact]
    public void Relead_lays_out_a_fresh_level_and_calls_the_listeners_again()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 40f, speed: 15f), Path(PathType.finalFlight, 40f, speed: 15f) };
            m.densiteDoubleCherry = 5f;
            m.startDistanceTravelled = MathF.PI;
        }, members: 2);
        int created = 0;
        // Subscribed once, before the first layout, so a count of 2 later shows that Relead keeps
        // its listeners.
        scene.Manager.onEndPathsCreated += () => created++;
        scene.Build();
        SceneObject platform = scene.Manager.endPlatform!;
        PathVertex oldFirst = scene.Entry(0).pathVertex!;
        scene.Crowd.IsMove(true);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);
        // Hidden by hand to show that Relead brings the hint back.
        scene.SlideHint.SetActive(false);

        scene.Flow.Relead();
        // Relead clears the crowd at once. The new members arrive with the layout frames.
        Assert.Empty(scene.Crowd.crowdMembers);
        Assert.True(scene.SlideHint.ActiveSelf);
        scene.Build();

        Assert.Equal(2, created);
        Assert.True(oldFirst.SceneObject.IsDestroyed);
        // Counts the holders under the manager: two paths, with none of the old level's left over.
        Assert.Equal(2, scene.Manager.GetComponentsInChildren<PathVertex>().Length);
        Assert.NotSame(oldFirst, scene.Entry(0).pathVertex);
        Assert.Same(scene.Entry(0).pathVertex, scene.Player.pathV);
        Assert.True(scene.Player.start);
        Assert.Equal(MathF.PI, scene.Player.distanceTravelled, 4);
        Assert.Equal(2, scene.Crowd.crowdMembers.Count);
        // The platform is kept and reused, unlike the road holders, which are replaced.
        Assert.Same(platform, scene.Manager.endPlatform);
        Assert.All(scene.Extras.pathExtra.SelectMany(l => l.extraCreated), o => Assert.False(o!.IsDestroyed));

        scene.Crowd.IsMove(true);
        // Hidden first, so the wait below can only end on a win shown from here on.
        scene.UiWin.SceneObject.SetActive(false);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Without its links the manager logs one error and stops before it creates any road holder,
    /// even after three frames.
    /// </summary>
    [Fact]
    public void A_manager_without_a_crowd_lays_out_nothing_and_says_why()
    {
        var world = new TestWorld();
        PathsVertexManager manager = world.Runtime.CreateObject("Paths").AddComponent(new PathsVertexManager
        {
            design = new LevelDesign { listPaths = new[] { Path(PathType.runner, 40f) } },
        });
        world.Step(3);
        Assert.Null(manager.listPaths[0].pathVertex);
        Assert.Contains(world.LogLines.Messages(LogSeverity.Error), m => m.Contains("needs the player's and the camera's followers"));
    }
}
