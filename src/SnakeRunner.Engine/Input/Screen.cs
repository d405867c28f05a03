namespace SnakeRunner.Engine;

/// <summary>The size of the surface the game is drawn on, in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;
}
