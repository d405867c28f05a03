using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// The pointer (mouse or touch). Hosts queue raw events between frames; the frame's first stage
/// applies them and raises <see cref="Pressed"/>, <see cref="Dragged"/> and <see cref="Released"/>.
/// </summary>
public sealed class PointerInput
{
    private readonly Queue<(PointerPhase Phase, Vector2 Position)> _queued = new();
    private readonly Log _log;

    internal PointerInput(Log log) => _log = log;

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    private readonly List<Action<PointerEvent>> _pressed = new();
    private readonly List<Action<PointerEvent>> _dragged = new();
    private readonly List<Action<PointerEvent>> _released = new();

    public event Action<PointerEvent> Pressed
    {
        add => _pressed.Add(value);
        remove => _pressed.Remove(value);
    }

    public event Action<PointerEvent> Dragged
    {
        add => _dragged.Add(value);
        remove => _dragged.Remove(value);
    }

    public event Action<PointerEvent> Released
    {
        add => _released.Add(value);
        remove => _released.Remove(value);
    }

    /// <summary>Queues a press at a screen point (pixels, top-left origin).</summary>
    public void QueuePress(Vector2 position) => _queued.Enqueue((PointerPhase.Pressed, position));

    /// <summary>Queues a move; it counts as a drag only while the pointer is down.</summary>
    public void QueueMove(Vector2 position) => _queued.Enqueue((PointerPhase.Dragged, position));

    public void QueueRelease(Vector2 position) => _queued.Enqueue((PointerPhase.Released, position));

    internal void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        while (_queued.TryDequeue(out var e))
        {
            Vector2 delta = e.Position - Position;
            switch (e.Phase)
            {
                case PointerPhase.Pressed when !IsDown:
                    IsDown = true;
                    PressedThisFrame = true;
                    Position = e.Position;
                    Raise(_pressed, new PointerEvent(PointerPhase.Pressed, e.Position, Vector2.Zero));
                    break;
                case PointerPhase.Dragged:
                    Position = e.Position;
                    if (IsDown && delta != Vector2.Zero)
                        Raise(_dragged, new PointerEvent(PointerPhase.Dragged, e.Position, delta));
                    break;
                case PointerPhase.Released when IsDown:
                    IsDown = false;
                    ReleasedThisFrame = true;
                    Position = e.Position;
                    Raise(_released, new PointerEvent(PointerPhase.Released, e.Position, delta));
                    break;
            }
        }
    }

    private void Raise(List<Action<PointerEvent>> handlers, PointerEvent e)
    {
        // Handlers may unsubscribe while being called, so walk a count taken up front.
        int count = handlers.Count;
        for (int i = 0; i < count && i < handlers.Count; i++)
        {
            Action<PointerEvent> handler = handlers[i];
            try
            {
                handler(e);
            }
            catch (Exception ex)
            {
                _log.Exception(ex, $"Pointer {e.Phase} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
            }
        }
    }
}
