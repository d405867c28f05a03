namespace SnakeRunner.Engine;

/// <summary>The gamepad buttons the game listens to: A and Start to play, B and the d-pad to find the way through menus.</summary>
public enum PadButton
{
    A,
    Start,
    B,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The first gamepad as the game sees it: hosts report the horizontal steer (left stick or d-pad,
/// -1 to 1) and the buttons held since the last frame; the frame's first stage works out which
/// buttons went down in this frame, as for the keyboard.
/// </summary>
public sealed class GamepadInput
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _reported = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private float _reportedHorizontal;

    /// <summary>Called by hosts before a frame.</summary>
    public void Report(float horizontal, bool a, bool start)
    {
        _reportedHorizontal = Math.Clamp(horizontal, -1f, 1f);
        _reported[(int)PadButton.A] = a;
        _reported[(int)PadButton.Start] = start;
    }

    /// <summary>Called by hosts before a frame for the menu buttons.</summary>
    public void Report(PadButton button, bool down) => _reported[(int)button] = down;

    /// <summary>Steer to the right (positive) or left, -1 to 1.</summary>
    public float Horizontal { get; private set; }

    /// <summary>Set once the pad was used (a button pressed or the stick moved), so hints can show its buttons from then on.</summary>
    public bool EverUsed { get; private set; }

    public bool IsDown(PadButton button) => _down[(int)button];

    /// <summary>True only in the frame in which the button went down.</summary>
    public bool WasPressed(PadButton button) => _pressed[(int)button];

    internal void BeginFrame()
    {
        Horizontal = _reportedHorizontal;
        EverUsed |= Horizontal != 0f;
        for (int i = 0; i < ButtonCount; i++)
        {
            _pressed[i] = _reported[i] && !_down[i];
            _down[i] = _reported[i];
            EverUsed |= _down[i];
        }
    }
}
