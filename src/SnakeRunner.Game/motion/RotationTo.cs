/*
 * Turns the object between two stored quaternions, with timing, progress and removal left to the
 * base class. The Euler properties convert to and from those same quaternions, so there is no
 * second copy to keep in step.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Turns an object once from one local rotation to another.</summary>
[DesignerOnly]
public sealed class RotationTo : OneShotTransition
{
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion rotationStar = Quaternion.Identity;
    public Quaternion rotationEnd = Quaternion.Identity;

    public Vector3 EulerRotationStar
    {
        // The Engine prefix is needed: plain Rotation means the behaviour of that name in this
        // namespace.
        get => Engine.Rotation.ToEuler(rotationStar);
        set => rotationStar = Engine.Rotation.Euler(value);
    }

    public Vector3 EulerRotationEnd
    {
        get => Engine.Rotation.ToEuler(rotationEnd);
        set => rotationEnd = Engine.Rotation.Euler(value);
    }

    protected override void Start() => Reset();

    public void Reset()
    {
        _timer = 0f;
        Transform.LocalRotation = rotationStar;
    }

    protected override void Apply(float t) => Transform.LocalRotation = Engine.Rotation.Slerp(rotationStar, rotationEnd, t);

    protected override void ApplyEnd() => Transform.LocalRotation = rotationEnd;
}
