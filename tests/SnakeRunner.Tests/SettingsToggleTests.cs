/*
 * Drives the settings through simulated keys and clicks at fixed screen points, then checks the
 * game's state and the icons separately, since either could change without the other. The first
 * test runs two games one after the other on the same data folder to show that the choices
 * persist. The second steps a bare runtime to keep the run unstarted, and the third follows the
 * settings screen before the run, during it and from the pause overlay.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>The sound and vibration toggles of the real play screen: M and clicks flip them, the icons follow, the game obeys, and the next start restores them.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class SettingsToggleTests
{
    /// <summary>
    /// These points must lie on the toggles in the screen's layout; if the toggles move, the clicks
    /// miss and the tests fail.
    /// </summary>
    private static readonly Vector2 SoundToggle = new(44, 914);
    private static readonly Vector2 VibrationToggle = new(112, 914);

    [Fact]
    public void M_and_clicks_flip_the_settings_the_icons_show_them_and_the_next_start_restores_them()
    {
        using var data = new TempDir();
        using (var game = new HeadlessGame(data.Path))
        {
            SettingsToggles toggles = game.Runtime.FindObjectOfType<SettingsToggles>()!;
            // An empty data folder gives the defaults, with both settings on.
            Assert.Equal((true, true), (toggles.sound!.IsInable, toggles.vibration!.IsInable));

            game.Tap(Key.M);
            Assert.False(AudioManager.Of(game.Runtime)!.soundEnabled);
            Assert.False(toggles.sound.IsInable);
            game.Click(SoundToggle);
            Assert.True(AudioManager.Of(game.Runtime)!.soundEnabled);
            Assert.True(toggles.sound.IsInable);
            // M turned the sound off and the first click turned it on, so this third flip leaves
            // it off, as the restart check expects.
            game.Click(SoundToggle);

            game.Click(VibrationToggle);
            Assert.False(game.Controller.IsVibration);
            Assert.False(toggles.vibration.IsInable);
            // With vibration off the game's requests reach no motor.
            int requests = game.Runtime.Vibration.Requests;
            // A direct request while vibration is off must leave the counter where it was.
            game.Runtime.Vibration.Vibrate(50);
            Assert.Equal(requests, game.Runtime.Vibration.Requests);
            // Writes the preferences while the first game is still alive; the next one reads them
            // from the same folder.
            game.Runtime.Prefs.Save();
        }

        using var next = new HeadlessGame(data.Path);
        SettingsToggles restored = next.Runtime.FindObjectOfType<SettingsToggles>()!;
        Assert.Equal((false, false), (AudioManager.Of(next.Runtime)!.soundEnabled, next.Controller.IsVibration));
        Assert.Equal((false, false), (restored.sound!.IsInable, restored.vibration!.IsInable));
        Assert.False(next.Runtime.Vibration.Enabled);
    }

    [Fact]
    public void A_click_on_a_toggle_does_not_start_or_steer_the_run()
    {
        using var data = new TempDir();
        // Three frames lay out the scene, and no press comes before the one under test.
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        for (int i = 0; i < 3; i++)
            runtime.Step(1f / 30f);
        Vector2 at = SoundToggle;
        runtime.Input.QueuePress(at);
        // Dragging 40 units sideways before the release would shift the leader if the gesture
        // reached the crowd, so this covers steering as well as starting.
        runtime.Input.QueueMove(at + new Vector2(40, 0));
        runtime.Input.QueueRelease(at + new Vector2(40, 0));
        for (int i = 0; i < 5; i++)
            runtime.Step(1f / 30f);
        CrowdRealSnake crowd = GameManager.Of(runtime)!.CrowdRealSnake!;
        Assert.False(crowd.pathFollower!.move);
        Assert.Equal(0f, crowd.stickmanLeader!.LocalPosition.X);
        runtime.NotifyQuit();
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
    }

    [Fact]
    public void The_gear_before_the_run_and_the_pause_overlays_button_open_the_settings_and_the_gear_hides_during_the_run()
    {
        var gear = new Vector2(180, 914);
        // The gear is offered only before the run, so the game must not press start by itself.
        using var game = new HeadlessGame(startRun: false);
        SettingsScreen settings = SettingsScreen.Of(game.Runtime)!;
        game.Click(gear);
        Assert.True(settings.IsOpen);
        game.Esc();
        Assert.False(settings.IsOpen);
        // Esc closed the settings and must not also have opened the pause.
        Assert.False(game.Paused());

        // The run starts; the gear's corner no longer opens anything.
        game.Click(new Vector2(270, 480));
        game.Click(gear);
        Assert.False(settings.IsOpen);

        game.Esc();
        Assert.True(game.Paused());
        game.Click(new Vector2(270, 590));
        Assert.True(settings.IsOpen);
        Assert.True(game.Paused());
        // Each Esc undoes one layer: the settings close while the pause beneath them stays.
        game.Esc();
        Assert.False(settings.IsOpen);
        Assert.True(game.Paused());
    }
}
