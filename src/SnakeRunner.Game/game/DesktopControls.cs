using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The keys a desktop player expects: the arrows steer through the same steering surface as a
/// drag (and the first one starts the run, as a touch does), Esc pauses, M mutes, F11 switches
/// full screen.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>How much of the screen width a held arrow sweeps per second.</summary>
    public float arrowScreensPerSecond = 0.6f;

    public LateralMovement? lateral;

    protected override void Update()
    {
        KeyboardInput keys = Runtime.Keyboard;
        if (keys.WasPressed(Key.Escape))
            GameManager.instant?.Pause();
        if (keys.WasPressed(Key.M) && AudioManager.instance is { } audio)
            audio.SetSound(!audio.soundEnabled);
        if (keys.WasPressed(Key.F11))
            Runtime.Screen.FullScreen = !Runtime.Screen.FullScreen;
        if (lateral is null || Time.TimeScale == 0f)
            return;
        float direction = (keys.IsDown(Key.Right) ? 1f : 0f) - (keys.IsDown(Key.Left) ? 1f : 0f);
        if (keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.Up) || keys.WasPressed(Key.Space))
            lateral.OnPointerDown(new PointerEvent(PointerPhase.Pressed, Runtime.Input.Position, Vector2.Zero));
        if (direction != 0f)
        {
            float pixels = direction * arrowScreensPerSecond * Runtime.Screen.Width * Time.UnscaledDeltaTime;
            lateral.OnDrag(new PointerEvent(PointerPhase.Dragged, Runtime.Input.Position, new Vector2(pixels, 0f)));
        }
    }
}
