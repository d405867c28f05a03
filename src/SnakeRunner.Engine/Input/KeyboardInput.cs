namespace SnakeRunner.Engine;

/// <summary>
/// The keyboard as the game sees it: hosts report which keys are held between frames, and the
/// frame's first stage works out which went down in this frame. Typed characters are queued the
/// same way and handed to the frame as one run of text.
/// </summary>
public sealed class KeyboardInput
{
    /// <summary>Characters kept for one frame; more than a fast typist manages in a frame, so none are lost in practice.</summary>
    public const int MaxTypedPerFrame = 32;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly char[] _queued = new char[MaxTypedPerFrame];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _queuedCount;
    private int _typedCount;
    private readonly bool[] _reported = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>Called by hosts before a frame with the key's current state.</summary>
    public void Report(Key key, bool down) => _reported[(int)key] = down;

    /// <summary>Called by hosts before a frame with each character typed since the last one, in order.</summary>
    public void ReportTyped(char c)
    {
        if (_queuedCount < MaxTypedPerFrame)
            _queued[_queuedCount++] = c;
    }

    /// <summary>The characters typed for this frame, in the order they were typed.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>True only in the frame in which the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>The first key, in the order of <see cref="Key"/>, that went down in this frame; false when none did.</summary>
    public bool TryGetPressed(out Key key)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (_pressed[i])
            {
                key = (Key)i;
                return true;
            }
        }
        key = default;
        return false;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _reported[i] && !_down[i];
            _down[i] = _reported[i];
        }
        Array.Copy(_queued, _typed, _queuedCount);
        _typedCount = _queuedCount;
        _queuedCount = 0;
    }
}
