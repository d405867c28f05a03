namespace SnakeRunner.Engine;

/// <summary>A behaviour on a <see cref="UiRect"/> that wants presses that land on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Hears the drags of a press that began on its rectangle, with the movement since the last event.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Hears the release of a press that began on its rectangle, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
