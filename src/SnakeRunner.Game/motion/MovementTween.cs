using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Slides an object between two local positions forever, one eased leg after the other.</summary>
[DesignerOnly]
public sealed class MovementTween : PositionLegTween
{
    public TweenFunction TweenFunction = TweenFunction.CubicInOut;
    public float duration = 2f;

    private Func<float, float> _scaleFunctions = Ease.Linear;

    protected override float LegDuration => duration;

    protected override Func<float, float> LegCurve => _scaleFunctions;

    protected override void Prepare() => _scaleFunctions = TweenFunctions.Resolve(TweenFunction);
}
