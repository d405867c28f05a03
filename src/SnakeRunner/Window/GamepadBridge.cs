using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Hands the first gamepad to the engine through raylib's gamepad functions: the d-pad steers at full
/// deflection, otherwise the left stick outside a small dead zone; A and Start count as held for a frame
/// when held at any poll since the last one, so a quick tap inside the wait is not lost.
/// </summary>
internal sealed class GamepadBridge
{
    /// <summary>Stick travel ignored around the centre, where worn sticks rest.</summary>
    public const float DeadZone = 0.2f;

    private float _horizontal;
    private bool _a;
    private bool _start;

    // The menu buttons, latched between frames like A and Start.
    private readonly bool[] _menu = new bool[5];
    private static readonly PadButton[] MenuButtons = [PadButton.B, PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right];

    public static GamepadPoll Read()
    {
        if (!Raylib.IsGamepadAvailable(0))
            return default;
        return new GamepadPoll(true,
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
            Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
    }

    /// <summary>Takes one poll; true when a button was held or the pad steered.</summary>
    public bool Sample(in GamepadPoll poll)
    {
        if (!poll.Available)
        {
            _horizontal = 0f;
            return false;
        }
        float pad = (poll.PadRight ? 1f : 0f) - (poll.PadLeft ? 1f : 0f);
        float stick = MathF.Abs(poll.StickX) < DeadZone ? 0f : (poll.StickX - MathF.CopySign(DeadZone, poll.StickX)) / (1f - DeadZone);
        _horizontal = pad != 0f ? pad : Math.Clamp(stick, -1f, 1f);
        _a |= poll.A;
        _start |= poll.Start;
        _menu[0] |= poll.B;
        _menu[1] |= poll.PadUp;
        _menu[2] |= poll.PadDown;
        _menu[3] |= poll.PadLeft;
        _menu[4] |= poll.PadRight;
        return _horizontal != 0f || poll.A || poll.Start || poll.B || poll.PadUp || poll.PadDown;
    }

    /// <summary>Reports the gamepad for the coming frame and starts collecting the next one.</summary>
    public void Deliver(GamepadInput gamepad)
    {
        gamepad.Report(_horizontal, _a, _start);
        _a = _start = false;
        for (int i = 0; i < MenuButtons.Length; i++)
        {
            gamepad.Report(MenuButtons[i], _menu[i]);
            _menu[i] = false;
        }
    }
}
