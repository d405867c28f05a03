using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A rectangle of the user interface in reference pixels (540 x 960, origin top-left), or the whole
/// screen. Pointer presses inside it go to the pointer handlers on its object.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public bool FullScreen { get; set; }

    /// <summary>Left, top, width and height in reference pixels.</summary>
    public Vector4 Rect { get; set; }

    /// <summary>Whether a screen point (pixels, bottom-left origin) lies inside.</summary>
    public bool Contains(Vector2 screenPoint, Screen screen)
    {
        if (FullScreen)
            return true;
        float x = screenPoint.X / Math.Max(1, screen.Width) * ReferenceWidth;
        float y = (1f - screenPoint.Y / Math.Max(1, screen.Height)) * ReferenceHeight;
        return x >= Rect.X && x <= Rect.X + Rect.Z && y >= Rect.Y && y <= Rect.Y + Rect.W;
    }
}
