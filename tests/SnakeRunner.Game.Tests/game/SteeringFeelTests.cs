/*
 * Measures steering by feel: how far a drag must go, how long a held key takes and how small a tap
 * is, using the repository's level file. Window builds the scene for each test and hands back the
 * runtime, the leader and the steering component. The tests then feed pointer or key input, step
 * the runtime at 30 frames a second and read the leader's local X. Results are compared as shares
 * of the window or of the band between the side limits, so the expected ranges hold for any band
 * width.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests;

/// <summary>The committed steering values, measured the way a player meets them in the 540 x 960 window.</summary>
public class SteeringFeelTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Loads the level, tunes the steering to it and runs one frame before placing the leader, so
    /// the tests start from components that have already been updated. The leader is left at the
    /// left limit, the starting point for a crossing to the right.
    /// </summary>
    private static (Runtime Runtime, Transform Leader, LateralMovement Steering) Window()
    {
        using ContentFolder repository = ContentFolder.Repository();
        LevelDesign design = LevelDesign.Load(repository.Runtime, GameExtraKinds.Create());
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        runtime.CreateObject("Game").AddComponent(new GameManager());
        Transform leader = runtime.CreateObject("Leader").Transform;
        SceneObject surface = runtime.CreateObject("Steering");
        surface.AddComponent(new UiRect { FullScreen = true });
        var steering = surface.AddComponent(new LateralMovement { character = leader });
        steering.TuneTo(design);
        runtime.CreateObject("Keys").AddComponent(new DesktopControls { lateral = steering });
        runtime.Step(Frame);
        leader.LocalPosition = new Vector3(-steering.sideLimit, 0f, 0f);
        return (runtime, leader, steering);
    }

    [Fact]
    public void A_drag_across_about_two_thirds_of_the_window_carries_the_leader_from_one_side_limit_to_the_other()
    {
        var (runtime, leader, steering) = Window();
        Assert.True(steering.sideLimit >= 2f, $"the band is ±{steering.sideLimit}, too narrow to steer round a wall");
        // Starting at x = 40 leaves room for the longest accepted drag, 388 pixels, to end inside
        // the window.
        var at = new Vector2(40f, 600f);
        runtime.Input.QueuePress(at);
        runtime.Step(Frame);
        int pixels = 0;
        // The pixel cap ends the loop if the leader never arrives; the ratio is then 1 and fails
        // the range below. A pass needs 324 to 388 pixels of the 540.
        while (leader.LocalPosition.X < steering.sideLimit - 1e-3f && pixels < 540)
        {
            at.X += 4f;
            pixels += 4;
            runtime.Input.QueueMove(at);
            runtime.Step(Frame);
        }

        Assert.InRange(pixels / 540f, 0.6f, 0.72f);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    public void A_held_arrow_key_crosses_the_band_in_0_6_to_0_7_seconds(Key key)
    {
        var (runtime, leader, steering) = Window();
        float from = key == Key.Right ? -steering.sideLimit : steering.sideLimit;
        leader.LocalPosition = new Vector3(from, 0f, 0f);
        runtime.Keyboard.Report(key, true);
        int frames = 0;
        // The goal is the opposite limit, -from, so X + from shrinks to zero in either direction:
        // from -2, the leader arrives at X = 2. The cap of 300 frames is 10 s, far outside the
        // accepted range.
        while (MathF.Abs(leader.LocalPosition.X + from) > 1e-3f && frames < 300)
        {
            runtime.Step(Frame);
            frames++;
        }

        Assert.InRange(frames * Frame, 0.6f, 0.7f);
    }

    [Fact]
    public void A_tap_of_one_frame_makes_a_small_step_and_a_second_tap_another_as_small()
    {
        var (runtime, leader, steering) = Window();
        float band = 2f * steering.sideLimit;
        float[] steps = new float[2];
        for (int tap = 0; tap < 2; tap++)
        {
            float before = leader.LocalPosition.X;
            runtime.Keyboard.Report(Key.Right, true);
            runtime.Step(Frame);
            runtime.Keyboard.Report(Key.Right, false);
            // The frame after the release belongs to the tap too, so any movement that continues
            // once the key is up counts in the step.
            runtime.Step(Frame);
            steps[tap] = leader.LocalPosition.X - before;
        }

        // Full pace would take a frame's worth of the band in one frame: 1/30 s of 0.65 s is 5 %.
        Assert.InRange(steps[0] / band, 0.005f, 0.025f);
        // Equal to four decimals, so no speed may carry over from the first tap into the second.
        Assert.Equal(steps[0], steps[1], 4);
    }
}
