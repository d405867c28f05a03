using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Spins an object about its own axes at a steady rate (degrees per second).</summary>
public sealed class Rotation : Behaviour
{
    public Vector3 rotation;

    protected override void Update() => Transform.Rotate(rotation * Time.DeltaTime, Space.Self);
}
