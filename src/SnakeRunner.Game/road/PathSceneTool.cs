using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>Base of the scene components that build something from a path.</summary>
public abstract class PathSceneTool : Behaviour
{
    public event Action? onDestroyed;

    public PathCreator? pathCreator;

    public bool autoUpdate = true;

    /// <summary>The path the tool builds from; the edited path of <see cref="pathCreator"/> unless a subclass supplies one.</summary>
    public virtual VertexPath? path => pathCreator?.path;

    /// <summary>Rebuilds from the current path.</summary>
    public void TriggerUpdate() => PathUpdated();

    /// <summary>Called when the path the tool follows has changed.</summary>
    public abstract void PathUpdated();

    protected override void OnDestroy() => onDestroyed?.Invoke();
}
