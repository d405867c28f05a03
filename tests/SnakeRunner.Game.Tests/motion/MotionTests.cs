/*
 * Steps motion components through simulated time and compares the position, angle or texture
 * offset with values worked out from their durations. MakeRuntime gives each test a seeded
 * runtime, and Seconds turns a time span into whole frames. Several tests run one frame first, so
 * that the component has started before time is counted. Tolerances allow for movement falling
 * between frames.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Motion;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Game.Tests.Motion;

public class MotionTests
{
    private const float Frame = 1f / 30f;

    private static Runtime MakeRuntime(MemoryLogSink? log = null, int seed = 5) =>
        new(new RuntimeOptions { Seed = seed, Log = new Log(log ?? new MemoryLogSink()) });

    /// <summary>
    /// Rounds to the nearest frame, since 1/30 is not exact in binary and truncating could lose a
    /// frame: 0.5 s becomes 15 steps.
    /// </summary>
    private static void Seconds(Runtime runtime, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            runtime.Step(Frame);
    }

    [Fact]
    public void A_movement_tween_goes_out_and_back_forever()
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        o.AddComponent(new MovementTween { target = o.Transform, endPosition = new Vector3(0, 1, 0) });
        runtime.Step(Frame);
        // A leg lasts 2 s here, so 1 s is the middle. The extra 0.05 s in the next wait carries
        // the tween safely past the end of the leg, and 2 s more bring it back to the start.
        Seconds(runtime, 1f);
        Near.Equal(new Vector3(0, 0.5f, 0), o.Transform.LocalPosition, 0.05f); // cubic in-out is halfway at half time
        Seconds(runtime, 1.05f);
        Near.Equal(new Vector3(0, 1, 0), o.Transform.LocalPosition, 0.01f);
        Seconds(runtime, 2f);
        Near.Equal(Vector3.Zero, o.Transform.LocalPosition, 0.01f);
    }

    [Fact]
    public void A_tween_couple_alternates_its_two_durations()
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        o.AddComponent(new MovementTweenCouple
        {
            target = o.Transform,
            endPosition = new Vector3(2, 0, 0),
            TweenFunction1 = TweenFunction.Linear,
            duration1 = 1f,
            TweenFunction2 = TweenFunction.Linear,
            duration2 = 3f,
        });
        runtime.Step(Frame);
        // The legs last 1 s and 3 s. At 1.05 s the prop is at 2, at 2.55 s about halfway back, at
        // 4.05 s home again and at 4.55 s halfway out on the fast leg.
        Seconds(runtime, 1.05f);
        Near.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition, 0.1f);
        Seconds(runtime, 1.5f); // halfway back on the slow leg
        Near.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition, 0.1f);
        Seconds(runtime, 1.5f);
        Near.Equal(Vector3.Zero, o.Transform.LocalPosition, 0.1f);
        Seconds(runtime, 0.5f); // out again on the fast leg
        Near.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition, 0.1f);
    }

    [Fact]
    public void Reset_halfway_puts_the_target_at_the_leg_start_and_stops_it()
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        var rocking = o.AddComponent(new RotationTween { target = o.Transform, endAngle = new Vector3(0, 90, 0) });
        runtime.Step(Frame);
        Seconds(runtime, 1f);
        // Halfway through a turn of 90 degrees the angle is near 45; the check proves that there
        // is movement for Reset to undo.
        Assert.InRange(Engine.Rotation.Angle(Quaternion.Identity, o.Transform.LocalRotation), 30f, 60f);
        rocking.Reset();
        // A tween still alive would have turned the prop during these 3 s. The empty tween list
        // confirms that it was ended and not merely rewound.
        Seconds(runtime, 3f);
        Assert.Equal(0f, Engine.Rotation.Angle(Quaternion.Identity, o.Transform.LocalRotation), 3);
        Assert.Equal(0, runtime.Tweens.Count);
    }

    [Fact]
    public void Left_right_movement_starts_left_and_joins_its_legs()
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        o.Transform.Position = new Vector3(10, 0, 0);
        // The two points are offsets from the starting position, so the prop swings between 9 and
        // 11.
        o.AddComponent(new LeftRightMovement { TweenFunction = TweenFunction.Linear, duration = 1f, leftP = new Vector3(-1, 0, 0), rightP = new Vector3(1, 0, 0) });
        var xs = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            runtime.Step(Frame);
            xs.Add(o.Transform.Position.X);
        }
        Assert.InRange(xs[0], 9f, 9.1f);
        Assert.InRange(xs.Max(), 10.99f, 11.07f);
        Assert.InRange(xs.Min(), 8.93f, 9.01f);
        // At 2 units a second a frame moves it about 0.067, so the limit of 0.2 catches a snap
        // from one end to the other where legs meet.
        for (int i = 1; i < xs.Count; i++)
            Assert.True(MathF.Abs(xs[i] - xs[i - 1]) < 0.2f, $"jump between frames {i - 1} and {i}");
    }

    [Theory]
    [InlineData(1f, 15, 1f)] // half a second in: halfway
    [InlineData(0.95f, 29, 2f)] // the timer has just passed the duration: at the end
    [InlineData(0f, 1, 2f)] // no duration: the end at once
    public void Move_to_position_interpolates_then_removes_itself(float duration, int frames, float expectedX)
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        o.AddComponent(new MoveToPosition { endPosition = new Vector2(2, 0), duration = duration });
        for (int i = 0; i < frames; i++)
            runtime.Step(Frame);
        Assert.Equal(expectedX, o.Transform.Position.X, 3);
        Assert.NotNull(o.GetComponent<MoveToPosition>());
        runtime.Step(Frame);
        bool gone = o.GetComponent<MoveToPosition>() is null;
        // An expected X of 2 marks the rows that have reached the end. There the component
        // survives the frame in which it arrives and is gone after the next; the halfway row must
        // still have it.
        Assert.Equal(expectedX == 2f, gone);
    }

    [Fact]
    public void Fix_rotation_starts_either_as_authored_or_a_second_ahead()
    {
        var starts = new HashSet<int>();
        // The choice of start depends on the seed, so twenty seeds are tried and both outcomes
        // must turn up.
        for (int seed = 0; seed < 20; seed++)
        {
            Runtime runtime = MakeRuntime(seed: seed);
            SceneObject o = runtime.CreateObject("Prop");
            o.AddComponent(new FixRotation { rotation = new Vector3(0, 90, 0) });
            // A step of zero length starts the component without adding rotation, leaving the bare
            // start angle: 0, or 90 for one second at 90 degrees a second.
            runtime.Step(0f);
            starts.Add(Mathf.RoundToInt(o.Transform.EulerAngles.Y));
        }
        Assert.Equal(new[] { 0, 90 }, starts.Order());
    }

    [Fact]
    public void Scrolling_materials_move_their_own_copy_only()
    {
        Runtime runtime = MakeRuntime();
        var shared = new Material("Road");
        SceneObject a = runtime.CreateObject("A");
        var rendererA = a.AddComponent(new MeshRenderer { Materials = new[] { new Material("Other"), shared } });
        // Index 1 selects the second material. At 0.5 a second the offset reaches about 1 after 2
        // s.
        a.AddComponent(new AnimationOffsetTile { meshRenderer = rendererA, indexM = 1, speedOffset = new Vector2(0.5f, 0) });
        SceneObject b = runtime.CreateObject("B");
        var rendererB = b.AddComponent(new MeshRenderer { Material = shared });

        runtime.Step(Frame);
        Seconds(runtime, 2f);
        Assert.Equal(1f, rendererA.Materials[1].MainTextureOffset.X, 1);
        // The scrolled slot must hold a copy, because other renderers use the same material and
        // would scroll along with it.
        Assert.NotSame(shared, rendererA.Materials[1]);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, rendererB.Material);
        Assert.Equal("Other", rendererA.Materials[0].Name);
    }
}
