using System.Numerics;

namespace SnakeRunner.Engine;

public enum PointerPhase
{
    Pressed,
    Dragged,
    Released,
}

/// <summary>
/// One pointer event in screen pixels, origin at the bottom-left corner, with the movement since the
/// previous event of the same press.
/// </summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, Vector2 Delta);
