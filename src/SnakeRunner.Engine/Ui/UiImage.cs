namespace SnakeRunner.Engine;

/// <summary>
/// An image of the user interface: a sprite (or a plain colour) tinted by <see cref="Color"/>,
/// filling its object's <see cref="UiRect"/> up to <see cref="FillAmount"/> from the left.
/// </summary>
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
