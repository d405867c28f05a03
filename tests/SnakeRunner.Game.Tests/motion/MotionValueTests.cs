using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Motion;

namespace SnakeRunner.Game.Tests.Motion;

/// <summary>The decorative motions by value: the rocking's legs, the tween keys, and the one-shot scale and move-to-target.</summary>
public class MotionValueTests
{
    private const float Frame = 1f / 30f;

    private static Runtime MakeRuntime() => new(new RuntimeOptions { Seed = 5, Log = new Log(new MemoryLogSink()) });

    private static void Frames(Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++)
            runtime.Step(Frame);
    }

    /// <summary>
    /// The rocking runs from the start orientation to the end one and back, each leg one duration
    /// long, on the target's local rotation (here under a turned parent). With a linear curve a
    /// fifth into the way back it is four fifths of the way from start to end. (The first frame
    /// already takes the tween one frame's worth along.)
    /// </summary>
    [Fact]
    public void The_rotation_tween_rocks_the_local_rotation_there_and_back()
    {
        Runtime runtime = MakeRuntime();
        SceneObject parent = runtime.CreateObject("Turned");
        parent.Transform.Rotation = Engine.Rotation.Euler(0f, 0f, 40f);
        SceneObject arm = parent.CreateChild("Arm");
        Quaternion start = Engine.Rotation.Euler(20f, 0f, 0f), end = Engine.Rotation.Euler(0f, 90f, 0f);
        parent.AddComponent(new RotationTween { target = arm.Transform, startAngle = new Vector3(20f, 0f, 0f), endAngle = new Vector3(0f, 90f, 0f), TweenFunction = TweenFunction.Linear, duration = 1f });
        runtime.Step(Frame);

        (int Frames, Quaternion Expected)[] checks =
        [
            (14, Quaternion.Slerp(start, end, 0.5f)),
            (15, end),
            (6, Quaternion.Slerp(start, end, 0.8f)),
            (24, start),
            (15, Quaternion.Slerp(start, end, 0.5f)),
        ];
        foreach ((int frames, Quaternion expected) in checks)
        {
            Frames(runtime, frames);
            Assert.True(Engine.Rotation.Angle(expected, arm.Transform.LocalRotation) < 0.5f,
                $"at {runtime.Time.GameTime:0.00} s: {Engine.Rotation.ToEuler(arm.Transform.LocalRotation)}, expected {Engine.Rotation.ToEuler(expected)}");
        }
    }

    public static TheoryData<string, string> Keyed => new()
    {
        { nameof(RotationTween), "RotateCircle" },
        { nameof(MovementTween), "MovementCircle" },
        { nameof(MovementTweenCouple), "MovementCircle" },
    };

    /// <summary>Each tweened motion runs under its prefix and its target's instance number, so that key, and only it, stops it.</summary>
    [Theory]
    [MemberData(nameof(Keyed))]
    public void A_tweened_motion_runs_under_its_prefix_and_its_targets_number(string component, string prefix)
    {
        Runtime runtime = MakeRuntime();
        SceneObject holder = runtime.CreateObject("Holder");
        SceneObject target = holder.CreateChild("Target");
        holder.AddComponent<Behaviour>(component switch
        {
            nameof(RotationTween) => new RotationTween { target = target.Transform, endAngle = new Vector3(0f, 90f, 0f) },
            nameof(MovementTween) => new MovementTween { target = target.Transform, endPosition = new Vector3(0f, 3f, 0f) },
            _ => new MovementTweenCouple { target = target.Transform, endPosition = new Vector3(0f, 3f, 0f), duration1 = 2f, duration2 = 2f },
        });
        Frames(runtime, 10);

        runtime.Tweens.Stop(prefix + holder.InstanceId);
        runtime.Tweens.Stop(prefix.ToLowerInvariant() + target.InstanceId);
        (Vector3, Quaternion) pose = (target.Transform.LocalPosition, target.Transform.LocalRotation);
        Frames(runtime, 5);
        Assert.NotEqual(pose, (target.Transform.LocalPosition, target.Transform.LocalRotation));

        runtime.Tweens.Stop(prefix + target.InstanceId);
        pose = (target.Transform.LocalPosition, target.Transform.LocalRotation);
        Frames(runtime, 5);
        Assert.Equal(pose, (target.Transform.LocalPosition, target.Transform.LocalRotation));
    }

    /// <summary>ScaleTo runs once from its start scale to its end scale, holds the end a frame, then leaves the object.</summary>
    [Fact]
    public void Scale_to_scales_once_linearly_and_removes_itself()
    {
        Runtime runtime = MakeRuntime();
        SceneObject o = runtime.CreateObject("Prop");
        o.Transform.LocalScale = new Vector3(7f);
        o.AddComponent(new ScaleTo { starScale = new Vector3(1f, 2f, 1f), endScale = new Vector3(3f, 2f, 5f), duration = 1f });
        Frames(runtime, 15);
        Assert.Equal(new Vector3(2f, 2f, 3f), o.Transform.LocalScale, new VectorTolerance(1e-3f));
        int frame = 15;
        while (Vector3.Distance(o.Transform.LocalScale, new Vector3(3f, 2f, 5f)) > 1e-4f)
        {
            Frames(runtime, 1);
            Assert.True(++frame <= 31, "the end scale is not reached once the timer passes the duration");
        }
        // The end is held for one frame with the component still there, then it goes.
        Assert.NotNull(o.GetComponent<ScaleTo>());
        Frames(runtime, 1);
        Assert.Null(o.GetComponent<ScaleTo>());
        Assert.Equal(new Vector3(3f, 2f, 5f), o.Transform.LocalScale, new VectorTolerance(1e-4f));
    }

    /// <summary>MoveToTarget starts from its point of the z = 0 plane and closes on where the target is now, even as it moves.</summary>
    [Fact]
    public void Move_to_target_tracks_a_moving_target_and_ends_on_it()
    {
        Runtime runtime = MakeRuntime();
        SceneObject goal = runtime.CreateObject("Goal");
        goal.Transform.Position = new Vector3(10f, 0f, 4f);
        SceneObject o = runtime.CreateObject("Prop");
        o.AddComponent(new MoveToTarget { starPosition = new Vector2(2f, 2f), target = goal.Transform, duration = 1f });
        runtime.Step(Frame);
        Assert.Equal(Vector3.Lerp(new Vector3(2f, 2f, 0f), goal.Transform.Position, 1f / 30f), o.Transform.Position, new VectorTolerance(1e-3f));
        for (int i = 1; i < 15; i++)
        {
            goal.Transform.Position += new Vector3(0f, 0f, 1f);
            runtime.Step(Frame);
        }
        Assert.Equal(Vector3.Lerp(new Vector3(2f, 2f, 0f), goal.Transform.Position, 0.5f), o.Transform.Position, new VectorTolerance(1e-3f));
        while (o.GetComponent<MoveToTarget>() is not null)
        {
            goal.Transform.Position += new Vector3(0f, 0f, 1f);
            runtime.Step(Frame);
            Assert.True(runtime.Time.FrameCount < 100, "the move never ends");
        }
        Assert.Equal(goal.Transform.Position, o.Transform.Position, new VectorTolerance(1e-4f));
        Assert.Null(o.GetComponent<MoveToTarget>());
    }
}
