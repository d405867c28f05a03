using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Slides an object out and back forever, with its own curve and duration each way.</summary>
public sealed class MovementTweenCouple : Behaviour
{
    public Transform? target;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public TweenFunction TweenFunction1 = TweenFunction.CubicInOut;
    public float duration1 = 2f;
    public TweenFunction TweenFunction2 = TweenFunction.CubicInOut;
    public float duration2 = 2f;

    private Func<float, float> _scaleFunctions1 = Ease.Linear;
    private Func<float, float> _scaleFunctions2 = Ease.Linear;
    private Tween<Vector3>? _movementTween;
    private Action<Tween<Vector3>>? _onProgress;
    private Action<Tween<Vector3>>? _onComplete;

    protected override void Start()
    {
        _scaleFunctions1 = TweenFunctions.Resolve(TweenFunction1);
        _scaleFunctions2 = TweenFunctions.Resolve(TweenFunction2);
        _onProgress = t => target!.LocalPosition = t.Value;
        _onComplete = _ =>
        {
            // Only the resolved curves swap; the stored choices stay as the designer set them.
            (startPosition, endPosition) = (endPosition, startPosition);
            (_scaleFunctions1, _scaleFunctions2) = (_scaleFunctions2, _scaleFunctions1);
            (duration1, duration2) = (duration2, duration1);
            RunLeg();
        };
        RunLeg();
    }

    /// <summary>Stops the motion and puts the target back at the current leg's start.</summary>
    public void Reset()
    {
        _movementTween?.Stop();
        if (target is not null)
            target.LocalPosition = startPosition;
    }

    private void RunLeg()
    {
        if (target is null)
        {
            Log.Warning($"MovementTweenCouple on '{Name}' has no target.");
            return;
        }
        _movementTween = Runtime.Tweens.Start(target.SceneObject, "MovementCircle" + target.SceneObject.InstanceId,
            startPosition, endPosition, duration1, _scaleFunctions1, _onProgress, _onComplete);
    }
}
