using System.Globalization;
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Turns its object, once, to face a point a set distance along the path from where it stands, at its own height.</summary>
[DesignerOnly]
public sealed class LockToPath : UsePath
{
    private float _positionOffset = -10f;

    protected override void Start()
    {
        if (pathV?.path is not { } vertexPath)
            return;
        float dst = vertexPath.GetClosestTimeOnPath(Transform.Position) * vertexPath.length;
        Log.Info(dst.ToString(CultureInfo.InvariantCulture));
        Vector3 target = vertexPath.GetPointAtDistance(dst + _positionOffset, EndOfPathInstruction.Loop);
        Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z));
    }
}
