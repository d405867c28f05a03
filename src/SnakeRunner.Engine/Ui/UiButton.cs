namespace SnakeRunner.Engine;

/// <summary>
/// A button on its object's <see cref="UiRect"/>: a press that is released inside the rectangle
/// clicks it, and every click runs the designer's actions in order.
/// </summary>
public sealed class UiButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public List<Action> OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public void OnPointerDown(PointerEvent e) => _pressed = Interactable;

    public void OnPointerUp(PointerEvent e)
    {
        bool click = _pressed && Interactable && GetComponent<UiRect>() is { } rect && rect.Contains(e.Position, Runtime.Screen);
        _pressed = false;
        if (click)
            Click();
    }

    /// <summary>Runs the actions as a click would; the pilot and keyboard shortcuts use it too.</summary>
    public void Click()
    {
        for (int i = 0; i < OnClick.Count; i++)
        {
            try
            {
                OnClick[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Button '{Name}'");
            }
        }
    }
}
