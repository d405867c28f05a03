/*
 * Every start builds a tween and passes through one add step, which stops tweens of the same key,
 * whoever owns them, before listing the new one. Stopping only marks a tween; the list shrinks
 * only at the end of a tick, so callbacks may start and stop tweens while it runs.
 */
using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// The value-tweening library: starts tweens under a key (a new tween replaces a running one with
/// the same key) and advances them once per frame in game time, right after the updates.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();

    internal TweenRunner() { }

    /// <summary>
    /// Leaves out stopped tweens that still wait in the list for the next tick's sweep.
    /// </summary>
    public int Count => _running.Count(t => !t.IsDone);

    /// <summary>
    /// No callback runs here: even a zero-duration tween first updates and completes in a tick.
    /// </summary>
    public Tween<float> Start(SceneObject owner, string key, float from, float to, float duration, Func<float, float> ease,
        Action<Tween<float>>? onUpdate = null, Action<Tween<float>>? onComplete = null) =>
        Add(new Tween<float>(owner, key, from, to, duration, ease, TweenInterpolators.Float, onUpdate, onComplete));

    public Tween<Vector3> Start(SceneObject owner, string key, Vector3 from, Vector3 to, float duration, Func<float, float> ease,
        Action<Tween<Vector3>>? onUpdate = null, Action<Tween<Vector3>>? onComplete = null) =>
        Add(new Tween<Vector3>(owner, key, from, to, duration, ease, TweenInterpolators.Vector3, onUpdate, onComplete));

    public Tween<Quaternion> Start(SceneObject owner, string key, Quaternion from, Quaternion to, float duration, Func<float, float> ease,
        Action<Tween<Quaternion>>? onUpdate = null, Action<Tween<Quaternion>>? onComplete = null) =>
        Add(new Tween<Quaternion>(owner, key, from, to, duration, ease, TweenInterpolators.Quaternion, onUpdate, onComplete));

    /// <summary>Stops every running tween under a key.</summary>
    public void Stop(string key)
    {
        foreach (Tween t in _running)
        {
            if (t.Key == key)
                t.Stop();
        }
    }

    internal void Tick(float deltaTime, Log log)
    {
        // Callbacks may append to the list, so the count is fixed first: with three tweens, one
        // added at index 3 waits for the next tick.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _running[i];
            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception e)
            {
                // A throwing curve or callback ends its own tween, and the others still advance.
                t.Stop();
                log.Exception(e, $"Tween '{t.Key}' on '{t.Owner.Name}'");
            }
        }
        _running.RemoveAll(static t => t.IsDone);
    }

    private Tween<T> Add<T>(Tween<T> tween)
    {
        // Must come before the add, or the new tween would match its own key and be stopped.
        Stop(tween.Key);
        _running.Add(tween);
        return tween;
    }
}
