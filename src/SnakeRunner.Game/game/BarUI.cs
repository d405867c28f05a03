using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>A bar that shows its value as the width of its rectangle, between two widths.</summary>
public sealed class BarUI : FloatValue
{
    public float minWidht;
    public float maxWidht;
    private float _value;

    public UiRect? rectTransform => GetComponent<UiRect>();

    public override float value
    {
        get => _value;
        set
        {
            _value = value;
            if (rectTransform is { } rect)
                rect.Rect = rect.Rect with { Width = Mathf.Lerp(minWidht, maxWidht, value) };
        }
    }
}
