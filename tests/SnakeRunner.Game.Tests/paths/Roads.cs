using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>Anchor lists for the roads the tests drive on.</summary>
internal static class Roads
{
    /// <summary>A road winding left and right (and optionally up and down) as it runs along +z.</summary>
    public static Vector3[] Wavy(float hills = 0f, int anchors = 12) =>
        Enumerable.Range(0, anchors)
            .Select(i => new Vector3(6f * MathF.Sin(i * 12f / 25f), hills * MathF.Sin(i * 12f / 40f), i * 12f))
            .ToArray();

    /// <summary>A road climbing round a circle: it turns and rises at once, so its frame has to roll.</summary>
    public static Vector3[] Helix() =>
        Enumerable.Range(0, 14)
            .Select(i => new Vector3(20f * MathF.Cos(i * 0.5f), i * 2.5f, 20f * MathF.Sin(i * 0.5f)))
            .ToArray();

    public static Vector3[] Straight(float length) => new[] { Vector3.Zero, new Vector3(0f, 0f, length) };
}
