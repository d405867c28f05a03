using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Scales an object once from one local scale to another.</summary>
[DesignerOnly]
public sealed class ScaleTo : OneShotTransition
{
    public Vector3 starScale;
    public Vector3 endScale;

    protected override void Start() => Transform.LocalScale = starScale;

    protected override void Apply(float t) => Transform.LocalScale = VectorMath.Lerp(starScale, endScale, t);

    protected override void ApplyEnd() => Transform.LocalScale = endScale;
}
