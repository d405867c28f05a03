using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The crowd member: the figure, its state machine, the clip that enlarges the head member, a
/// capsule for its contacts and the member component on the root.
/// </summary>
public static class StickmanTemplate
{
    public const string Name = "Stickman";
    public const float Height = StickmanRig.HipHeight + StickmanRig.TorsoLength + 0.05f + 2f * StickmanRig.HeadRadius;

    public static Prefab Create(StickmanMeshes meshes, AnimatorController controller, AnimationClip bigClip, Material placeholder) =>
        new(Name, root =>
        {
            FigureBuilder.Build(root, meshes, placeholder);
            root.AddComponent(new Animator { Controller = controller });
            root.AddComponent<ClipPlayer>().AddClip(bigClip);
            AddContactCapsule(root);
            root.AddComponent<StickmanRealSnake>();
        });

    /// <summary>The same figure and capsule carrying another member component, for the earlier crowds, in one colour.</summary>
    public static Prefab Variant<TMember>(string name, StickmanMeshes meshes, AnimatorController controller, Material look) where TMember : Behaviour, new() =>
        new(name, root =>
        {
            FigureBuilder.Build(root, meshes, look);
            root.AddComponent(new Animator { Controller = controller });
            AddContactCapsule(root);
            root.AddComponent<TMember>();
        });

    private static void AddContactCapsule(SceneObject root) =>
        root.AddComponent(new CapsuleCollider
        {
            Center = new Vector3(0f, Height * 0.5f, 0f),
            Radius = 0.3f,
            Height = Height,
            Direction = CapsuleDirection.Y,
        });
}
