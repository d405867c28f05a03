using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Moves an object once from a point of the z = 0 plane to a target, tracking it if it moves.</summary>
[DesignerOnly]
public sealed class MoveToTarget : OneShotTransition
{
    public Vector2 starPosition;
    public Transform? target;

    protected override void Start() => Transform.Position = new Vector3(starPosition, 0f);

    protected override void Apply(float t)
    {
        if (target is not null)
            Transform.Position = VectorMath.Lerp(new Vector3(starPosition, 0f), target.Position, t);
    }

    protected override void ApplyEnd()
    {
        if (target is not null)
            Transform.Position = target.Position;
    }
}
