/*
 * Interpolates the position in a straight line, while the base class runs the timer, passes Apply
 * a progress from 0 to 1 and calls ApplyEnd before removing the component.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Moves an object once between two points of the z = 0 plane.</summary>
[DesignerOnly]
public sealed class MoveToPosition : OneShotTransition
{
    public Vector2 starPosition;
    public Vector2 endPosition;

    protected override void Start() => Reset();

    /// <summary>
    /// Rewinding the timer too makes a call in mid-move replay it from the start.
    /// </summary>
    public void Reset()
    {
        _timer = 0f;
        Transform.Position = new Vector3(starPosition, 0f);
    }

    protected override void Apply(float t) => Transform.Position = new Vector3(Vector2.Lerp(starPosition, endPosition, t), 0f);

    protected override void ApplyEnd() => Transform.Position = new Vector3(endPosition, 0f);
}
