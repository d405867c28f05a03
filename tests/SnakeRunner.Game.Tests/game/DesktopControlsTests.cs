/*
 * Feeds reported keyboard and gamepad states to DesktopControls and checks what reaches steering,
 * pause, sound, full screen and the win panel's buttons. Each test builds a bare runtime with just
 * the objects it needs and steps once before any input. After that a report only takes effect in
 * the next step, and a key counts as held until it is reported up, so the order of reports, steps
 * and releases matters.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;

namespace SnakeRunner.Game.Tests;

public class DesktopControlsTests
{
    [Fact]
    public void Arrows_steer_like_a_drag_and_esc_m_and_f11_toggle_pause_sound_and_full_screen()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        runtime.CreateObject("Game").AddComponent(new GameManager());
        var audio = runtime.CreateObject("Audio").AddComponent(new AudioManager());
        Transform leader = runtime.CreateObject("Leader").Transform;
        var lateral = runtime.CreateObject("Steer").AddComponent(new LateralMovement { character = leader, sideLimit = 5f });
        runtime.CreateObject("Keys").AddComponent(new DesktopControls { lateral = lateral });
        runtime.Step(1f / 30f);

        var keys = runtime.FindObjectOfType<DesktopControls>()!;
        keys.arrowRampSeconds = 0f;
        runtime.Keyboard.Report(Key.Right, true);
        // Nine frames of 1/30 s are the 0.3 s of the sum below. The result, about 4.6 units, stays
        // inside the side limit of 5, so the clamp cannot hide a wrong speed.
        for (int i = 0; i < 9; i++)
            runtime.Step(1f / 30f);
        runtime.Keyboard.Report(Key.Right, false);
        // Without the ramp a held arrow crosses the 10-unit band in 0.65 s, so 0.3 s carry the leader 30/6.5 units.
        Assert.Equal(10f * 0.3f / 0.65f, leader.LocalPosition.X, 3);

        foreach (Key key in new[] { Key.Escape, Key.M, Key.F11 })
            runtime.Keyboard.Report(key, true);
        runtime.Step(1f / 30f);
        // The keys are still down in this second step. A toggle must answer the press, not the
        // holding: acting on each frame would switch all three back.
        runtime.Step(1f / 30f);
        Assert.Equal((0f, false, true), (runtime.Time.TimeScale, audio.soundEnabled, runtime.Screen.FullScreen));
        // Escape has to be seen up for a frame before it can count as a new press, which then
        // lifts the pause.
        foreach (Key key in new[] { Key.Escape, Key.M, Key.F11 })
            runtime.Keyboard.Report(key, false);
        runtime.Step(1f / 30f);
        runtime.Keyboard.Report(Key.Escape, true);
        runtime.Step(1f / 30f);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_and_start_leave_an_end_panel_unpaused(bool won)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var game = runtime.CreateObject("Game").AddComponent(new GameManager());
        runtime.CreateObject("Keys").AddComponent(new DesktopControls());
        runtime.Step(1f / 30f);
        if (won)
            game.Win(2);
        else
            game.Lose();

        runtime.Keyboard.Report(Key.Escape, true);
        runtime.Step(1f / 30f);
        runtime.Keyboard.Report(Key.Escape, false);
        Assert.Equal((false, 1f), (game.gamePause, runtime.Time.TimeScale));
        // A step with Escape up and the pad untouched separates the two inputs, so Start arrives
        // as a press of its own and is tested separately.
        runtime.Step(1f / 30f);
        runtime.Gamepad.Report(0f, a: false, start: true);
        runtime.Step(1f / 30f);
        Assert.Equal((false, 1f), (game.gamePause, runtime.Time.TimeScale));
    }

    [Fact]
    public void The_pads_a_presses_the_win_panels_button_that_moves_on()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var ui = runtime.CreateObject("Canvas").AddComponent(new GameUi());
        UiWin win = ui.uiWin = runtime.CreateObject("Win").AddComponent(new UiWin());
        var pressed = new List<string>();
        // Replay is created first, so merely pressing the first button found would record the
        // wrong name.
        foreach (string name in new[] { "Replay", "Next level" })
            win.SceneObject.CreateChild(name).AddComponent(new UiButton()).OnClick.Add(() => pressed.Add(name));
        runtime.CreateObject("Keys").AddComponent(new DesktopControls { screens = ui });
        runtime.Step(1f / 30f);
        win.SceneObject.SetActive(true);

        runtime.Gamepad.Report(0f, a: true, start: false);
        runtime.Step(1f / 30f);
        Assert.Equal(["Next level"], pressed);
    }
}
