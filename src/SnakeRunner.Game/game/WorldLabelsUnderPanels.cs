using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// Turns the world's labels and sprites off while an interface panel shows (the win, lose or crash
/// panel, or the pause cover): the count bubble and the wall numbers would otherwise show on or
/// through it.
/// </summary>
public sealed class WorldLabelsUnderPanels : Behaviour
{
    public SceneObject[] panels = Array.Empty<SceneObject>();

    /// <summary>After everything that opens or closes a panel this frame.</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main(Runtime) is not { } camera)
            return;
        bool covered = GameManager.Of(Runtime) is { gamePause: true };
        foreach (SceneObject panel in panels)
            covered |= !panel.IsDestroyed && panel.ActiveInHierarchy;
        camera.DrawWorldLabels = !covered;
    }
}
