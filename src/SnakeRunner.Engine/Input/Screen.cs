using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// The size of the surface the game is drawn on, in pixels; the host keeps it current. A screen point,
/// everywhere in the engine and the game, is in pixels from the top-left corner with y down, as the
/// window reports the cursor and as the interface is laid out.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>What the game wants; the window host switches to match and keeps it current.</summary>
    public bool FullScreen { get; set; }

    /// <summary>How much larger than designed the interface's text is drawn: the player's UI size, 1 to 1.5.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The frame rate the player chose: null follows the game's target, 0 is uncapped; the window host reads it every frame.</summary>
    public int? FrameRate { get; set; }

    /// <summary>Whether frames wait for the display's refresh; the window host switches to match.</summary>
    public bool VSync { get; set; }

    /// <summary>
    /// A screen point as a camera's projection counts it: -1 to 1 from the left edge to the right and
    /// from the bottom edge to the top. The one place where screen rows, counted down, meet view y, counted up.
    /// </summary>
    public static Vector2 ToView(Vector2 point, float width, float height) =>
        new(point.X / Math.Max(1f, width) * 2f - 1f, 1f - point.Y / Math.Max(1f, height) * 2f);

    /// <summary>The screen point of a view position; the inverse of <see cref="ToView"/>.</summary>
    public static Vector2 FromView(Vector2 view, float width, float height) =>
        new((view.X + 1f) * 0.5f * width, (1f - view.Y) * 0.5f * height);
}
