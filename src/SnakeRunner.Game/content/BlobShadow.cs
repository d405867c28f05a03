using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// A soft dark disc just above the ground under a wall, a block or a pickup, so each stands on
/// the road instead of floating over it. One flat mesh and one see-through look serve them all.
/// </summary>
public static class BlobShadow
{
    public const string Child = "Shadow";

    // A very flat closed disc, so it is a solid like every other mesh of the content.
    private static readonly Lazy<Mesh> Disc = new(() => MeshBuilder.Single("Blob Shadow", b => b.AddPrism(Vector3.Zero, new Vector3(0f, 0.02f, 0f), 1f, 1f, 20)));

    private static readonly Lazy<Material> Look = new(() =>
    {
        Material look = ContentMaterials.Lit("Blob Shadow", new Color(0f, 0f, 0f, 0.32f));
        look.RenderQueue = 3000;
        return look;
    });

    /// <summary>Adds the shadow under an object, <paramref name="width"/> across and <paramref name="depth"/> along.</summary>
    public static SceneObject Add(Transform parent, float width, float depth)
    {
        SceneObject shadow = ContentParts.Visual(parent, Child, Disc.Value, Look.Value, new Vector3(0f, 0.04f, 0f));
        shadow.Transform.LocalScale = new Vector3(width * 0.5f, 1f, depth * 0.5f);
        return shadow;
    }
}
