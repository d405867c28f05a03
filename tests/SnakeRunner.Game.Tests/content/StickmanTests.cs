/*
 * Spawns the member template in a ContentWorld and checks its components, its animation state
 * machine and the poses behind it. The state tests drive the Animator with parameter changes and
 * world steps. The pose tests mostly skip it and call the StickmanPoses samplers with a time, then
 * read the joints of the StickmanRig. A sampler overwrites the pose on the shared rig, so a
 * reading has to be taken before the next sample. Foot and Hand turn a limb's transform into the
 * world position of its tip.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Testing;
using static SnakeRunner.Game.Content.AnimationNames;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The member template: what the crowd finds on it, its state machine and the poses the states show.</summary>
public class StickmanTests
{
    [Fact]
    public void A_member_carries_what_the_crowd_looks_for()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        world.Step();

        StickmanRealSnake stickman = Assert.IsType<StickmanRealSnake>(member.GetComponent<StickmanRealSnake>());
        Assert.NotNull(stickman.animator?.Controller);
        Assert.True(stickman._animation!.GetClipLength(AnimationNames.BigStickman) > 0f);
        Assert.NotNull(stickman._collider);
        // The crowd recolours through rendera, so it must be the very renderer a depth search
        // finds first, inactive objects included.
        Assert.Equal(member.GetComponentInChildren<Renderer>(true), stickman.rendera);
        Assert.Equal(new[] { "Figure" }, member.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Recolouring_the_first_renderer_paints_the_whole_figure()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        world.Step();
        var blue = new Material("blue");

        // Only one of the six renderers is assigned; after the step the other five must hold the
        // same Material instance, not a lookalike.
        member.GetComponentInChildren<Renderer>(true)!.Material = blue;
        world.Step();

        Renderer[] parts = member.GetComponentsInChildren<Renderer>(true);
        Assert.Equal(6, parts.Length);
        Assert.All(parts, r => Assert.Same(blue, r.Material));
    }

    /// <summary>Each row: the parameters set, in order, and the state the machine must settle in.</summary>
    [Theory]
    [InlineData("", Idle)]
    [InlineData(Run, Run)]
    [InlineData($"{Run},!{Run}", Idle)]
    [InlineData($"{Run},^{Jump}", Jump)]
    [InlineData($"{Run},^{Jump},^{Land}", Run)]
    [InlineData($"^{Jump},^{Land}", Idle)]
    [InlineData($"{Run},^{Jump},^{Jump},^{Land}", Run)]
    [InlineData($"{Run},^{Dance}", Dance)]
    [InlineData($"^{Jump},^{Dance}", Dance)]
    public void The_state_machine_follows_run_jump_land_and_dance(string changes, string expected)
    {
        var world = new ContentWorld();
        Animator animator = world.Spawn(ContentWorld.Content.Stickman).GetComponent<Animator>()!;
        world.Step();
        // A bare name sets a bool to true, "!" sets it to false and "^" fires a trigger.
        // "Run,^Jump,^Land" therefore starts running, jumps and lands, and must end in Run because
        // the bool is still set.
        foreach (string change in changes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (change.StartsWith('^'))
                animator.SetTrigger(change[1..]);
            else if (change.StartsWith('!'))
                animator.SetBool(change[1..], false);
            else
                animator.SetBool(change, true);
            // Stepping after each change lets the machine react to it before the next one arrives;
            // otherwise a jump and its landing would be set together.
            world.Step(3);
        }
        // Long enough for a landing to play out and anything lingering to show.
        world.Step(30);

        Assert.Equal(expected, animator.CurrentState!.Name);
    }

    [Fact]
    public void Running_swings_each_foot_forward_and_back_against_the_other()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        StickmanRig rig = member.GetComponent<StickmanRig>()!;

        StickmanPoses.Run(member, StickmanPoses.RunCycle * 0.25f);
        float leftAhead = Foot(rig.legLeft).Z, rightBehind = Foot(rig.legRight).Z;
        // Half a cycle after the first sample, so the left foot should have changed from ahead to
        // behind. The earlier foot positions were read first because this call poses the same rig
        // again.
        StickmanPoses.Run(member, StickmanPoses.RunCycle * 0.75f);
        float leftBehind = Foot(rig.legLeft).Z;

        Assert.True(leftAhead > 0.2f, $"left foot {leftAhead}");
        Assert.True(rightBehind < -0.2f, $"right foot {rightBehind}");
        Assert.True(leftBehind < -0.2f, $"left foot later {leftBehind}");
        // Checks the heights of the second sample only, as that is the pose the rig now holds:
        // feet may sink at most 0.01 into the ground.
        Assert.All(new[] { rig.legLeft, rig.legRight }, leg => Assert.InRange(Foot(leg).Y, -0.01f, 0.2f));
    }

    [Theory]
    [InlineData(Jump)]
    [InlineData(Dance)]
    public void Jumping_and_dancing_raise_both_hands_above_the_head(string pose)
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        StickmanRig rig = member.GetComponent<StickmanRig>()!;
        Action<SceneObject, float> sample = pose == Jump ? StickmanPoses.Jump : StickmanPoses.Dance;

        foreach (float t in new[] { 0f, 0.2f, 0.45f })
        {
            sample(member, t);
            float head = rig.head.Position.Y;
            Assert.True(Hand(rig.armLeft).Y > head && Hand(rig.armRight).Y > head, $"{pose} at {t}: hands below the head");
        }
    }

    [Fact]
    public void Dancing_moves_from_one_frame_to_the_next()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        StickmanRig rig = member.GetComponent<StickmanRig>()!;
        StickmanPoses.Dance(member, 0f);
        // Vector3 is a value type, so this keeps the first position after the next sample moves
        // the arm.
        Vector3 first = Hand(rig.armLeft);
        StickmanPoses.Dance(member, StickmanPoses.DanceCycle * 0.25f);

        Assert.True(Vector3.Distance(first, Hand(rig.armLeft)) > 0.1f);
    }

    [Fact]
    public void The_big_clip_leaves_the_head_member_at_one_and_three_quarters()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        world.Step();
        member.GetComponent<ClipPlayer>()!.Play(AnimationNames.BigStickman);
        world.Step(20);

        // The enlargement sits on the figure child alone; the member's root must stay at scale
        // one.
        Assert.Equal(new Vector3(1.75f), member.GetComponent<StickmanRig>()!.figure.LocalScale);
        Assert.Equal(Vector3.One, member.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0.3f, -1f, 0.2f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.55f, 0.85f, 0.1f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0f, 1f, 1e-8f)]
    [InlineData(5f, 0f, -3f)]
    [InlineData(0f, 0f, 0f)]
    public void Aiming_a_limb_turns_its_hanging_direction_onto_the_aim(float x, float y, float z)
    {
        var world = new ContentWorld();
        Transform limb = world.Runtime.CreateObject("Limb").Transform;
        var aim = new Vector3(x, y, z);

        StickmanRig.Aim(limb, aim);

        // A limb hangs along its own negative y axis, so rotating that axis gives the direction it
        // now points in.
        Vector3 hanging = Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);
        // A zero aim has no direction and normalising it would give NaN, so the limb is expected
        // to hang straight down. Otherwise only direction counts: (0.3, -1, 0.2) has length 1.063
        // and becomes about (0.28, -0.94, 0.19).
        Vector3 expected = aim.LengthSquared() > 0f ? Vector3.Normalize(aim) : -Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, hanging) < 1e-4f, $"hangs along {hanging}, aimed at {expected}");
        // A rotation must stay a unit quaternion, also for aims pointing exactly or almost exactly
        // opposite to the hanging direction, where the turning axis is poorly defined.
        Assert.Equal(1f, limb.LocalRotation.Length(), 4);
    }

    [Fact]
    public void Sampling_the_poses_allocates_nothing()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        // The delegates are created ahead of the measured call, so their own allocation is not
        // counted against the samplers.
        Action<SceneObject, float>[] samplers = [StickmanPoses.Idle, StickmanPoses.Run, StickmanPoses.Jump, StickmanPoses.Land, StickmanPoses.Dance, StickmanPoses.Big];
        Assert.Equal(0, Allocation.Fewest(() => SampleFrames(member, samplers)));
    }

    private static void SampleFrames(SceneObject member, Action<SceneObject, float>[] samplers)
    {
        // Covers times from 0 to about 6.6 seconds in steps of a thirtieth, 1200 samples for the
        // six poses.
        for (int frame = 0; frame < 200; frame++)
        {
            foreach (var sample in samplers)
                sample(member, frame / 30f);
        }
    }

    /// <summary>
    /// The joint is the leg's origin, so the foot lies LegLength down its local y axis;
    /// TransformPoint carries rotation and parent scale into world space.
    /// </summary>
    private static Vector3 Foot(Transform leg) => leg.TransformPoint(new Vector3(0f, -StickmanRig.LegLength, 0f));

    private static Vector3 Hand(Transform arm) => arm.TransformPoint(new Vector3(0f, -StickmanRig.ArmLength, 0f));
}
