using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A running interpolation of a value over game time, owned by a scene object and known by a key.
/// Each update it moves on, calls its progress callback, and at the end its completion callback.
/// </summary>
public abstract class Tween
{
    internal Tween(SceneObject owner, string key, float duration, Func<float, float> ease)
    {
        Owner = owner;
        Key = key;
        Duration = duration;
        Ease = ease;
    }

    public SceneObject Owner { get; }

    public string Key { get; }

    public float Duration { get; }

    public Func<float, float> Ease { get; }

    /// <summary>Seconds of game time since the tween began.</summary>
    public float Elapsed { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Ends the tween where it is: no further value and no completion call.</summary>
    public void Stop() => IsDone = true;

    /// <summary>Moves on by a frame; returns false once the tween is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (IsDone)
            return false;
        if (Owner.IsDestroyed)
        {
            IsDone = true;
            return false;
        }
        Elapsed += deltaTime;
        bool finished = Elapsed >= Duration;
        float progress = finished || Duration <= 0f ? 1f : Elapsed / Duration;
        Apply(Ease(progress));
        if (IsDone)
            return false; // the progress callback stopped it
        if (finished)
        {
            IsDone = true;
            Complete();
            return false;
        }
        return true;
    }

    private protected abstract void Apply(float easedProgress);

    private protected abstract void Complete();
}

/// <summary>A tween of one kind of value; <see cref="Value"/> is its current value.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T, T, float, T> _interpolate;
    private readonly Action<Tween<T>>? _onUpdate;
    private readonly Action<Tween<T>>? _onComplete;

    internal Tween(SceneObject owner, string key, T from, T to, float duration, Func<float, float> ease,
        Func<T, T, float, T> interpolate, Action<Tween<T>>? onUpdate, Action<Tween<T>>? onComplete)
        : base(owner, key, duration, ease)
    {
        From = from;
        To = to;
        Value = from;
        _interpolate = interpolate;
        _onUpdate = onUpdate;
        _onComplete = onComplete;
    }

    public T From { get; }

    public T To { get; }

    public T Value { get; private set; }

    private protected override void Apply(float easedProgress)
    {
        Value = _interpolate(From, To, easedProgress);
        _onUpdate?.Invoke(this);
    }

    private protected override void Complete() => _onComplete?.Invoke(this);
}

/// <summary>Interpolations the tween runner offers for the usual value kinds.</summary>
public static class TweenInterpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = static (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t);
}
