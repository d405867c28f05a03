using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// Every template, material and sound of the game, built by code in one call, for the scene to hand
/// to its components. The meshes behind the templates are built once here and shared by all copies.
/// </summary>
public sealed record GameContent(
    Prefab Stickman,
    Prefab FallingBody,
    AnimatorController StickmanController,
    Prefab DoubleCherry,
    Prefab Block,
    Prefab Wall,
    Prefab WallGroup,
    Prefab Diamond,
    Prefab DiamondBurst,
    Prefab JumpZone,
    Prefab EndPlatform,
    Material Road,
    Material Underside,
    Material Sidewalk,
    CrowdRealSnake.Mat[] CrowdGroups,
    Material[] WallLooks,
    Sound[] Sounds)
{
    public static GameContent Create()
    {
        StickmanMeshes figure = StickmanMeshes.Create();
        AnimatorController controller = StickmanAnimator.Create();
        // Figures start grey; the crowd and the collapse give them their colour at once.
        Material unpainted = ContentMaterials.Lit("Stickman", new Color(0.8f, 0.8f, 0.8f));
        WallTemplate.Meshes walls = WallTemplate.Meshes.Create();
        Material[] looks = ContentMaterials.WallLooks();
        return new GameContent(
            StickmanTemplate.Create(figure, controller, StickmanAnimator.CreateBigClip(), unpainted),
            FallingBodyTemplate.Create(figure, unpainted),
            controller,
            CherryTemplate.Create(CherryTemplate.Meshes.Create()),
            BlockTemplate.Create(BlockTemplate.CreatePieceMesh()),
            WallTemplate.Create(walls, looks),
            WallGroupTemplate.Create(walls, looks),
            DiamondTemplate.Create(DiamondTemplate.CreateMesh()),
            DiamondTemplate.CreateBurst(),
            JumpZoneTemplate.Create(JumpZoneTemplate.CreateMesh()),
            EndPlatformTemplate.Create(EndPlatformTemplate.Meshes.Create()),
            ContentMaterials.Road(),
            ContentMaterials.Underside(),
            ContentMaterials.Sidewalk(),
            ContentMaterials.CrowdGroups(),
            looks,
            GameSounds.Create());
    }
}
