using System.Numerics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>Turns raylib's left mouse button and cursor into the engine's pointer events.</summary>
internal sealed class PointerBridge
{
    private Vector2 _last = new(float.NaN);

    /// <summary>Queues this frame's press, move and release, flipping raylib's top-left origin to the engine's bottom-left.</summary>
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
