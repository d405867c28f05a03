/*
 * Builds the prefab of the double cherry pickup from shared meshes. Create makes the materials and
 * the two clips once, then hands the prefab a callback that assembles the object: collider,
 * shadow, clip player, visible pieces, a hidden set with rigid bodies, and the star. Both clips
 * act on the node that holds the visible pieces, which they find through the DoubleCherry
 * component on the object they are given, so that component must sit on the root with its
 * normalPieces set. Pop scales that node, while BreakShake.Shake moves it sideways.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The double cherry pickup: two cherries on stems with a leaf, a star badge above them, a pop when
/// it is taken and the "HitBlock" shake of a breakable object; it flies off towards the camera.
/// </summary>
public static class CherryTemplate
{
    public const string Name = "DoubleCherry";
    public const float TakeLength = 0.25f;
    /// <summary>
    /// Also the length of the deadly block's shake. The shake reaches full strength at t = 0.5, so
    /// a shorter clip would end before its peak.
    /// </summary>
    public const float HitBlockLength = 0.6f;

    /// <summary>The touchable sphere's radius, about as wide as the pair is drawn.</summary>
    public const float Radius = 0.55f;

    public sealed record Meshes(Mesh Cherry, Mesh Stem, Mesh Leaf, Mesh Star)
    {
        public static Meshes Create() => new(
            MeshBuilder.Single("Cherry", b => b.AddSphere(Vector3.Zero, 0.28f, 8, 6)),
            MeshBuilder.Single("Cherry Stem", b => b.AddPrism(Vector3.Zero, new Vector3(0f, 0.55f, 0f), 0.035f, 0.025f, 5)),
            MeshBuilder.Single("Cherry Leaf", b => b.AddBipyramid(Vector3.Zero, 0.18f, 0.03f, 0.03f, 4)),
            MeshBuilder.Single("Star", b => b.AddStar(Vector3.Zero, 0.35f, 0.15f, 0.08f, 5)));
    }

    public static Prefab Create(Meshes meshes)
    {
        // Visual gives each part its own copy of these, so recolouring one piece leaves the others
        // as they are.
        Material red = ContentMaterials.Lit("Cherry", new Color(0.86f, 0.08f, 0.16f));
        Material green = ContentMaterials.Lit("Cherry Stem", new Color(0.30f, 0.62f, 0.20f));
        Material gold = ContentMaterials.Lit("Star", new Color(1f, 0.82f, 0.18f));
        var take = new AnimationClip(AnimationNames.Take, TakeLength, Pop);
        var hit = new AnimationClip(AnimationNames.HitBlock, HitBlockLength, BreakShake.Shake);
        return new Prefab(Name, root =>
        {
            root.Tag = ObjectTags.DoubleCherry;
            // Spans heights from -0.05 to 1.05, which takes in the cherries and stems but not the
            // star at 1.45.
            root.AddComponent(new SphereCollider { Center = new Vector3(0f, 0.5f, 0f), Radius = Radius });
            SceneObject shadow = BlobShadow.Add(root.Transform, 1.1f, 1.1f);
            ClipPlayer clips = root.AddComponent<ClipPlayer>();
            clips.AddClip(take);
            clips.AddClip(hit);

            SceneObject pieces = root.CreateChild("NormalPieces");
            pieces.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            ContentParts.Visual(pieces.Transform, "Cherry L", meshes.Cherry, red, new Vector3(-0.22f, 0f, 0f));
            ContentParts.Visual(pieces.Transform, "Cherry R", meshes.Cherry, red, new Vector3(0.22f, 0.04f, 0f));
            SceneObject stemL = ContentParts.Visual(pieces.Transform, "Stem L", meshes.Stem, green, new Vector3(-0.2f, 0.2f, 0f));
            // The stem mesh starts at its own origin, so turning it keeps the foot on the cherry
            // and swings the tip inwards. The left tip lands near (-0.02, 0.72) and the right one
            // near (0.02, 0.74), so they meet beside the leaf.
            stemL.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, new Vector3(0.35f, 1f, 0f));
            SceneObject stemR = ContentParts.Visual(pieces.Transform, "Stem R", meshes.Stem, green, new Vector3(0.2f, 0.22f, 0f));
            stemR.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, new Vector3(-0.35f, 1f, 0f));
            SceneObject leaf = ContentParts.Visual(pieces.Transform, "Leaf", meshes.Leaf, green, new Vector3(0.12f, 0.74f, 0f));
            leaf.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitX, new Vector3(1f, 0.4f, 0f));

            SceneObject physic = PhysicPieces(root, meshes, red, green);
            // Hangs from the root, not from the pieces node, so neither the pop nor the shake
            // moves it.
            SceneObject star = ContentParts.Visual(root.Transform, "Star", meshes.Star, gold, new Vector3(0f, 1.45f, 0f));
            star.AddComponent(new Motion.Rotation { rotation = new Vector3(0f, 120f, 0f) });

            root.AddComponent(new DoubleCherry
            {
                star = star,
                shadow = shadow,
                normalPieces = pieces.Transform,
                physicPieces = physic.Transform,
                redColor = new Color(1f, 0.1f, 0.1f),
            });
            // Starts disabled, so the pickup stays in place until the component is enabled.
            root.AddComponent(new FollowCamera { lerp = 3f, Enabled = false });
        });
    }

    /// <summary>The designers' loose version of the pieces, kept hidden beside the visible ones.</summary>
    private static SceneObject PhysicPieces(SceneObject root, Meshes meshes, Material red, Material green)
    {
        SceneObject physic = root.CreateChild("PhysicPieces");
        // Switched off before the children are added, so their bodies are created under an
        // inactive parent.
        physic.SetActive(false);
        physic.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        // Offsets repeat those of the visible pieces, as does the parent's height of 0.3; change
        // both sets together to keep them aligned. The stems have no counterpart here.
        foreach ((string name, Mesh mesh, Material material, Vector3 at) in new[]
        {
            ("Cherry L", meshes.Cherry, red, new Vector3(-0.22f, 0f, 0f)),
            ("Cherry R", meshes.Cherry, red, new Vector3(0.22f, 0.04f, 0f)),
            ("Leaf", meshes.Leaf, green, new Vector3(0.12f, 0.74f, 0f)),
        })
        {
            SceneObject piece = ContentParts.Visual(physic.Transform, name, mesh, material, at);
            piece.AddComponent(new MeshCollider { Convex = true });
            piece.AddComponent<Rigidbody>();
        }
        return physic;
    }

    /// <summary>Taken: the cherries swell and vanish as they fly off.</summary>
    private static void Pop(SceneObject cherry, float t)
    {
        float x = Mathf.Clamp01(t / TakeLength);
        // Grows from 1 to 1.6 over the first 40% of the clip, then shrinks to 0. With a length of
        // 0.25, the peak is at t = 0.1, where both branches give 1.6, so the size doesn't jump.
        float scale = x < 0.4f ? 1f + 0.6f * (x / 0.4f) : 1.6f * (1f - (x - 0.4f) / 0.6f);
        if (cherry.GetComponent<DoubleCherry>()?.normalPieces is { } pieces)
            pieces.LocalScale = new Vector3(scale, scale, scale);
    }
}
