using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>A scene component that owns a vertex path and tells its users when the path is built or rebuilt.</summary>
public abstract class Path : Behaviour
{
    /// <summary>Half-width of the road, shared by every user of the path.</summary>
    public float pathWidht = 4.4f;

    public event Action? pathUpdated;

    /// <summary>The current vertex path, or null while there is none.</summary>
    public abstract VertexPath? path { get; }

    public void TriggerPathUpdate() => pathUpdated?.Invoke();
}
