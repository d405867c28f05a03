/*
 * Checks the settings from the key press to the stored file and back. The nested Game class builds
 * a runtime with the settings, audio, controller and an opened settings screen on a data folder,
 * and its helpers feed key presses one frame at a time. Building a second Game on the same folder
 * plays the part of the next start, so a value that survives must have gone through prefs.json.
 * Tests of bad values write that file directly through a PreferenceStore, save it, and then start
 * a Game with a log in memory to see the fallback and the warning.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;

namespace SnakeRunner.Game.Tests;

/// <summary>Every setting of the settings screen: changed there, applied at once, kept in prefs.json, restored at the next start, and a bad stored value falling back.</summary>
public sealed class GameSettingsTests
{
    private const float Frame = 1f / 30f;

    /// <summary>A game's settings, sound player, controller and settings screen on a data folder, one frame in.</summary>
    private sealed class Game
    {
        public Game(string folder, MemoryLogSink? log = null)
        {
            // The folder is what ties two games together: the same path gives the second one the
            // first one's preferences. A log is passed only by tests that count warnings.
            Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = folder, Log = log is null ? null : new Log(log) });
            Runtime.CreateObject("Settings").AddComponent(new GameSettings());
            Runtime.CreateObject("Audio").AddComponent(new AudioManager());
            Runtime.CreateObject("Game").AddComponent(new GameManager());
            Screen = Runtime.CreateObject("Settings Screen").AddComponent(new SettingsScreen());
            Runtime.Step(Frame);
            // The screen is left open, so a test can move the focus straight away, and a test
            // about closing begins from an open screen.
            Screen.Open();
        }

        public Runtime Runtime { get; }

        public SettingsScreen Screen { get; }

        public GameSettings Settings => GameSettings.Of(Runtime)!;

        /// <summary>Moves the focus to the row with this label with the down arrow, as a player would.</summary>
        public void Focus(string label)
        {
            // FindIndex gives -1 for an unknown label. Without the assertion below, the loop would
            // then wait for a focus that never comes.
            int row = Screen.Rows.ToList().FindIndex(r => r.Label == label);
            Assert.True(row >= 0, $"no row '{label}'");
            while (Screen.Focus != row)
                Tap(Key.Down);
        }

        /// <summary>
        /// Press and release each get a frame of their own, so repeated taps arrive as separate
        /// presses and not as one held key. A tap costs two frames.
        /// </summary>
        public void Tap(Key key)
        {
            Runtime.Keyboard.Report(key, true);
            Runtime.Step(Frame);
            Runtime.Keyboard.Report(key, false);
            Runtime.Step(Frame);
        }

        public void Quit() => Runtime.NotifyQuit();
    }

    /// <summary>What the game runs with now for each row, as text.</summary>
    private static string Applied(Runtime runtime, string label) => label switch
    {
        "Master volume" => $"{runtime.Mix.Master:0.0}",
        "Effects volume" => $"{runtime.Mix.Effects:0.0}",
        "Music volume" => $"{runtime.Mix.Music:0.0}",
        "Sound" => $"{AudioManager.Of(runtime)!.soundEnabled}",
        "Vibration" => $"{runtime.Vibration.Enabled}",
        "Camera shake" => $"{runtime.Motion.CameraShake}",
        "Flashes" => $"{runtime.Motion.Flashes}",
        "Frame rate" => $"{runtime.Screen.FrameRate?.ToString() ?? "game"}",
        "V-sync" => $"{runtime.Screen.VSync}",
        "Window" => $"{runtime.Screen.FullScreen}",
        "UI size" => $"{runtime.Screen.TextScale:0.0}",
        "Share gameplay data" => $"{GameSettings.Of(runtime)!.ShareGameplayData}",
        _ => throw new ArgumentException(label),
    };

    /// <summary>
    /// The stored key and the bad value work as a pair: the bad value is written as type:value and
    /// split at the colon by the test. The rows cover values out of range and values of the wrong
    /// type. Three taps left take the master volume from 1.0 to 0.7, so a tap is worth 0.1, while
    /// one tap left from a UI size of 1.0 wraps round to 1.5.
    /// </summary>
    public static TheoryData<string, Key, int, string, string, string, string, string> Rows => new()
    {
        // row, key, taps, applied by default, applied after, stored key, a bad stored value, what it reads back as
        { "Master volume", Key.Left, 3, "1.0", "0.7", GameSettings.MasterVolumeKey, "float:7", "1.0" },
        { "Effects volume", Key.Left, 10, "1.0", "0.0", GameSettings.EffectsVolumeKey, "string:loud", "1.0" },
        { "Music volume", Key.Left, 5, "1.0", "0.5", GameSettings.MusicVolumeKey, "float:-1", "1.0" },
        { "Sound", Key.Enter, 1, "True", "False", AudioManager.SoundKey, "int:5", "True" },
        { "Vibration", Key.Right, 1, "True", "False", GameManager.VibrationKey, "int:-3", "True" },
        { "Camera shake", Key.Enter, 1, "True", "False", GameSettings.CameraShakeKey, "string:yes", "True" },
        { "Flashes", Key.Left, 1, "True", "False", GameSettings.FlashesKey, "int:2", "True" },
        { "Frame rate", Key.Right, 1, "game", "60", GameSettings.FrameRateKey, "int:5000", "game" },
        { "Frame rate", Key.Left, 1, "game", "0", GameSettings.FrameRateKey, "int:0", "game" },
        { "V-sync", Key.Enter, 1, "False", "True", GameSettings.VSyncKey, "int:9", "False" },
        { "Window", Key.Right, 1, "False", "True", GameSettings.WindowModeKey, "string:maximised", "False" },
        { "UI size", Key.Right, 3, "1.0", "1.3", GameSettings.UiSizeKey, "int:300", "1.0" },
        { "UI size", Key.Left, 1, "1.0", "1.5", GameSettings.UiSizeKey, "int:90", "1.0" },
        { "Share gameplay data", Key.Enter, 1, "True", "False", GameSettings.TelemetryKey, "int:-1", "True" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_setting_changed_on_the_screen_applies_at_once_is_kept_and_restored_and_a_bad_stored_value_falls_back(
        string label, Key key, int taps, string before, string after, string stored, string bad, string fallback)
    {
        using var data = new TempDir();
        // The folder is new and empty, so what is applied here is the default and can be compared
        // with the row's first value.
        var game = new Game(data.Path);
        Assert.Equal(before, Applied(game.Runtime, label));
        game.Focus(label);
        for (int i = 0; i < taps; i++)
            game.Tap(key);
        // Checked before quitting, because the change has to reach the running game at once and
        // not only at the next start.
        Assert.Equal(after, Applied(game.Runtime, label));
        Assert.True(game.Runtime.Prefs.HasKey(stored), $"{label} was not kept as '{stored}'");
        game.Quit();

        // A fresh runtime on the same folder can know the changed value only from the file.
        Assert.Equal(after, Applied(new Game(data.Path).Runtime, label));

        // The good value just kept is overwritten under the same key, past the checks of the
        // settings screen, as if the file had been edited by hand.
        var prefs = new PreferenceStore(Path.Combine(data.Path, "prefs.json"), Log.Silent());
        string[] kind = bad.Split(':');
        switch (kind[0])
        {
            case "int": prefs.SetInt(stored, int.Parse(kind[1])); break;
            // The invariant culture makes the decimal point read the same on a machine whose
            // language uses a comma.
            case "float": prefs.SetFloat(stored, float.Parse(kind[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            default: prefs.SetString(stored, kind[1]); break;
        }
        // The next game opens the file for itself, so the bad value has to be on disk before that
        // game is built.
        prefs.Save();
        var log = new MemoryLogSink();
        var again = new Game(data.Path, log);
        Assert.Equal(fallback, Applied(again.Runtime, label));
        // The filter counts only warnings that name this key, and there must be exactly one.
        Assert.Single(log.Messages(LogSeverity.Warning), m => m.Contains(stored, StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_values_of_many_settings_give_one_warning_and_are_stored_as_defaults_so_the_next_start_is_quiet()
    {
        using var data = new TempDir();
        var prefs = new PreferenceStore(Path.Combine(data.Path, "prefs.json"), Log.Silent());
        // Four different kinds of bad value: a volume above the range, a word under the v-sync
        // key, a UI size just past 150, and a key that the menus keep for themselves.
        prefs.SetFloat(GameSettings.MasterVolumeKey, 2f);
        prefs.SetString(GameSettings.VSyncKey, "on");
        prefs.SetInt(GameSettings.UiSizeKey, 151);
        prefs.SetString(GameSettings.KeyOf(BoundAction.Pause), "Enter");
        prefs.Save();

        var log = new MemoryLogSink();
        var game = new Game(data.Path, log);
        // Four bad values must share a single message, so the loop below looks for each key in
        // that same text.
        string warning = Assert.Single(log.Messages(LogSeverity.Warning));
        foreach (string key in new[] { GameSettings.MasterVolumeKey, GameSettings.VSyncKey, GameSettings.UiSizeKey, GameSettings.KeyOf(BoundAction.Pause) })
            Assert.Contains(key, warning);
        Assert.Equal(Key.Escape, game.Settings.Keys[BoundAction.Pause]);
        game.Quit();

        // The first start replaced the bad values in the store, so a second start on the folder
        // has nothing left to warn about.
        var quiet = new MemoryLogSink();
        _ = new Game(data.Path, quiet);
        Assert.Empty(quiet.Messages(LogSeverity.Warning));
    }

    [Theory]
    // A free letter binds; a key another action holds, or one the menus keep, is refused and the key stays.
    [InlineData("Steer left", BoundAction.SteerLeft, Key.A, Key.A, null)]
    [InlineData("Steer left", BoundAction.SteerLeft, Key.M, Key.Left, "already does mute")]
    [InlineData("Pause", BoundAction.Pause, Key.Right, Key.Escape, "already does steer right")]
    [InlineData("Mute", BoundAction.Mute, Key.Enter, Key.M, "kept for the menus")]
    public void A_key_binding_takes_the_next_key_and_refuses_one_in_use(string label, BoundAction action, Key pressed, Key bound, string? refusal)
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        game.Focus(label);
        // Enter on a binding row makes the screen wait for a key, and the next key pressed is
        // taken as the new binding instead of as a menu command.
        game.Tap(Key.Enter);
        Assert.Equal(action, game.Screen.WaitingFor);
        game.Tap(pressed);
        Assert.Equal(bound, game.Settings.Keys[action]);
        // A null refusal marks the row where the key is accepted: the waiting ends by itself and
        // the binding must also survive a restart.
        if (refusal is null)
        {
            Assert.Null(game.Screen.WaitingFor);
            game.Quit();
            Assert.Equal(bound, new Game(data.Path).Settings.Keys[action]);
            return;
        }
        Assert.Contains(refusal, game.Screen.Message);
        // After a refusal the screen goes on waiting so that the player can try another key.
        // Backspace is the way out without binding one.
        Assert.Equal(action, game.Screen.WaitingFor);
        game.Tap(Key.Backspace);
        Assert.Null(game.Screen.WaitingFor);
    }

    [Fact]
    public void Two_actions_may_swap_keys_in_the_store()
    {
        using var data = new TempDir();
        var prefs = new PreferenceStore(Path.Combine(data.Path, "prefs.json"), Log.Silent());
        // Bindings are stored by key name. Steer left on Right would clash with the default of
        // steer right if each entry were judged alone, so the stored pair has to be judged
        // together to be accepted without a warning.
        prefs.SetString(GameSettings.KeyOf(BoundAction.SteerLeft), nameof(Key.Right));
        prefs.SetString(GameSettings.KeyOf(BoundAction.SteerRight), nameof(Key.Left));
        prefs.Save();
        var log = new MemoryLogSink();
        var game = new Game(data.Path, log);
        Assert.Equal((Key.Right, Key.Left), (game.Settings.Keys[BoundAction.SteerLeft], game.Settings.Keys[BoundAction.SteerRight]));
        Assert.Empty(log.Messages(LogSeverity.Warning));
    }

    [Fact]
    public void The_volumes_scale_every_sound_as_it_starts()
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        var recorded = new RecordingAudioBackend();
        game.Runtime.Audio = recorded;
        var clip = new AudioClip("beep", new float[800], 8000);
        AudioSource effect = game.Runtime.CreateObject("Effect").AddComponent(new AudioSource { Volume = 0.8f });
        AudioSource music = game.Runtime.CreateObject("Music").AddComponent(new AudioSource { Volume = 1f, OutputGroup = AudioMix.MusicGroup });
        // The volumes are set before the sounds are played, since they are applied as a sound
        // starts.
        game.Settings.MasterVolume = 0.5f;
        game.Settings.EffectsVolume = 0.5f;
        game.Settings.MusicVolume = 0.2f;
        effect.PlayOneShot(clip);
        music.PlayOneShot(clip);
        // The source, master and group volumes multiply: 0.8 × 0.5 × 0.5 is 0.2 for the effect,
        // and 1 × 0.5 × 0.2 is 0.1 for the music. The effect source names no group and is scaled
        // by the effects volume.
        Assert.Equal(0.2f, recorded.Played[0].Volume, 4);
        Assert.Equal(0.1f, recorded.Played[1].Volume, 4);
    }

    [Fact]
    public void A_gamepad_works_the_screen_with_the_d_pad_a_and_b()
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        // The gamepad counterpart of Tap, with a frame for the press and one for the release, so
        // three presses up move the focus three rows.
        void Press(PadButton button)
        {
            game.Runtime.Gamepad.Report(button, true);
            game.Runtime.Step(Frame);
            game.Runtime.Gamepad.Report(button, false);
            game.Runtime.Step(Frame);
        }

        // Up from the first line wraps round to the last ones: Back, the deletion line, then the data switch.
        Press(PadButton.Up);
        Press(PadButton.Up);
        Press(PadButton.Up);
        Assert.Equal("Share gameplay data", game.Screen.Rows[game.Screen.Focus].Label);
        // On a switch row both buttons toggle: Right turns sharing off, and A turns it on again.
        Press(PadButton.Right);
        Assert.False(game.Settings.ShareGameplayData);
        Press(PadButton.A);
        Assert.True(game.Settings.ShareGameplayData);
        Press(PadButton.B);
        Assert.False(game.Screen.IsOpen);
    }

    [Fact]
    public void Esc_and_the_back_row_close_the_screen_and_the_closing_key_does_not_pause_the_game()
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        // Escape is also the default pause key, so the controls are added here to give the press a
        // second possible listener. Without them the check that the game is not paused would show
        // little.
        game.Runtime.CreateObject("Keys").AddComponent(new DesktopControls());
        game.Runtime.Step(Frame);
        game.Tap(Key.Escape);
        Assert.False(game.Screen.IsOpen);
        Assert.False(GameManager.Of(game.Runtime)!.gamePause);
        game.Screen.Open();
        game.Focus("Back");
        game.Tap(Key.Enter);
        Assert.False(game.Screen.IsOpen);
    }

    [Fact]
    public void An_open_screen_left_alone_allocates_nothing_in_a_frame()
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        // Values off the defaults, as a player leaves them: every row shows a number or a key of its own.
        game.Settings.MasterVolume = 0.7f;
        game.Settings.UiSize = 120;
        game.Settings.FrameRate = 60;
        // Rebind returns null when it accepts the key and a text when it refuses, so this also
        // guards the set-up.
        Assert.Null(game.Settings.Rebind(BoundAction.Mute, Key.N));
        // The changed values get one frame to reach the rows; the measurement after it then sees
        // only an idle screen.
        game.Runtime.Step(Frame);
        Assert.Equal(0, Allocation.Fewest(() => game.Runtime.Step(Frame)));
    }

    /// <summary>Read as the next start reads it after a crash: nothing quit, nothing else saved.</summary>
    [Fact]
    public void Turning_sharing_off_is_on_disk_at_once()
    {
        using var data = new TempDir();
        var game = new Game(data.Path);
        game.Settings.ShareGameplayData = false;
        // A second store reads the file while the game is still running and has not quit. The
        // fallback of 1 makes a missing key fail the test just as a stored "on" would.
        var prefs = new PreferenceStore(Path.Combine(data.Path, "prefs.json"), Log.Silent());
        Assert.Equal(0, prefs.GetInt(GameSettings.TelemetryKey, 1));
    }
}
