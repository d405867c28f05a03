namespace SnakeRunner.Engine;

/// <summary>The base of every collider: a shape on an object that can touch others or be a trigger volume.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
