namespace SnakeRunner.Engine;

/// <summary>A named 2D picture for the user interface or a sprite renderer.</summary>
public sealed class Sprite(string name, ImageData? image)
{
    public string Name { get; } = name;

    public ImageData? Image { get; } = image;

    public override string ToString() => Name;
}
