using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game;

/// <summary>
/// The sound and vibration toggles in a corner of the play screen, and the gear beside them that
/// opens the settings. Each toggle shows the setting as it is (M changes the sound too), and a click
/// flips it; both settings are kept in the preferences.
/// </summary>
public sealed class SettingsToggles : Behaviour
{
    public SpritInable? sound;
    public SpritInable? vibration;
    public GameUi? gameUi;

    /// <summary>The gear tile that opens the settings: shown before the run starts and while the game is paused.</summary>
    public SceneObject? gear;

    /// <summary>The hint shown before the run starts.</summary>
    public SceneObject? hint;

    private bool _gearShown = true;
    private Rect _gearRect;
    private UiImage[] _gearImages = [];

    /// <summary>
    /// Shows or hides the gear without switching its object off, which would cost the frame an
    /// allocation each time the run starts: hidden, its pictures are not drawn and its rectangle takes no press.
    /// </summary>
    private void ShowGear(SceneObject tile, bool shown)
    {
        _gearShown = shown;
        UiRect rect = tile.GetComponent<UiRect>()!;
        if (!shown)
            _gearRect = rect.Rect;
        rect.Rect = shown ? _gearRect : default;
        foreach (UiImage image in _gearImages)
            image.Enabled = shown;
    }

    protected override void Start()
    {
        if (gear is not null)
            _gearImages = gear.GetComponentsInChildren<UiImage>();
    }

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
        bool gearShown = hint is { ActiveSelf: true } || GameManager.Of(Runtime) is { gamePause: true };
        if (gear is not null && gearShown != _gearShown)
            ShowGear(gear, gearShown);
    }
}
