namespace SnakeRunner.Engine;

/// <summary>Draws a sprite at its object's position, facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;
}
