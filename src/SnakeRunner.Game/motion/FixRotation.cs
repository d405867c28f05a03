using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>
/// Spins an object at a steady rate; half of them start a second's worth of turn ahead, so a row of
/// identical props does not spin in step.
/// </summary>
[DesignerOnly]
public sealed class FixRotation : Behaviour
{
    public Vector3 rotation;

    protected override void Start() => Transform.Rotate(rotation * Random.Range(0, 2), Space.Self);

    protected override void Update() => Transform.Rotate(rotation * Time.DeltaTime, Space.Self);
}
