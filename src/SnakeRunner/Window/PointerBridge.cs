using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>
/// Turns raylib's left mouse button and cursor into the engine's pointer events. raylib keeps only the
/// button's state at each input poll, so the host polls while it waits for the next frame too and
/// hands every poll to <see cref="Poll"/>: a click that begins and ends within that wait is then seen.
/// </summary>
internal sealed class PointerBridge
{
    private Vector2 _last = new(float.NaN);

    /// <summary>Queues the press, move and release of raylib's last input poll, flipping raylib's top-left origin to the engine's bottom-left.</summary>
    public void Poll(PointerInput input, int screenHeight)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.QueuePress(position);
        else if (position != _last)
            input.QueueMove(position);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.QueueRelease(position);
        _last = position;
    }
}
