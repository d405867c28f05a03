/*
 * Runs a headless game and drives it only through GamepadBridge, apart from the arrow key used as
 * a yardstick for steering. Polls go in through Sample, Deliver hands the result to the runtime's
 * gamepad, and the game then advances a frame; Frames holds an input that way and Tap makes a
 * press shorter than a frame. The tests cover starting, steering, pausing, the end screen and the
 * settings screen.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>Gamepad polls fed through the window host's gamepad bridge into the real game scene.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class GamepadTests
{
    /// <summary>
    /// The resting poll; the tests derive theirs from it using with, so each one changes only the
    /// inputs it names.
    /// </summary>
    private static readonly GamepadPoll Idle = new(true, 0f, false, false, false, false);

    private static void Frames(HeadlessGame game, GamepadBridge bridge, int count, GamepadPoll poll)
    {
        for (int i = 0; i < count; i++)
        {
            // Two polls a frame, as the host takes them while it waits.
            bridge.Sample(poll);
            bridge.Sample(poll);
            // Deliver has to come before the game's frame, or that frame would run on the previous
            // input.
            bridge.Deliver(game.Runtime.Gamepad);
            game.Frames(1);
        }
    }

    /// <summary>A tap that is down at one poll and up again at the next, inside one frame's wait.</summary>
    private static void Tap(HeadlessGame game, GamepadBridge bridge, GamepadPoll down)
    {
        // The pad is already back at rest when Deliver runs, so the press reaches the game only if
        // the bridge remembers it between polls. The idle frame at the end separates this tap from
        // the next, so two taps in a row count as two presses.
        bridge.Sample(down);
        bridge.Sample(Idle);
        bridge.Deliver(game.Runtime.Gamepad);
        game.Frames(1);
        Frames(game, bridge, 1, Idle);
    }

    [Fact]
    public void A_starts_the_run_the_stick_and_d_pad_steer_with_the_arrows_gain_and_start_pauses()
    {
        using var game = new HeadlessGame(startRun: false);
        var bridge = new GamepadBridge();
        CrowdRealSnake crowd = game.Controller.CrowdRealSnake!;
        Frames(game, bridge, 3, Idle);
        Assert.False(crowd.pathFollower!.move);
        Tap(game, bridge, Idle with { A = true });
        Assert.True(crowd.pathFollower.move);

        // Each way of steering for the same 6 frames from the middle of the road.
        float Steer(GamepadPoll poll, Key? key)
        {
            // Steering moves the leader sideways and the calls follow one another in one game, so
            // each starts again from X = 0 for its result to be comparable.
            game.Leader.LocalPosition = game.Leader.LocalPosition with { X = 0f };
            if (key is { } k)
                game.Runtime.Keyboard.Report(k, true);
            Frames(game, bridge, 6, poll);
            if (key is { } held)
                game.Runtime.Keyboard.Report(held, false);
            Frames(game, bridge, 1, Idle);
            return game.Leader.LocalPosition.X;
        }
        float arrow = Steer(Idle, Key.Right);
        Assert.True(arrow > 0.05f, $"the arrow moved the leader {arrow}");
        Assert.Equal(arrow, Steer(Idle with { PadRight = true }, null), 3);
        Assert.Equal(arrow, Steer(Idle with { StickX = 1f }, null), 3);
        Assert.Equal(-arrow, Steer(Idle with { StickX = -1f }, null), 3);
        // Just inside the dead zone the leader must not move at all, so this comparison has no
        // tolerance.
        Assert.Equal(0f, Steer(Idle with { StickX = GamepadBridge.DeadZone * 0.9f }, null));
        float half = Steer(Idle with { StickX = 0.6f }, null);
        // A stick at 0.6 must move the leader clearly less than a full push, which rules out
        // treating the stick as an on/off direction.
        Assert.InRange(half, arrow * 0.3f, arrow * 0.7f);

        Tap(game, bridge, Idle with { Start = true });
        Assert.True(game.Controller.GamePause);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // The time scale is 0 at this point, so this also shows that Start is still read while
        // game time stands still.
        Tap(game, bridge, Idle with { Start = true });
        Assert.False(game.Controller.GamePause);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_or_start_presses_the_end_screen_button(bool a, bool start)
    {
        using var game = new HeadlessGame();
        var bridge = new GamepadBridge();
        game.Controller.Win(1);
        UiButton next = game.Runtime.FindObjectsOfType<UiButton>().Single(b => b.Name == "Next Level");
        int clicks = 0;
        next.OnClick.Add(() => clicks++);
        Frames(game, bridge, 2, Idle);
        Tap(game, bridge, Idle with { A = a, Start = start });
        // The tap must click the button exactly once, and with Start it must not also pause the
        // game.
        Assert.Equal(1, clicks);
        Assert.False(game.Controller.GamePause);
    }

    [Fact]
    public void The_pads_menu_buttons_reach_the_settings_screen_of_the_real_game_even_as_quick_taps()
    {
        using var game = new HeadlessGame(startRun: false);
        var bridge = new GamepadBridge();
        SettingsScreen settings = SettingsScreen.Of(game.Runtime)!;
        settings.Open();
        Frames(game, bridge, 1, Idle);
        Tap(game, bridge, Idle with { PadDown = true });
        Tap(game, bridge, Idle with { PadDown = true });
        Tap(game, bridge, Idle with { PadUp = true });
        // Two taps down and one up leave the focus at 1; a single lost tap would leave it at 0 or
        // 2.
        Assert.Equal(1, settings.Focus);
        Tap(game, bridge, Idle with { B = true });
        Assert.False(settings.IsOpen);
        // The B that closed the screen did not start the run.
        Assert.False(game.Controller.CrowdRealSnake!.pathFollower!.move);
    }
}
