using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A rectangle of the user interface in reference pixels (540 x 960, origin top-left, placed in the
/// window by <see cref="UiLayout"/>), or the whole screen. Pointer presses inside it go to the
/// pointer handlers on its object.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public bool FullScreen { get; set; }

    /// <summary>Left, top, width and height in reference pixels.</summary>
    public Rect Rect { get; set; }

    /// <summary>Whether a screen point (pixels, top-left origin) lies inside.</summary>
    public bool Contains(Vector2 screenPoint, Screen screen)
    {
        if (FullScreen)
            return true;
        // The same fit the host draws the interface with, so a press lands where the rectangle shows.
        Vector2 r = UiLayout.For(screen.Width, screen.Height).ToReference(screenPoint);
        return Rect.Contains(r);
    }
}
