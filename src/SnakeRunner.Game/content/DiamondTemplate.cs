using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>The diamond: a spinning gem worth one point, and the sparkle burst left where it was taken.</summary>
public static class DiamondTemplate
{
    public const string Name = "Diamond";
    public const string EffectName = "Diamond Burst";
    public const int BurstParticles = 40;

    /// <summary>The touchable sphere's radius, about as wide as the gem is drawn.</summary>
    public const float Radius = 0.5f;

    public static Mesh CreateMesh() => MeshBuilder.Single("Diamond", b => b.AddBipyramid(Vector3.Zero, 0.35f, 0.2f, 0.45f, 8));

    public static Prefab Create(Mesh gem)
    {
        Material cyan = ContentMaterials.Lit("Diamond", new Color(0.35f, 0.85f, 1f));
        return new Prefab(Name, root =>
        {
            root.Tag = ObjectTags.Diamond;
            root.AddComponent(new SphereCollider { Center = new Vector3(0f, 0.7f, 0f), Radius = Radius });
            BlobShadow.Add(root.Transform, 0.9f, 0.9f);
            SceneObject visual = ContentParts.Visual(root.Transform, "Gem", gem, cyan, new Vector3(0f, 0.7f, 0f));
            visual.AddComponent(new Motion.Rotation { rotation = new Vector3(0f, 90f, 0f) });
        });
    }

    /// <summary>
    /// All its sparks leave in the first frame and outlive the effect, which the contact removes after
    /// a second, so it reads as one burst.
    /// </summary>
    public static Prefab CreateBurst() =>
        new(EffectName, root => root.AddComponent(new ParticleEffect
        {
            MaxParticles = BurstParticles,
            EmissionRate = 5000f,
            Lifetime = 1.2f,
            StartSpeed = 4f,
            StartSize = 0.12f,
            StartColor = new Color(0.55f, 0.95f, 1f),
            PlayOnAwake = true,
        }));
}
