using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>A jump zone where the crowd leaves a road: a ramp the head runs up and a trigger volume over it.</summary>
public static class JumpZoneTemplate
{
    public const string Name = "JumpZone";
    public static readonly Vector3 Size = new(10f, 0.6f, 2.5f);

    public static Mesh CreateMesh() => MeshBuilder.Single("Ramp", b => b.AddRamp(new Vector3(0f, Size.Y * 0.5f, 0f), Size));

    public static Prefab Create(Mesh ramp)
    {
        Material stripes = ContentMaterials.Lit("Ramp", new Color(1f, 0.72f, 0.16f));
        return new Prefab(Name, root =>
        {
            root.Tag = ObjectTags.JumpObstacle;
            ContentParts.Show(root, ramp, stripes);
            root.AddComponent(new BoxCollider
            {
                IsTrigger = true,
                Center = new Vector3(0f, 1.5f, 0f),
                Size = new Vector3(Size.X, 3f, Size.Z),
            });
        });
    }
}
