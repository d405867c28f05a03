using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>
/// The shared engine of the back-and-forth tweens: each leg is one tween from the current start to
/// the current end, and its completion swaps the two and runs the next leg.
/// </summary>
public abstract class LegTween<T> : Behaviour
{
    public Transform? target;

    private Tween<T>? _tween;
    private Action<Tween<T>>? _onProgress;
    private Action<Tween<T>>? _onComplete;

    /// <summary>The key prefix the tween runs under, followed by the target's instance number.</summary>
    protected abstract string KeyPrefix { get; }

    protected abstract T LegStart { get; }

    protected abstract T LegEnd { get; }

    protected abstract float LegDuration { get; }

    protected abstract Func<float, float> LegCurve { get; }

    protected abstract void ApplyTo(Transform target, T value);

    /// <summary>Turns the leg around for the next run.</summary>
    protected abstract void SwapLeg();

    /// <summary>Resolves the designer's choices before the first leg.</summary>
    protected abstract void Prepare();

    protected override void Start()
    {
        Prepare();
        _onProgress = t => ApplyTo(target!, t.Value);
        _onComplete = _ =>
        {
            SwapLeg();
            RunLeg();
        };
        RunLeg();
    }

    /// <summary>Stops the motion and puts the target back at the current leg's start.</summary>
    public void Reset()
    {
        _tween?.Stop();
        if (target is not null)
            ApplyTo(target, LegStart);
    }

    private void RunLeg()
    {
        if (target is null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no target.");
            return;
        }
        _tween = StartTween(target.SceneObject, KeyPrefix + target.SceneObject.InstanceId, LegStart, LegEnd, LegDuration, LegCurve, _onProgress!, _onComplete!);
    }

    private protected abstract Tween<T> StartTween(SceneObject owner, string key, T from, T to, float duration, Func<float, float> curve,
        Action<Tween<T>> onProgress, Action<Tween<T>> onComplete);
}
