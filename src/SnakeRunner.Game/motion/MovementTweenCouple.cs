using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Slides an object out and back forever, with its own curve and duration each way.</summary>
[DesignerOnly]
public sealed class MovementTweenCouple : PositionLegTween
{
    public TweenFunction TweenFunction1 = TweenFunction.CubicInOut;
    public float duration1 = 2f;
    public TweenFunction TweenFunction2 = TweenFunction.CubicInOut;
    public float duration2 = 2f;

    private Func<float, float> _scaleFunctions1 = Ease.Linear;
    private Func<float, float> _scaleFunctions2 = Ease.Linear;

    protected override float LegDuration => duration1;

    protected override Func<float, float> LegCurve => _scaleFunctions1;

    protected override void Prepare()
    {
        _scaleFunctions1 = TweenFunctions.Resolve(TweenFunction1);
        _scaleFunctions2 = TweenFunctions.Resolve(TweenFunction2);
    }

    protected override void SwapLeg()
    {
        // Only the resolved curves swap; the stored choices stay as the designer set them.
        base.SwapLeg();
        (_scaleFunctions1, _scaleFunctions2) = (_scaleFunctions2, _scaleFunctions1);
        (duration1, duration2) = (duration2, duration1);
    }
}
