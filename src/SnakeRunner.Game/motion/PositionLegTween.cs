/*
 * Fills in the position side of the back-and-forth tween, leaving duration and curve to
 * subclasses.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>A back-and-forth tween of the target's local position between two points.</summary>
public abstract class PositionLegTween : LegTween<Vector3>
{
    public Vector3 startPosition;
    public Vector3 endPosition;

    /// <summary>
    /// Subclasses share this prefix, so two of them on one target run under the same key.
    /// </summary>
    protected override string KeyPrefix => "MovementCircle";

    protected override Vector3 LegStart => startPosition;

    protected override Vector3 LegEnd => endPosition;

    protected override void ApplyTo(Transform target, Vector3 value) => target.LocalPosition = value;

    /// <summary>
    /// Overwrites the public fields: after one leg from A to B, startPosition holds B, and that is
    /// where Reset then puts the target.
    /// </summary>
    protected override void SwapLeg() => (startPosition, endPosition) = (endPosition, startPosition);

    private protected override Tween<Vector3> StartTween(SceneObject owner, string key, Vector3 from, Vector3 to, float duration,
        Func<float, float> curve, Action<Tween<Vector3>> onProgress, Action<Tween<Vector3>> onComplete) =>
        Runtime.Tweens.Start(owner, key, from, to, duration, curve, onProgress, onComplete);
}
