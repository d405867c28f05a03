using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// Keeps every body part of a figure in the material of its first renderer: the crowd and the
/// collapse recolour only that one, and the other limbs follow within the frame.
/// </summary>
public sealed class MaterialMirror : Behaviour
{
    public Renderer? source;
    public Renderer[] targets = Array.Empty<Renderer>();

    protected override void Start() => Mirror();

    protected override void LateUpdate() => Mirror();

    private void Mirror()
    {
        if (source?.Material is not { } material)
            return;
        foreach (Renderer target in targets)
        {
            if (!ReferenceEquals(target.Material, material))
                target.Material = material;
        }
    }
}
