using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The numbered wall: a slab across the road with its count on the front, coloured by strength, a
/// wobble when hit, and a broken copy of twelve bricks that fly off when the count reaches 0.
/// </summary>
public static class WallTemplate
{
    public const string Name = "WallObstacle";
    public const string NumberChild = "Number";
    public const string SlabChild = "Slab";
    public const float HitLength = 0.3f;
    public static readonly Vector3 Size = new(3f, 2f, 0.4f);

    /// <summary>
    /// How much narrower than drawn the touchable slab is at each side: the members follow the
    /// leader's line, so a graze of a drawn corner would otherwise take the whole number.
    /// </summary>
    public const float EdgeMargin = 0.3f;


    private static readonly Color[] LabelColors = ContentMaterials.WallLabelColors();

    private const int BrickColumns = 3;
    private const int BrickRows = 4;

    public sealed record Meshes(Mesh Slab, Mesh Brick)
    {
        public static Meshes Create() => new(
            MeshBuilder.Single("Wall", b => b.AddBox(new Vector3(0f, Size.Y * 0.5f, 0f), Size)),
            MeshBuilder.Single("Wall Brick", b => b.AddBox(Vector3.Zero, new Vector3(Size.X / BrickColumns - 0.05f, Size.Y / BrickRows - 0.05f, Size.Z))));
    }

    public static Prefab Create(Meshes meshes, Material[] looks)
    {
        Prefab pieces = CreatePieces(meshes.Brick, looks[0]);
        AnimationClip hit = CreateHitClip();
        return new Prefab(Name, root => Build(root, meshes.Slab, looks, pieces, hit, EdgeMargin));
    }

    /// <summary>
    /// Puts a wall on an object, touchable <paramref name="edgeMargin"/> less than drawn at each side;
    /// the triple-wall group builds its three walls with this too, with no margin, so its row stays
    /// closed across the road.
    /// </summary>
    public static WallObstacle Build(SceneObject wall, Mesh slab, Material[] looks, Prefab pieces, AnimationClip hit, float edgeMargin = 0f)
    {
        wall.Tag = ObjectTags.WallObstacle;
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, Size.Y * 0.5f, 0f), Size = Size with { X = Size.X - 2f * edgeMargin } });
        wall.AddComponent<ClipPlayer>().AddClip(hit);
        BlobShadow.Add(wall.Transform, Size.X + 0.4f, Size.Z + 0.8f);
        // The slab is a child so the hit wobble never rescales the wall's collider.
        MeshRenderer renderer = ContentParts.Visual(wall.Transform, SlabChild, slab, looks[0]).GetComponent<MeshRenderer>()!;
        // The label sits just in front of the face the crowd runs at.
        TextLabel label = ContentParts.WorldLabel(wall.Transform, NumberChild, new Vector3(0f, Size.Y * 0.55f, -Size.Z * 0.5f - 0.05f), 72f, Color.White);
        return wall.AddComponent(new WallObstacle
        {
            materials = looks,
            _renderers = [renderer],
            numText = label,
            labelColors = LabelColors,
            piecesTemplate = pieces,
        });
    }

    public static AnimationClip CreateHitClip() => new(AnimationNames.WallHit, HitLength, Wobble);

    /// <summary>The broken wall: its bricks, each a rigid body, thrown by the pieces component.</summary>
    public static Prefab CreatePieces(Mesh brick, Material look) =>
        new(Name + " Pieces", root =>
        {
            var groups = new Transform[BrickColumns * BrickRows];
            float w = Size.X / BrickColumns, h = Size.Y / BrickRows;
            for (int row = 0; row < BrickRows; row++)
            {
                for (int column = 0; column < BrickColumns; column++)
                {
                    var at = new Vector3(-Size.X * 0.5f + w * (column + 0.5f), h * (row + 0.5f), 0f);
                    SceneObject piece = ContentParts.Visual(root.Transform, $"Brick {row * BrickColumns + column}", brick, look, at);
                    piece.AddComponent(new BoxCollider { Size = new Vector3(w - 0.05f, h - 0.05f, Size.Z) });
                    piece.AddComponent(new Rigidbody { Mass = 2f });
                    groups[row * BrickColumns + column] = piece.Transform;
                }
            }
            root.AddComponent(new PiecesDivision { groups = groups });
        });

    /// <summary>A hit squashes the wall's slab and lets it wobble back to rest.</summary>
    private static void Wobble(SceneObject wall, float t)
    {
        if (wall.GetComponent<WallObstacle>() is not { _renderers: [{ } slab, ..] })
            return;
        float x = Mathf.Clamp01(t / HitLength);
        float a = 0.12f * (1f - x) * MathF.Sin(x * MathF.PI * 3f);
        slab.Transform.LocalScale = new Vector3(1f + a, 1f - a, 1f + a);
    }
}
