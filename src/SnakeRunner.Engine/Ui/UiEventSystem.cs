/*
 * Listens to the runtime's pointer events and turns them into calls on the handler interfaces. A
 * press walks the scenes depth-first and leaves its winner in _pressed, which drags then read and
 * the release clears. Search and dispatch both count only active, enabled behaviours, and a
 * handler's exception is logged so the remaining handlers still run.
 */
namespace SnakeRunner.Engine;

/// <summary>
/// Routes pointer events to the user interface: a press goes to the topmost active rectangle under
/// it that has handlers (the last one in scene order, as it is drawn last), and that rectangle keeps
/// the drags and the release of the same press.
/// </summary>
internal sealed class UiEventSystem
{
    private readonly Runtime _runtime;
    private UiRect? _pressed;

    public UiEventSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Input.Pressed += OnPressed;
        runtime.Input.Dragged += OnDragged;
        runtime.Input.Released += OnReleased;
    }

    private void OnPressed(PointerEvent e)
    {
        // FindTopmost only writes on a hit, so without this reset a press on empty space could
        // keep an earlier target.
        _pressed = null;
        foreach (Scene scene in _runtime.Scenes.AllScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
                FindTopmost(root, e);
        }
        if (_pressed is not null)
            Send<IPointerDownHandler>(_pressed, e, static (h, ev) => h.OnPointerDown(ev));
    }

    private void OnDragged(PointerEvent e)
    {
        if (_pressed is { IsDestroyed: false })
            Send<IDragHandler>(_pressed, e, static (h, ev) => h.OnDrag(ev));
    }

    private void OnReleased(PointerEvent e)
    {
        UiRect? target = _pressed;
        // Cleared even if the target has been destroyed and no handler gets the release.
        _pressed = null;
        if (target is { IsDestroyed: false })
            Send<IPointerUpHandler>(target, e, static (h, ev) => h.OnPointerUp(ev));
    }

    private void FindTopmost(SceneObject o, PointerEvent e)
    {
        if (!o.ActiveInHierarchy)
            return;
        // Each hit overwrites the one before, so a child beats its parent and a later sibling an
        // earlier one; children are searched even where the parent was missed.
        if (o.GetComponent<UiRect>() is { } rect && HasHandler(o) && rect.Contains(e.Position, _runtime.Screen))
            _pressed = rect;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            FindTopmost(children[i].SceneObject, e);
    }

    private static bool HasHandler(SceneObject o)
    {
        foreach (Component c in o.Components)
        {
            if (c is Behaviour { IsActiveAndEnabled: true } and (IPointerDownHandler or IDragHandler or IPointerUpHandler))
                return true;
        }
        return false;
    }

    private void Send<THandler>(UiRect target, PointerEvent e, Action<THandler, PointerEvent> call) where THandler : class
    {
        var components = target.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The target may lack this handler type: a UiButton takes presses and releases but not
            // drags.
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || b is not THandler handler)
                continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                _runtime.Log.Exception(ex, $"{typeof(THandler).Name} of {b.GetType().Name} on '{b.Name}'");
            }
        }
    }
}
