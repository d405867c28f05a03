namespace SnakeRunner.Engine;

/// <summary>
/// The keyboard as the game sees it: hosts report which keys are held between frames, and the
/// frame's first stage works out which went down in this frame.
/// </summary>
public sealed class KeyboardInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _reported = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>Called by hosts before a frame with the key's current state.</summary>
    public void Report(Key key, bool down) => _reported[(int)key] = down;

    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>True only in the frame in which the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _reported[i] && !_down[i];
            _down[i] = _reported[i];
        }
    }
}
