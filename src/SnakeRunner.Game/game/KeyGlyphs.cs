using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>How a key is written on screen: arrows as arrows, letters as letters, the rest by their caps' names.</summary>
public static class KeyGlyphs
{
    // A cap's name is made once for each key: the settings screen shows the bound keys every frame it is open.
    private static readonly string?[] Names = new string?[Enum.GetValues<Key>().Length];

    public static string Of(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        _ => (uint)key < Names.Length ? Names[(int)key] ??= key.ToString() : key.ToString(),
    };
}
