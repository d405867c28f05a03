using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Snaps its object, once, onto the nearest point of the path, upright and facing along it; with
/// <see cref="dependPath"/> it lands at a random place across the road's width instead of its middle.
/// </summary>
[DesignerOnly]
public sealed class MagneticToPath : UsePath
{
    public bool dependPath;

    protected override void Start()
    {
        if (pathV?.path is not { } vertexPath)
            return;
        float dst = vertexPath.GetClosestTimeOnPath(Transform.Position) * vertexPath.length;
        Transform.Position = vertexPath.GetPointAtDistance(dst, EndOfPathInstruction.Loop);
        Vector3 euler = Rotation.ToEuler(vertexPath.GetRotationAtDistance(dst, EndOfPathInstruction.Loop));
        Transform.Rotation = Rotation.Euler(euler.X, euler.Y, 0f);
        if (dependPath)
            Transform.Position += Transform.Right * Random.Range(-pathV.pathWidht, pathV.pathWidht);
    }
}
