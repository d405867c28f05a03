using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>Where interface rectangles show in the window; kept free of raylib so it can be checked without a display.</summary>
internal static class UiPlacement
{
    /// <summary>
    /// A rectangle's left, top, width and height in window pixels (rows from the top), cut to its fill
    /// from the left; a full-screen one covers the window.
    /// </summary>
    public static Vector4 ScreenRect(UiRect rect, UiLayout layout, int width, int height, float fill)
    {
        if (rect.FullScreen)
            return new Vector4(0f, 0f, width * fill, height);
        Vector2 topLeft = layout.ToScreen(new Vector2(rect.Rect.X, rect.Rect.Y));
        return new Vector4(topLeft.X, topLeft.Y, rect.Rect.Width * layout.Scale * fill, rect.Rect.Height * layout.Scale);
    }
}
