using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// Three numbered walls side by side across the final road, with the group's multiplier ("X4")
/// floating above them, on every group, the last one too, so the player sees what each row is worth.
/// </summary>
public static class WallGroupTemplate
{
    public const string Name = "WallObstacleX3";

    /// <summary>The multiplier label's object, found by this name.</summary>
    public const string NumberLabelChild = "NumberLabel";

    /// <summary>Centre-to-centre spacing of the walls: the row spans the road (half-width 5) with gaps narrower than a member.</summary>
    public const float Spacing = 3.5f;

    public static Prefab Create(WallTemplate.Meshes meshes, Material[] looks)
    {
        Prefab pieces = WallTemplate.CreatePieces(meshes.Brick, looks[0]);
        AnimationClip hit = WallTemplate.CreateHitClip();
        return new Prefab(Name, root =>
        {
            var walls = new WallObstacle[3];
            for (int i = 0; i < walls.Length; i++)
            {
                SceneObject wall = root.CreateChild($"Wall {i + 1}");
                wall.Transform.LocalPosition = new Vector3((i - 1) * Spacing, 0f, 0f);
                walls[i] = WallTemplate.Build(wall, meshes.Slab, looks, pieces, hit);
            }
            TextLabel multiplier = ContentParts.WorldLabel(root.Transform, NumberLabelChild,
                new Vector3(0f, WallTemplate.Size.Y + 1f, 0f), 96f, new Color(1f, 0.86f, 0.2f));
            var group = root.AddComponent(new WallObstacleX3
            {
                wallObstacle1 = walls[0],
                wallObstacle2 = walls[1],
                wallObstacle3 = walls[2],
                textMultupleScore = multiplier,
            });
            group.MultupleScore = 2;
        });
    }
}
