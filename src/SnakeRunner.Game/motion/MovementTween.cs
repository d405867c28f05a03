using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Slides an object between two local positions forever, one eased leg after the other.</summary>
public sealed class MovementTween : Behaviour
{
    public Transform? target;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public TweenFunction TweenFunction = TweenFunction.CubicInOut;
    public float duration = 2f;

    private Func<float, float> _scaleFunctions = Ease.Linear;
    private Tween<Vector3>? _movementTween;
    private Action<Tween<Vector3>>? _onProgress;
    private Action<Tween<Vector3>>? _onComplete;

    protected override void Start()
    {
        _scaleFunctions = TweenFunctions.Resolve(TweenFunction);
        _onProgress = t => target!.LocalPosition = t.Value;
        _onComplete = _ =>
        {
            (startPosition, endPosition) = (endPosition, startPosition);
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
            Log.Warning($"MovementTween on '{Name}' has no target.");
            return;
        }
        _movementTween = Runtime.Tweens.Start(target.SceneObject, "MovementCircle" + target.SceneObject.InstanceId,
            startPosition, endPosition, duration, _scaleFunctions, _onProgress, _onComplete);
    }
}
