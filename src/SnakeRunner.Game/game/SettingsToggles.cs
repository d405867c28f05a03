using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game;

/// <summary>
/// The sound and vibration toggles in a corner of the play screen. Each shows the setting as it is
/// (M changes the sound too), and a click flips it; both settings are kept in the preferences.
/// </summary>
public sealed class SettingsToggles : Behaviour
{
    public SpritInable? sound;
    public SpritInable? vibration;
    public GameUi? gameUi;

    public void ToggleSound()
    {
        if (AudioManager.Of(Runtime) is { } audio)
            audio.SetSound(!audio.soundEnabled);
    }

    public void ToggleVibration() => gameUi?.Vibration();

    protected override void LateUpdate()
    {
        if (sound is not null)
            sound.IsInable = AudioManager.Of(Runtime) is { soundEnabled: true };
        if (vibration is not null)
            vibration.IsInable = GameManager.Of(Runtime) is { vibration: true };
    }
}
