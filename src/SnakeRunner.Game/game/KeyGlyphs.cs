using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>How a key is written on screen: arrows as arrows, letters as letters, the rest by their caps' names.</summary>
public static class KeyGlyphs
{
    public static string Of(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        _ => key.ToString(),
    };
}
