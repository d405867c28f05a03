namespace SnakeRunner.Game.Paths;

/// <summary>Which of the colour theme's entries colours a kind of extras, if any.</summary>
public enum ExtraTheme
{
    None,

    /// <summary>The cherry entry, on the pieces the pickup breaks into.</summary>
    Cherry,

    /// <summary>The diamond entry, on the first mesh of the object.</summary>
    Diamond,
}
