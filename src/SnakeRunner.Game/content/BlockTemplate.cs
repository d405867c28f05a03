using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The deadly block: a cube of eight smaller cubes under a holder node, checkered in warning yellow and
/// ink so it reads as a hazard from afar on every road theme. The block object carries the tag, the
/// collider and the breaking controller, so a hit turns its pieces red and drops them apart.
/// </summary>
public static class BlockTemplate
{
    public const string Name = "DeadlyBlock";
    public const string BlockChild = "Block";
    public const float Size = 1.8f;

    /// <summary>How much narrower than drawn the touchable block is at each side, so a visible miss never breaks the crowd.</summary>
    public const float EdgeMargin = 0.25f;

    public static Mesh CreatePieceMesh() =>
        MeshBuilder.Single("Block Piece", b => b.AddBox(Vector3.Zero, new Vector3(Size * 0.5f - 0.04f, Size * 0.5f - 0.04f, Size * 0.5f - 0.04f)));

    public static Prefab Create(Mesh piece)
    {
        Material warning = ContentMaterials.Lit("Block", ContentMaterials.BlockWarning);
        Material ink = ContentMaterials.Lit("Block Ink", ContentMaterials.BlockInk);
        var hit = new AnimationClip(AnimationNames.HitBlock, CherryTemplate.HitBlockLength, BreakShake.Shake);
        return new Prefab(Name, root =>
        {
            SceneObject block = root.CreateChild(BlockChild);
            block.Tag = ObjectTags.Block;
            block.AddComponent(new BoxCollider { Center = new Vector3(0f, Size * 0.5f, 0f), Size = new Vector3(Size - 2f * EdgeMargin, Size, Size) });
            block.AddComponent<ClipPlayer>().AddClip(hit);
            BlobShadow.Add(block.Transform, Size + 0.5f, Size + 0.5f);
            SceneObject pieces = block.CreateChild("NormalPieces");
            pieces.Transform.LocalPosition = new Vector3(0f, Size * 0.5f, 0f);
            float q = Size * 0.25f;
            int n = 0;
            // Alternate pieces are bright, so every face shows a two-by-two checker.
            for (int x = -1; x <= 1; x += 2)
            {
                for (int y = -1; y <= 1; y += 2)
                {
                    for (int z = -1; z <= 1; z += 2)
                        ContentParts.Visual(pieces.Transform, $"Piece {n++}", piece, x * y * z > 0 ? warning : ink, new Vector3(x * q, y * q, z * q));
                }
            }
            block.AddComponent(new DoubleCherry { normalPieces = pieces.Transform, redColor = new Color(0.95f, 0.1f, 0.08f) });
        });
    }
}
