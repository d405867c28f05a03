using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class AnimationAndAudioTests
{
    [Fact]
    public void A_clip_player_plays_by_name_in_game_time_and_reports_lengths()
    {
        var t = new TestRuntime();
        var player = t.Add<ClipPlayer>("Wall");
        var samples = new List<float>();
        player.AddClip(new AnimationClip("Hit", 0.5f, (_, time) => samples.Add(time)));
        player.AddClip(new AnimationClip("HitBlock", 1.25f));
        t.Frames(1);

        // Play without a name takes "Hit", the first clip added.
        Assert.True(player.Play());
        Assert.True(player.IsPlayingClip("Hit"));
        Assert.Equal(1.25f, player.GetClipLength("HitBlock"));
        // Sixteen frames are enough to pass the clip's 0.5 s, so the player has stopped by itself.
        t.Frames(16);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5f, samples[^1]); // the last pose is the clip's end, not past it

        Assert.False(player.Play("Nope"));
        Assert.Equal(0f, player.GetClipLength("Nope"));
        // Playing an unknown clip and asking for its length each log a warning that names it, and
        // neither throws.
        Assert.Equal(2, t.Log.Messages(LogSeverity.Warning).Count(m => m.Contains("'Nope'")));
    }

    [Fact]
    public void An_animator_follows_bools_and_consumes_triggers()
    {
        var t = new TestRuntime();
        var controller = new AnimatorController();
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState run = controller.AddState("Run");
        AnimatorState jump = controller.AddState("Jump", new AnimationClip("jump", 0.5f));
        idle.AddTransition(run, new AnimatorCondition("Run"));
        run.AddTransition(idle, new AnimatorCondition("Run", AnimatorConditionMode.IfNot));
        // Hangs on no single state, so Jump can interrupt whichever one is current.
        controller.AnyStateTransitions.Add(new AnimatorTransition(jump, new[] { new AnimatorCondition("Jump") }));
        // With no conditions, the exit time alone holds this transition back. It counts in lengths
        // of the clip, so 1 means after the whole 0.5 s: ten frames later the jump still plays,
        // and six more end it.
        jump.Transitions.Add(new AnimatorTransition(run, Array.Empty<AnimatorCondition>()) { ExitTime = 1f });
        var animator = t.Runtime.CreateObject("Stickman").AddComponent(new Animator { Controller = controller });

        t.Frames(1);
        Assert.Same(idle, animator.CurrentState);
        animator.SetBool("Run", true);
        t.Frames(1);
        Assert.Same(run, animator.CurrentState);

        animator.SetTrigger("Jump");
        t.Frames(1);
        Assert.Same(jump, animator.CurrentState);
        // Taking the transition uses up the trigger; left set, it would let the any-state
        // transition fire again.
        Assert.False(animator.IsTriggerSet("Jump"));
        t.Frames(10);
        Assert.Same(jump, animator.CurrentState);
        t.Frames(6);
        Assert.Same(run, animator.CurrentState);
    }

    /// <summary>An animator that has stood in one state for a while still sees every kind of parameter change.</summary>
    [Theory]
    [InlineData("bool")]
    [InlineData("trigger")]
    [InlineData("reset trigger")]
    [InlineData("rebind")]
    public void A_change_after_frames_in_one_state_still_takes_its_transition(string change)
    {
        var t = new TestRuntime();
        var controller = new AnimatorController();
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState run = controller.AddState("Run");
        AnimatorState wave = controller.AddState("Wave");
        idle.AddTransition(run, new AnimatorCondition("Run"));
        idle.AddTransition(wave, new AnimatorCondition("Wave"));
        run.AddTransition(idle, new AnimatorCondition("Run", AnimatorConditionMode.IfNot));
        var animator = t.Runtime.CreateObject("Stickman").AddComponent(new Animator { Controller = controller });
        // Rebind is tested from Run, so this case has to leave Idle during the first five frames;
        // the others stay in Idle throughout.
        if (change == "rebind")
            animator.SetBool("Run", true);
        t.Frames(5);
        AnimatorState expected = idle;
        switch (change)
        {
            case "bool":
                animator.SetBool("Run", true);
                expected = run;
                break;
            case "trigger":
                animator.SetTrigger("Wave");
                expected = wave;
                break;
            case "reset trigger":
                // Set and taken back between two frames: nothing happens, and a later set still counts.
                animator.SetTrigger("Wave");
                animator.ResetTrigger("Wave");
                // Three frames give a trigger that was not really taken back the chance to start
                // the wave.
                t.Frames(3);
                Assert.Same(idle, animator.CurrentState);
                animator.SetTrigger("Wave");
                expected = wave;
                break;
            case "rebind":
                Assert.Same(run, animator.CurrentState);
                // Rebind has to clear the Run bool as well as return to Idle. If the bool stayed
                // true, the three frames below would lead straight back to Run.
                animator.Rebind();
                t.Frames(3);
                Assert.Same(idle, animator.CurrentState);
                animator.SetBool("Run", true);
                expected = run;
                break;
        }
        // A single frame must be enough for the change to take effect.
        t.Frames(1);
        Assert.Same(expected, animator.CurrentState);
    }

    [Fact]
    public void Sources_replace_their_own_playback_and_overlap_one_shots()
    {
        var t = new TestRuntime();
        var backend = new RecordingAudioBackend();
        t.Runtime.Audio = backend;
        var clip = new AudioClip("Win", new float[4410], 44100);
        var source = t.Runtime.CreateObject("Audio").AddComponent(new AudioSource { Clip = clip, Volume = 0.5f, Pitch = 2f, OutputGroup = "Effects" });

        source.Play();
        Assert.True(source.IsPlaying);
        source.PlayOneShot(clip, 0.5f);
        source.Play();
        // The flags list the plays in call order, with the one-shot between the two plain plays.
        Assert.Equal(new[] { false, true, false }, backend.Played.Select(p => p.OneShot));
        // A one-shot's own volume is multiplied by the source's: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, backend.Played[1].Volume);
        Assert.All(backend.Played, p => Assert.Equal("Effects", p.OutputGroup));
        Assert.Equal(2, backend.Stopped.Count); // each plain play cuts off the one before

        t.Frames(2); // 0.1 s of sound at double pitch lasts 0.05 s
        Assert.False(source.IsPlaying);
        // A null clip logs one warning and does not throw.
        source.PlayOneShot(null);
        Assert.Single(t.Log.Messages(LogSeverity.Warning));
    }

    [Fact]
    public void A_shake_moves_the_camera_then_settles_back_where_it_was_put()
    {
        var t = new TestRuntime();
        var shaker = t.Add<CameraShaker>("Camera");
        // The rest position is away from the origin, so a shaker that settled at zero instead of
        // where the camera was put would fail.
        shaker.Transform.LocalPosition = new Vector3(0, 5, -10);
        t.Frames(1);
        shaker.ShakeOnce(0.5f, 10f, 0.1f, 2f);
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            t.Frames(1);
            largest = MathF.Max(largest, Vector3.Distance(new Vector3(0, 5, -10), shaker.Transform.LocalPosition));
        }
        // The lower bound proves that the camera moved at all. The upper one allows 0.5 × 0.15 =
        // 0.075 on each axis, and √3 turns that into the longest diagonal, about 0.13.
        Assert.InRange(largest, 0.005f, 0.5f * 0.15f * MathF.Sqrt(3f));
        t.Frames(60);
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -10), shaker.Transform.LocalPosition) < 1e-4f);
        Assert.True(Rotation.Angle(Quaternion.Identity, shaker.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void With_camera_shake_off_the_camera_stays_put_and_the_game_draws_the_same_numbers_after()
    {
        // Runs the same frames in a fresh runtime with shake on or off, reports the largest offset
        // from the origin, and returns the next number from the game's random source.
        float NextDrawAfterShake(bool shake, out float moved)
        {
            var t = new TestRuntime();
            t.Runtime.Motion.CameraShake = shake;
            var shaker = t.Add<CameraShaker>("Camera");
            t.Frames(1);
            shaker.ShakeOnce(0.5f, 10f, 0.1f, 2f);
            moved = 0f;
            for (int i = 0; i < 10; i++)
            {
                t.Frames(1);
                moved = MathF.Max(moved, shaker.Transform.LocalPosition.Length());
            }
            return t.Runtime.Random.Range(0f, 1f);
        }

        float withShake = NextDrawAfterShake(true, out float shaken);
        float without = NextDrawAfterShake(false, out float still);
        Assert.True(shaken > 0.005f);
        Assert.Equal(0f, still);
        // Equal draws mean that the shake took no numbers from the game's random source; otherwise
        // the setting would change how a game plays out.
        Assert.Equal(withShake, without);
    }

    /// <summary>A gamepad's motor as the host hands it over, remembering what it was asked.</summary>
    private sealed class RecordingMotor : IRumbleMotor
    {
        public List<int> Rumbles { get; } = new();

        public string Name => "Test pad";

        public void Rumble(int milliseconds) => Rumbles.Add(milliseconds);
    }

    /// <summary>
    /// Two requests reach the motor but only one log line announces it. The request made after
    /// Enabled is set to false never gets to the motor, so 200 is missing from the list.
    /// </summary>
    [Fact]
    public void A_gamepad_motor_rumbles_for_each_request_while_vibration_is_on_and_says_so_once()
    {
        var t = new TestRuntime();
        var motor = new RecordingMotor();
        t.Runtime.Vibration.Motor = motor;
        t.Runtime.Vibration.Vibrate(100);
        t.Runtime.Vibration.Vibrate(50);
        t.Runtime.Vibration.Enabled = false;
        t.Runtime.Vibration.Vibrate(200);
        Assert.Equal([100, 50], motor.Rumbles);
        Assert.Single(t.Log.Messages(LogSeverity.Info), m => m.Contains("'Test pad' rumbles", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Log.Messages(LogSeverity.Info), m => m.Contains("no vibration motor", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no motor set, the request is still counted and its length kept, and the log line takes
    /// the place of the rumble.
    /// </summary>
    [Fact]
    public void Vibration_on_the_desktop_is_a_log_line()
    {
        var t = new TestRuntime();
        t.Runtime.Vibration.Vibrate(40);
        Assert.Equal((1, 40L), (t.Runtime.Vibration.Requests, t.Runtime.Vibration.LastDurationMs));
        Assert.Contains(t.Log.Messages(LogSeverity.Info), m => m == "Vibration: 40 ms");
    }
}
