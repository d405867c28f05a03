/*
 * Supplies the rotation values for the endless back-and-forth run of the base class. Its Start
 * calls Prepare, which turns the designer's angles into quaternions and resolves the curve, and
 * then runs a leg from LegStart to LegEnd. Each completed leg calls SwapLeg before the next one
 * starts, so the private quaternions always describe the current leg.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Rocks an object between two orientations forever, one eased leg after the other.</summary>
[DesignerOnly]
public sealed class RotationTween : LegTween<Quaternion>
{
    public Vector3 startAngle;
    public Vector3 endAngle;
    public TweenFunction TweenFunction = TweenFunction.CubicInOut;
    public float duration = 2f;

    private Quaternion _startAngle = Quaternion.Identity;
    private Quaternion _endAngle = Quaternion.Identity;
    private Func<float, float> _scaleFunctions = Ease.Linear;

    /// <summary>
    /// Reads and writes the current leg's start, which after an odd number of swaps is the
    /// designer's end angle. A value set before Start is overwritten by Prepare.
    /// </summary>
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

    /// <summary>
    /// The base class appends the target's instance number, so an instance number of 42 gives
    /// "RotateCircle42".
    /// </summary>
    protected override string KeyPrefix => "RotateCircle";

    protected override Quaternion LegStart => _startAngle;

    protected override Quaternion LegEnd => _endAngle;

    protected override float LegDuration => duration;

    protected override Func<float, float> LegCurve => _scaleFunctions;

    protected override void Prepare()
    {
        _startAngle = Engine.Rotation.Euler(startAngle);
        _endAngle = Engine.Rotation.Euler(endAngle);
        _scaleFunctions = TweenFunctions.Resolve(TweenFunction);
    }

    protected override void ApplyTo(Transform target, Quaternion value) => target.LocalRotation = value;

    /// <summary>
    /// Only the quaternions trade places, so startAngle and endAngle stay as set: a leg from 0 to
    /// 90 degrees is followed by one from 90 to 0.
    /// </summary>
    protected override void SwapLeg() => (_startAngle, _endAngle) = (_endAngle, _startAngle);

    private protected override Tween<Quaternion> StartTween(SceneObject owner, string key, Quaternion from, Quaternion to, float duration,
        Func<float, float> curve, Action<Tween<Quaternion>> onProgress, Action<Tween<Quaternion>> onComplete) =>
        Runtime.Tweens.Start(owner, key, from, to, duration, curve, onProgress, onComplete);
}
