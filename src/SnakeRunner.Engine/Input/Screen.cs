namespace SnakeRunner.Engine;

/// <summary>The size of the surface the game is drawn on, in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>What the game wants; the window host switches to match and keeps it current.</summary>
    public bool FullScreen { get; set; }
}
