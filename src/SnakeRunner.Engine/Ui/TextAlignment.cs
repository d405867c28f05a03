namespace SnakeRunner.Engine;

/// <summary>Which point of a screen label's line of text sits at its position.</summary>
public enum TextAlignment
{
    Center,

    /// <summary>The text starts at the position, so labels in a column line up on their left edge.</summary>
    Left,

    /// <summary>The text ends at the position, so a label can sit just before the thing it names.</summary>
    Right,
}
