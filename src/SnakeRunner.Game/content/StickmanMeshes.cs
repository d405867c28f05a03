using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The four meshes of the stickman, built once and shared by every figure, so hundreds of members
/// cost four meshes and the host can draw them as instances.
/// </summary>
public sealed record StickmanMeshes(Mesh Head, Mesh Torso, Mesh Arm, Mesh Leg)
{
    private const int LimbSides = 6;
    private const float LimbRadius = 0.055f;

    public static StickmanMeshes Create() => new(
        MeshBuilder.Single("Stickman Head", b => b.AddSphere(Vector3.Zero, StickmanRig.HeadRadius, 8, 5)),
        MeshBuilder.Single("Stickman Torso", b => b.AddPrism(Vector3.Zero, new Vector3(0f, StickmanRig.TorsoLength, 0f), 0.10f, 0.13f, LimbSides)),
        // Each limb starts a little above its pivot, inside the torso, so no gap opens at the joint.
        MeshBuilder.Single("Stickman Arm", b => b.AddPrism(new Vector3(0f, 0.05f, 0f), new Vector3(0f, -StickmanRig.ArmLength, 0f), LimbRadius, LimbRadius * 0.9f, LimbSides)),
        MeshBuilder.Single("Stickman Leg", b => b.AddPrism(new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0.02f - StickmanRig.LegLength, 0f), LimbRadius * 1.15f, LimbRadius, LimbSides)));

    /// <summary>Triangles one figure draws: the arm and leg meshes twice each.</summary>
    public int TriangleCount =>
        Head.Triangles.Length / 3 + Torso.Triangles.Length / 3 + 2 * (Arm.Triangles.Length / 3) + 2 * (Leg.Triangles.Length / 3);
}
