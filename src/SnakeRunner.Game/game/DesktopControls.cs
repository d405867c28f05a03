using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;

namespace SnakeRunner.Game;

/// <summary>
/// The keys a desktop player expects, as bound in the settings (the arrows, Esc and M unless rebound): the
/// steering keys steer through <see cref="LateralMovement.Steer"/>, as a drag does (and the first one
/// starts the run, as a touch does), the pause key pauses, the mute key mutes, F11 switches
/// full screen (Esc and Start leave an end panel alone). A gamepad plays too: the left stick or d-pad steers with the arrows' gain, A or
/// Start starts the run and presses an end screen's button, and Start pauses and resumes.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Seconds a held arrow takes to carry the leader across the running band, from one side limit to the other.</summary>
    public float arrowCrossSeconds = 0.65f;

    /// <summary>Seconds a held arrow takes to reach its full pace, so a tap makes a small step and a hold a late dodge.</summary>
    public float arrowRampSeconds = 0.15f;

    /// <summary>The share of the full pace an arrow starts at.</summary>
    public float arrowStartShare = 0.2f;

    private static readonly KeyBindings DefaultKeys = new();

    private float _heldSeconds;
    private float _heldDirection;

    public LateralMovement? lateral;

    /// <summary>The screens whose end buttons the gamepad presses.</summary>
    public GameUi? screens;

    protected override void Update()
    {
        KeyboardInput keys = Runtime.Keyboard;
        if (keys.WasPressed(Key.F11))
            Runtime.Screen.FullScreen = !Runtime.Screen.FullScreen;
        // The settings screen has the other keys and the pad while it shows, and in the frame that closed it.
        if (SettingsScreen.Of(Runtime) is { HoldsInput: true })
        {
            _heldSeconds = 0f;
            return;
        }
        KeyBindings bound = GameSettings.Of(Runtime)?.Keys ?? DefaultKeys;
        Key left = bound[BoundAction.SteerLeft], right = bound[BoundAction.SteerRight];
        GamepadInput pad = Runtime.Gamepad;
        bool a = pad.WasPressed(PadButton.A), start = pad.WasPressed(PadButton.Start);
        GameManager? game = GameManager.Of(Runtime);
        bool paused = game is { gamePause: true };
        // An ended level has nothing to pause: the overlay would only cover the end panel and cost its button a click.
        bool pausable = paused || game is not { LevelEnded: true };
        if (keys.WasPressed(bound[BoundAction.Pause]))
        {
            if (pausable)
                game?.Pause();
        }
        else if (paused && (a || start))
            game!.Pause();
        else if ((a || start) && EndScreenButton() is { } button)
            button.Click();
        else if (start && pausable && (lateral?.slideToPlay is not { ActiveSelf: true }))
            game?.Pause();
        else if (a || start)
            lateral?.BeginSteering();
        if (keys.WasPressed(bound[BoundAction.Mute]) && AudioManager.Of(Runtime) is { } audio)
            audio.SetSound(!audio.soundEnabled);
        if (lateral is null || Time.TimeScale == 0f)
            return;
        float direction = Math.Clamp((keys.IsDown(right) ? 1f : 0f) - (keys.IsDown(left) ? 1f : 0f) + pad.Horizontal, -1f, 1f);
        if (keys.WasPressed(left) || keys.WasPressed(right) || keys.WasPressed(Key.Up) || keys.WasPressed(Key.Space))
            lateral.BeginSteering();
        // A new direction (or a fresh press) starts the ramp again.
        if (direction == 0f || MathF.Sign(direction) != MathF.Sign(_heldDirection))
            _heldSeconds = 0f;
        _heldDirection = direction;
        if (direction != 0f)
        {
            float dt = Time.UnscaledDeltaTime;
            // Paced by the band of the running roads, so the keys feel the same on the wider final flight.
            float pixels = direction * lateral.DragPixelsFor(2f * lateral.sideLimitConstant) * RampedDistance(_heldSeconds, dt) / arrowCrossSeconds;
            _heldSeconds += dt;
            lateral.Steer(pixels);
        }
    }

    /// <summary>
    /// The share of the full pace's distance covered between <paramref name="held"/> and held + <paramref name="dt"/>
    /// seconds of a hold, times the full crossing time: the pace rises in a straight line over the ramp, and the
    /// full pace is set so that the whole crossing, ramp included, still takes <see cref="arrowCrossSeconds"/>.
    /// </summary>
    private float RampedDistance(float held, float dt)
    {
        float ramp = Math.Clamp(arrowRampSeconds, 0f, arrowCrossSeconds);
        float start = Math.Clamp(arrowStartShare, 0f, 1f);
        float full = arrowCrossSeconds / (arrowCrossSeconds - ramp * (1f - start) * 0.5f);
        return full * (Covered(held + dt, ramp, start) - Covered(held, ramp, start));
    }

    /// <summary>Seconds of full pace that a hold of <paramref name="t"/> seconds is worth.</summary>
    private static float Covered(float t, float ramp, float start)
    {
        if (ramp <= 0f || t >= ramp)
            return t - ramp * (1f - start) * 0.5f;
        float u = t / ramp;
        return ramp * (start * u + (1f - start) * u * u * 0.5f);
    }

    /// <summary>The button of the win or lose screen that moves on, while one shows and no transition is under way.</summary>
    private UiButton? EndScreenButton() =>
        screens is { InTransition: false, ShownEndScreen: { } shown } ? GameUi.MoveOnButton(shown) : null;
}
