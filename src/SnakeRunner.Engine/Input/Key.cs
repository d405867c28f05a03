namespace SnakeRunner.Engine;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Space,
    Enter,
    Escape,
    M,
    F11,
    Backspace,
    Tab,
}
