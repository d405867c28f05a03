using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The hint before the run, in the words of the player's device: the drag and the keys bound to
/// steering on a desktop, the gamepad's buttons once a pad has been used.
/// </summary>
public sealed class DeviceHint : Behaviour
{
    public const string PadText = "Stick or ◀ ▶ to steer · A to start";

    public static string KeysText(KeyBindings keys) =>
        $"Drag or {KeyGlyphs.Of(keys[BoundAction.SteerLeft])} {KeyGlyphs.Of(keys[BoundAction.SteerRight])} to steer";

    protected override void LateUpdate()
    {
        if (GetComponent<TextLabel>() is not { } label)
            return;
        string text = Runtime.Gamepad.EverUsed ? PadText : KeysText(GameSettings.Of(Runtime)?.Keys ?? Defaults);
        if (label.Text != text)
            label.Text = text;
    }

    private static readonly KeyBindings Defaults = new();
}
