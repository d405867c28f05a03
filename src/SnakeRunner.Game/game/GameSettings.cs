using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;

namespace SnakeRunner.Game;

/// <summary>
/// The player's settings: each one applied the moment it changes, kept in the preferences and put
/// back at the next start. Stored values of the wrong kind or out of range fall back to their
/// defaults, all of them named in one warning, and the defaults are stored in their place.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public const string MasterVolumeKey = "masterVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MusicVolumeKey = "musicVolume";
    public const string CameraShakeKey = "cameraShake";
    public const string FlashesKey = "flashes";
    public const string VSyncKey = "vsync";
    public const string WindowModeKey = "windowMode";
    public const string UiSizeKey = "uiSize";
    public const string TelemetryKey = GameEventSender.SharingPreference;

    /// <summary>The frame-rate preference the window host also reads; 30, 60 or <see cref="Uncapped"/> from this screen.</summary>
    public const string FrameRateKey = "desktopFps";
    public const int Uncapped = -1;
    public const int LowestFps = 10;
    public const int HighestFps = 240;

    public const string Windowed = "windowed";
    public const string Borderless = "borderless";

    public const int SmallestUi = 100;
    public const int LargestUi = 150;

    private bool _storedFullScreen;
    private bool _deletionAsked;

    public static GameSettings? Of(Runtime runtime) => runtime.Services.Get<GameSettings>();

    /// <summary>The store key of a bound action's key.</summary>
    public static string KeyOf(BoundAction action) => "key" + action;

    public KeyBindings Keys { get; } = new();

    public float MasterVolume
    {
        get => Runtime.Mix.Master;
        set => Runtime.Prefs.SetFloat(MasterVolumeKey, Runtime.Mix.Master = value);
    }

    public float EffectsVolume
    {
        get => Runtime.Mix.Effects;
        set => Runtime.Prefs.SetFloat(EffectsVolumeKey, Runtime.Mix.Effects = value);
    }

    /// <summary>The music's volume; the game has no music yet, so it waits for some.</summary>
    public float MusicVolume
    {
        get => Runtime.Mix.Music;
        set => Runtime.Prefs.SetFloat(MusicVolumeKey, Runtime.Mix.Music = value);
    }

    /// <summary>The sound on or off, as M and the corner toggle set it; the sound player keeps it.</summary>
    public bool Sound
    {
        get => AudioManager.Of(Runtime) is not { soundEnabled: false };
        set => AudioManager.Of(Runtime)?.SetSound(value);
    }

    /// <summary>Vibration on or off, as the corner toggle sets it; the controller keeps it.</summary>
    public bool Vibration
    {
        get => GameManager.Of(Runtime) is not { vibration: false };
        set
        {
            if (GameManager.Of(Runtime) is { } game)
                game.IsVibration = value;
        }
    }

    public bool CameraShake
    {
        get => Runtime.Motion.CameraShake;
        set => Runtime.Prefs.SetInt(CameraShakeKey, (Runtime.Motion.CameraShake = value) ? 1 : 0);
    }

    public bool Flashes
    {
        get => Runtime.Motion.Flashes;
        set => Runtime.Prefs.SetInt(FlashesKey, (Runtime.Motion.Flashes = value) ? 1 : 0);
    }

    /// <summary>Frames per second: null follows the game's 30, 0 is uncapped.</summary>
    public int? FrameRate
    {
        get => Runtime.Screen.FrameRate;
        set
        {
            Runtime.Screen.FrameRate = value;
            if (value is null)
                Runtime.Prefs.DeleteKey(FrameRateKey);
            else
                Runtime.Prefs.SetInt(FrameRateKey, value == 0 ? Uncapped : value.Value);
        }
    }

    public bool VSync
    {
        get => Runtime.Screen.VSync;
        set => Runtime.Prefs.SetInt(VSyncKey, (Runtime.Screen.VSync = value) ? 1 : 0);
    }

    /// <summary>A borderless full-screen window instead of an ordinary one; F11 switches it too.</summary>
    public bool FullScreen
    {
        get => Runtime.Screen.FullScreen;
        set
        {
            Runtime.Screen.FullScreen = value;
            StoreWindowMode();
        }
    }

    /// <summary>The interface's text size in percent, 100 to 150.</summary>
    public int UiSize
    {
        get => (int)MathF.Round(Runtime.Screen.TextScale * 100f);
        set
        {
            value = Math.Clamp(value, SmallestUi, LargestUi);
            Runtime.Screen.TextScale = value / 100f;
            Runtime.Prefs.SetInt(UiSizeKey, value);
        }
    }

    /// <summary>
    /// The "Share gameplay data" switch, honoured at once by the telemetry; the choice is written to
    /// disk straight away, so a crash cannot bring back sharing the player turned off.
    /// </summary>
    public bool ShareGameplayData
    {
        get => Runtime.Prefs.GetInt(TelemetryKey, 1) == 1;
        set
        {
            Runtime.Prefs.SetInt(TelemetryKey, value ? 1 : 0);
            Runtime.Prefs.Save();
            Sender?.SetSharing(value);
        }
    }

    /// <summary>The "Delete my data" line: nothing, the request on its way, or done in this run.</summary>
    public string DeletionState => Sender switch
    {
        null => "",
        { DeletionsWaiting: > 0 } => "Asking…",
        _ when _deletionAsked => "Deleted",
        _ => "",
    };

    /// <summary>Asks the collector to delete this installation's data; from now on the game sends under a new id.</summary>
    public void DeleteMyData()
    {
        if (Sender is not { } sender)
            return;
        sender.DeleteMyData();
        _deletionAsked = true;
    }

    private GameEventSender? Sender => GameManager.Of(Runtime)?.protoObjectsHolder?.gameEventSender;

    /// <summary>Puts an action on a key and keeps it; null when done, else why it was refused.</summary>
    public string? Rebind(BoundAction action, Key key)
    {
        string? refused = Keys.TryBind(action, key);
        if (refused is null)
            Runtime.Prefs.SetString(KeyOf(action), key.ToString());
        return refused;
    }

    protected override void Awake()
    {
        Runtime.Services.Set(this);
        var problems = new List<string>();
        var read = new StoredSettings(Runtime.Prefs, problems);
        Runtime.Mix.Master = read.Fraction(MasterVolumeKey);
        Runtime.Mix.Effects = read.Fraction(EffectsVolumeKey);
        Runtime.Mix.Music = read.Fraction(MusicVolumeKey);
        read.Switch(AudioManager.SoundKey);
        read.Switch(GameManager.VibrationKey);
        Runtime.Motion.CameraShake = read.Switch(CameraShakeKey);
        Runtime.Motion.Flashes = read.Switch(FlashesKey);
        Runtime.Screen.VSync = read.Switch(VSyncKey, on: false);
        read.Switch(TelemetryKey);
        Runtime.Screen.FrameRate = read.FrameRate(FrameRateKey);
        _storedFullScreen = Runtime.Screen.FullScreen = read.Choice(WindowModeKey, [Windowed, Borderless]) == Borderless;
        Runtime.Screen.TextScale = read.Whole(UiSizeKey, SmallestUi, SmallestUi, LargestUi) / 100f;
        read.Bindings(Keys, KeyOf);
        if (problems.Count > 0)
            Log.Warning($"Settings: {string.Join("; ", problems)}; {(problems.Count == 1 ? "it falls" : "they fall")} back to the default.");
        // The sound player may have read a bad value before this check put the default back.
        if (problems.Exists(p => p.StartsWith(AudioManager.SoundKey, StringComparison.Ordinal)))
            AudioManager.Of(Runtime)?.SetSound(true);
    }

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    protected override void LateUpdate()
    {
        // F11 switches full screen without this screen; the choice is kept all the same.
        if (Runtime.Screen.FullScreen != _storedFullScreen)
            StoreWindowMode();
    }

    private void StoreWindowMode()
    {
        _storedFullScreen = Runtime.Screen.FullScreen;
        Runtime.Prefs.SetString(WindowModeKey, _storedFullScreen ? Borderless : Windowed);
    }
}
