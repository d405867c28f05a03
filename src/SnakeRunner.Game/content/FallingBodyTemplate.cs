using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The falling body that stands in for a member when the crowd collapses: the same figure, limbs
/// flung out, as one rigid body that tumbles as it is thrown.
/// </summary>
public static class FallingBodyTemplate
{
    public const string Name = "Stickman Ragdoll";
    private const float MaxTumble = 6f;

    public static Prefab Create(StickmanMeshes meshes, Material placeholder) =>
        new(Name, root =>
        {
            SceneObject hips = root.CreateChild("Hips");
            StickmanRig rig = FigureBuilder.Build(hips, meshes, placeholder);
            rig.Body(0f, -15f, 0f);
            StickmanRig.Aim(rig.armLeft, new Vector3(-1f, 0.4f, 0.2f));
            StickmanRig.Aim(rig.armRight, new Vector3(1f, 0.6f, -0.2f));
            StickmanRig.Aim(rig.legLeft, new Vector3(-0.4f, -1f, 0.3f));
            StickmanRig.Aim(rig.legRight, new Vector3(0.35f, -1f, -0.2f));
            hips.AddComponent(new CapsuleCollider
            {
                Center = new Vector3(0f, StickmanTemplate.Height * 0.5f, 0f),
                Radius = 0.25f,
                Height = StickmanTemplate.Height,
                Direction = CapsuleDirection.Y,
            });
            RandomSource random = root.Runtime.Random;
            hips.AddComponent(new Rigidbody
            {
                AngularVelocity = new Vector3(random.Range(-MaxTumble, MaxTumble), random.Range(-MaxTumble, MaxTumble), random.Range(-MaxTumble, MaxTumble)),
            });
            root.AddComponent<RagdollForce>();
        });
}
