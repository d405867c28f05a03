using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>
/// Runs once from a start value to an end value over a duration, then removes itself: the end value
/// is reached on the frame the timer passes the duration, held one more frame, then the component goes.
/// </summary>
public abstract class OneShotTransition : Behaviour
{
    public float duration;
    protected float _timer;

    protected override void Update()
    {
        float ratio = _timer / duration;
        if (ratio > 1f)
        {
            ApplyEnd();
            Destroy(this);
            return;
        }
        _timer += Time.DeltaTime;
        Apply(Mathf.Clamp01(_timer / duration));
    }

    protected abstract void Apply(float t);

    protected abstract void ApplyEnd();
}
