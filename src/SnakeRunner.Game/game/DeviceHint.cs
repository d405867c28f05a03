using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The hint before the run, in the words of the player's device: the drag and the keys bound to
/// steering on a desktop, the gamepad's buttons once a pad has been used.
/// </summary>
public sealed class DeviceHint : Behaviour
{
    /// <summary>The hint's text. The component sits on an object that stays on, since switching off one that holds a behaviour costs the frame an allocation.</summary>
    public TextLabel? label;

    public const string PadText = "Stick or ◀ ▶ to steer · A to start";

    public static string KeysText(KeyBindings keys) =>
        $"Drag or {KeyGlyphs.Of(keys[BoundAction.SteerLeft])} {KeyGlyphs.Of(keys[BoundAction.SteerRight])} to steer";

    // The text is made again only when the bindings or the device change, so a frame with the hint allocates nothing.
    private (Key Left, Key Right, bool Pad)? _shown;

    protected override void LateUpdate()
    {
        if (label is null)
            return;
        KeyBindings keys = GameSettings.Of(Runtime)?.Keys ?? Defaults;
        var now = (keys[BoundAction.SteerLeft], keys[BoundAction.SteerRight], Runtime.Gamepad.EverUsed);
        if (_shown == now)
            return;
        _shown = now;
        label.Text = now.EverUsed ? PadText : KeysText(keys);
    }

    private static readonly KeyBindings Defaults = new();
}
