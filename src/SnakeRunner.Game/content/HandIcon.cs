using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>A white pointing hand, drawn at start-up on clear pixels: the finger that shows how to drag.</summary>
internal static class HandIcon
{
    public static Sprite Pointing { get; } = ToggleIcons.Draw("Hand", p =>
        ToggleIcons.Segment(p, new(30, 8), new(30, 34), 5f)
        || ToggleIcons.Segment(p, new(39, 26), new(39, 38), 4.5f)
        || ToggleIcons.Segment(p, new(47, 29), new(47, 40), 4.5f)
        || ToggleIcons.Segment(p, new(19, 36), new(25, 44), 4.5f)
        || Palm(p));

    private static bool Palm(Vector2 p) => p.X >= 24 && p.X <= 51 && p.Y >= 34 && p.Y <= 56 && Vector2.Distance(p, new(37, 52)) < 16f;
}
