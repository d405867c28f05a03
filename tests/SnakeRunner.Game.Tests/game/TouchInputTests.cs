/*
 * Checks touch input at two levels: LateralMovement turning drags into leader movement, and
 * HandeTouch turning raw presses into flags. The steering tests build a CrowdScene, attach a
 * full-screen steering surface through the Steering helper, queue pointer input and step the scene
 * so that it is handled. The flag test uses a bare runtime with a TouchProbe, because up and click
 * are already cleared when Step returns and have to be sampled during Update.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests;

public class TouchInputTests
{
    /// <summary>
    /// Sets the screen size before the surface exists and steps once at the end, so the steering
    /// has been through a frame before a test queues input or calls Steer. The hint is optional;
    /// the drag tests pass none.
    /// </summary>
    private static LateralMovement Steering(CrowdScene scene, int width, int height, SceneObject? hint = null)
    {
        scene.Runtime.Screen.Width = width;
        scene.Runtime.Screen.Height = height;
        SceneObject surface = scene.Runtime.CreateObject("Steering");
        surface.AddComponent(new UiRect { FullScreen = true });
        LateralMovement steering = surface.AddComponent(new LateralMovement { character = scene.Leader, slideToPlay = hint });
        steering.crowd = scene.Crowd;
        scene.Step();
        return steering;
    }

    /// <summary>
    /// A drag of a fraction of the screen width moves the leader by that fraction times the gain,
    /// scaled by how much wider than 9:16 the screen is, and never beyond the side limit (doubled on the final flight).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 0.75f)]
    [InlineData(1080, 1920, -0.5f, 1f, -0.75f)]
    [InlineData(1080, 1920, 3f, 1f, 1.5f)]
    [InlineData(1080, 1920, 3f, 2f, 3f)]
    [InlineData(1536, 2048, 0.5f, 1f, 1f)]
    public void A_sideways_drag_moves_the_leader_across_the_road(int width, int height, float fraction, float limitFactor, float expectedX)
    {
        var scene = new CrowdScene();
        LateralMovement steering = Steering(scene, width, height);
        // The expected values in the data rest on this limit: a drag of three screen widths stops
        // at 1.5, or at 3 with the limit doubled.
        Assert.Equal(1.5f, steering.sideLimitConstant);
        // On a 1080 x 1920 screen, half a width gives 0.75, a gain of 1.5. On 1536 x 2048 the
        // aspect is 0.75 against 0.5625 for 9:16, so the same drag gives 0.5 × 1.5 × 1.333 = 1.
        steering.sideLimit = limitFactor * steering.sideLimitConstant;

        var start = new Vector2(width / 4f, height / 2f);
        scene.Runtime.Input.QueuePress(start);
        // The 300 pixels of vertical travel must have no effect, which the checks on Y and Z below
        // confirm. Press and move are queued together and handled in a single step.
        scene.Runtime.Input.QueueMove(start + new Vector2(fraction * width, 300f));
        scene.Step();

        Assert.Equal(expectedX, scene.Leader.LocalPosition.X, 1e-4f);
        Assert.Equal(0f, scene.Leader.LocalPosition.Z);
        Assert.Equal(0f, scene.Leader.LocalPosition.Y);
    }

    /// <summary>Drags, keys and the pilot steer through one entry, so a drag and a direct call of the same pixels land alike.</summary>
    [Theory]
    [InlineData(1080, 1920, 200f)]
    [InlineData(1080, 1920, -4000f)]
    [InlineData(1536, 2048, 300f)]
    public void A_drag_and_a_steer_of_the_same_pixels_put_the_leader_in_the_same_place(int width, int height, float pixels)
    {
        var dragScene = new CrowdScene();
        Steering(dragScene, width, height);
        var start = new Vector2(width / 2f, height / 2f);
        dragScene.Runtime.Input.QueuePress(start);
        dragScene.Runtime.Input.QueueMove(start + new Vector2(pixels, 0f));
        dragScene.Step();
        float dragged = dragScene.Leader.LocalPosition.X;
        var callScene = new CrowdScene();
        // Steer moves the leader within the call, so the position is read without another step.
        Steering(callScene, width, height).Steer(pixels);
        float called = callScene.Leader.LocalPosition.X;

        // Without this check the test would also pass if neither path moved the leader at all.
        Assert.NotEqual(0f, dragged);
        Assert.Equal(dragged, called);
    }

    [Fact]
    public void The_first_press_hides_the_hint_and_starts_the_run_and_every_press_ripples_it()
    {
        var scene = new CrowdScene(members: 2);
        SceneObject hint = scene.Runtime.CreateObject("Slide to play");
        Steering(scene, 1080, 1920, hint);
        Assert.False(scene.Player.move);

        // Press and release arrive in the same frame, so even the shortest tap has to start the
        // run.
        scene.Runtime.Input.QueuePress(new Vector2(500f, 500f));
        scene.Runtime.Input.QueueRelease(new Vector2(500f, 500f));
        scene.Step();

        Assert.False(hint.ActiveSelf);
        Assert.True(scene.Player.move);
        Assert.True(scene.CameraFollower.move);
        // The run animation spreads through the crowd: the first member has it right after the
        // press, the second is given ten more frames.
        Assert.True(scene.Members[0].animator!.GetBool(AnimationNames.Run));
        scene.Step(10);
        Assert.True(scene.Members[1].animator!.GetBool(AnimationNames.Run));

        // Switching the flag off by hand makes the second press observable; otherwise the
        // animation would still be running from the first one.
        scene.Members[1].animator!.SetBool(AnimationNames.Run, false);
        scene.Runtime.Input.QueuePress(new Vector2(500f, 500f));
        scene.Step(10);
        Assert.True(scene.Members[1].animator!.GetBool(AnimationNames.Run));
        Assert.True(scene.Player.move);
    }

    /// <summary>A press without a drag is a click; up and click last for the rest of the frame the release arrived in.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void HandeTouch_reports_a_release_and_a_click_for_one_frame(bool dragged, bool clicked)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject element = runtime.CreateObject("Button");
        element.AddComponent(new UiRect { FullScreen = true });
        HandeTouch touch = element.AddComponent<HandeTouch>();
        // The probe needs its own Update, since the flags it reads do not outlive the step.
        TouchProbe probe = runtime.CreateObject("Probe").AddComponent(new TouchProbe { Touch = touch });
        runtime.Step(1f / 30f);

        runtime.Input.QueuePress(new Vector2(10f, 10f));
        runtime.Step(1f / 30f);
        Assert.True(touch.down);
        if (dragged)
        {
            runtime.Input.QueueMove(new Vector2(60f, 10f));
            runtime.Step(1f / 30f);
            Assert.True(touch.drag);
        }
        // The release lies 50 pixels from the press. In the row without a move event this still
        // counts as a click, so it is the drag, not the distance, that rules a click out.
        runtime.Input.QueueRelease(new Vector2(60f, 20f));
        runtime.Step(1f / 30f);

        // Up is seen during the frame's updates in both rows, while the component itself reads
        // false again once the step is over.
        Assert.Equal((true, clicked), probe.Seen);
        Assert.False(touch.up);
        Assert.False(touch.click);
        Assert.False(touch.down);
        Assert.False(touch.drag);
        // One more frame with no input shows that the release is reported once and not repeated.
        runtime.Step(1f / 30f);
        Assert.Equal((false, false), probe.Seen);
    }

    /// <summary>Reads the touch flags during the frame's updates, as a game component would.</summary>
    private sealed class TouchProbe : Behaviour
    {
        public HandeTouch Touch = null!;

        public (bool Up, bool Click) Seen { get; private set; }

        /// <summary>
        /// Overwrites the pair each frame, so Seen holds the flags of the latest step alone.
        /// </summary>
        protected override void Update() => Seen = (Touch.up, Touch.click);
    }
}
