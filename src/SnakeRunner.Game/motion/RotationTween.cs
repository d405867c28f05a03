using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Rocks an object between two orientations forever, one eased leg after the other.</summary>
public sealed class RotationTween : Behaviour
{
    public Transform? target;
    public Vector3 startAngle;
    public Vector3 endAngle;
    public TweenFunction TweenFunction = TweenFunction.CubicInOut;
    public float duration = 2f;

    private Quaternion _startAngle = Quaternion.Identity;
    private Quaternion _endAngle = Quaternion.Identity;
    private Func<float, float> _scaleFunctions = Ease.Linear;
    private Tween<Quaternion>? _quaternionTween;
    private Action<Tween<Quaternion>>? _onProgress;
    private Action<Tween<Quaternion>>? _onComplete;

    public Vector3 EulerRotationStar
    {
        get => Engine.Rotation.ToEuler(_startAngle);
        set => _startAngle = Engine.Rotation.Euler(value);
    }

    public Vector3 EulerRotationEnd
    {
        get => Engine.Rotation.ToEuler(_endAngle);
        set => _endAngle = Engine.Rotation.Euler(value);
    }

    protected override void Start()
    {
        _startAngle = Engine.Rotation.Euler(startAngle);
        _endAngle = Engine.Rotation.Euler(endAngle);
        _scaleFunctions = TweenFunctions.Resolve(TweenFunction);
        _onProgress = t => target!.LocalRotation = t.Value;
        _onComplete = _ =>
        {
            (_startAngle, _endAngle) = (_endAngle, _startAngle);
            RunLeg();
        };
        RunLeg();
    }

    /// <summary>Stops the motion and puts the target back at the current leg's start.</summary>
    public void Reset()
    {
        _quaternionTween?.Stop();
        if (target is not null)
            target.LocalRotation = _startAngle;
    }

    private void RunLeg()
    {
        if (target is null)
        {
            Log.Warning($"RotationTween on '{Name}' has no target.");
            return;
        }
        _quaternionTween = Runtime.Tweens.Start(target.SceneObject, "RotateCircle" + target.SceneObject.InstanceId,
            _startAngle, _endAngle, duration, _scaleFunctions, _onProgress, _onComplete);
    }
}
