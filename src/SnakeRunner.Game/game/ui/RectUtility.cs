using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>Keeps a point inside a rectangle's size, with padding; the rectangle's position does not count.</summary>
public static class RectUtility
{
    public static Vector2 ClampCellInRect(Rect rect, Vector2 nextP, Vector2 minPadding, Vector2 maxPadding)
    {
        float x = MathF.Max(nextP.X, minPadding.X);
        if (x > rect.Width - maxPadding.X)
            x = rect.Width - maxPadding.X;
        float y = MathF.Max(nextP.Y, minPadding.Y);
        if (y > rect.Height - maxPadding.Y)
            y = rect.Height - maxPadding.Y;
        return new Vector2(x, y);
    }

    public static Vector2 ClampCellInRect(Rect rect, Vector2 nextP, Vector2 padding) => ClampCellInRect(rect, nextP, padding, padding);
}
