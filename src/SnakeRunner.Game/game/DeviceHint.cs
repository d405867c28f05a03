using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The hint before the run, in the words of the player's device: the drag and the keys bound to
/// steering on a desktop, the gamepad's buttons once a pad has been used; and the pause overlay's
/// line with the key bound to pause.
/// </summary>
public sealed class DeviceHint : Behaviour
{
    /// <summary>The hint's text. The component sits on an object that stays on, since switching off one that holds a behaviour costs the frame an allocation.</summary>
    public TextLabel? label;

    /// <summary>The pause overlay's line saying how to resume.</summary>
    public TextLabel? resume;

    public const string PadText = "Stick or ◀ ▶ to steer · A to start";

    public static string ResumeText(KeyBindings keys) => $"Press {KeyGlyphs.Of(keys[BoundAction.Pause])} or click to resume";

    public static string KeysText(KeyBindings keys) =>
        $"Drag or {KeyGlyphs.Of(keys[BoundAction.SteerLeft])} {KeyGlyphs.Of(keys[BoundAction.SteerRight])} to steer";

    // The text is made again only when the bindings or the device change, so a frame with the hint allocates nothing.
    private (Key Left, Key Right, Key Pause, bool Pad)? _shown;

    protected override void LateUpdate()
    {
        KeyBindings keys = GameSettings.Of(Runtime)?.Keys ?? Defaults;
        var now = (keys[BoundAction.SteerLeft], keys[BoundAction.SteerRight], keys[BoundAction.Pause], Runtime.Gamepad.EverUsed);
        if (_shown == now)
            return;
        _shown = now;
        if (label is not null)
            label.Text = now.EverUsed ? PadText : KeysText(keys);
        if (resume is not null)
            resume.Text = ResumeText(keys);
    }

    private static readonly KeyBindings Defaults = new();
}
