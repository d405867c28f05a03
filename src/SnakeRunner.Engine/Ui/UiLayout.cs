using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// Where the 540 x 960 reference frame of the user interface sits in a window: scaled evenly to fit
/// and centred, so a window wider than portrait keeps a portrait play area in its middle. Screen
/// points here are pixels from the window's top-left corner.
/// </summary>
public readonly record struct UiLayout(float Scale, Vector2 Origin)
{
    public static UiLayout For(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float scale = MathF.Min(w / UiRect.ReferenceWidth, h / UiRect.ReferenceHeight);
        return new UiLayout(scale, new Vector2((w - UiRect.ReferenceWidth * scale) * 0.5f, (h - UiRect.ReferenceHeight * scale) * 0.5f));
    }

    public Vector2 ToScreen(Vector2 reference) => Origin + reference * Scale;

    public Vector2 ToReference(Vector2 screenPoint) => (screenPoint - Origin) / Scale;
}
