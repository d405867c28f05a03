using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The end platform: a round stage with a golden rim where the crowd forms its rings, and the
/// confetti the level path manager fires at the win.
/// </summary>
public static class EndPlatformTemplate
{
    public const string Name = "EndPlatformRoot";
    public const string PlatformChild = "EndPlatform";
    public const string ConfettiChild = "Particles_Confettis";
    public const string ConfettiPath = PlatformChild + "/" + ConfettiChild;
    public const float Radius = 9f;
    public const float Thickness = 0.5f;

    public sealed record Meshes(Mesh Stage, Mesh Rim)
    {
        public static Meshes Create() => new(
            MeshBuilder.Single("End Stage", b => b.AddPrism(new Vector3(0f, -Thickness, 0f), Vector3.Zero, Radius, Radius, 24)),
            MeshBuilder.Single("End Rim", b => b.AddPrism(new Vector3(0f, -Thickness - 0.3f, 0f), new Vector3(0f, -0.1f, 0f), Radius + 0.6f, Radius + 0.6f, 24)));
    }

    public static Prefab Create(Meshes meshes)
    {
        Material stage = ContentMaterials.Lit("End Stage", new Color(0.96f, 0.96f, 0.98f));
        Material rim = ContentMaterials.Lit("End Rim", new Color(1f, 0.78f, 0.2f));
        return new Prefab(Name, root =>
        {
            // The stage reaches ahead of the road's end, so the rings of a large crowd stand on it.
            SceneObject platform = ContentParts.Visual(root.Transform, PlatformChild, meshes.Stage, stage, new Vector3(0f, 0f, Radius * 0.6f));
            ContentParts.Visual(platform.Transform, "Rim", meshes.Rim, rim);
            SceneObject confetti = platform.CreateChild(ConfettiChild);
            confetti.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
            confetti.AddComponent(new ParticleEffect
            {
                MaxParticles = 400,
                EmissionRate = 200f,
                Lifetime = 2.5f,
                StartSpeed = 7f,
                StartSize = 0.15f,
                StartColor = new Color(1f, 0.45f, 0.7f),
            });
        });
    }
}
