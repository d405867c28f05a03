using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Moves an object through the world at a steady velocity.</summary>
[DesignerOnly]
public sealed class FixMovement : Behaviour
{
    public Vector3 direction;

    protected override void Update() => Transform.Position += direction * Time.DeltaTime;
}
