using System.Numerics;

namespace SnakeRunner.Engine;

public enum PointerPhase
{
    Pressed,
    Dragged,
    Released,
}

/// <summary>
/// One pointer event at a screen point (pixels from the top-left corner, y down; see <see cref="Screen"/>),
/// with the movement since the previous event of the same press.
/// </summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, Vector2 Delta);
