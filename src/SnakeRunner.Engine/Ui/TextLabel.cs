using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A text label. On a screen it is drawn at a position in reference pixels (540 x 960, top-left origin);
/// in the world (<see cref="InWorld"/>) it is drawn at its object's position, facing the camera.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Text height: reference pixels on a screen; in the world, hundredths of a unit times the object's scale.</summary>
    public float FontSize { get; set; } = 32f;

    public bool Enabled { get; set; } = true;

    public bool InWorld { get; set; }

    /// <summary>Where a screen label sits, in reference pixels from the top-left: its centre, or the end <see cref="Alignment"/> names.</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>How a screen label's text lies along its position; it is always centred vertically.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && Text.Length > 0;
}
