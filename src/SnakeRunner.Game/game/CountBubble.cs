using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game;

/// <summary>
/// The crowd's member count in a bubble over its head: it follows the head as it runs, flies and
/// is handed on at walls, and hides when there is no crowd.
/// </summary>
public sealed class CountBubble : Behaviour
{
    public CrowdRealSnake? crowd;
    public TextLabel? label;
    public SpriteRenderer? backdrop;

    /// <summary>Height of the bubble's middle over the head member's feet.</summary>
    public float height = 3.8f;

    protected override void LateUpdate()
    {
        bool shown = crowd is { crowdMembers.Count: > 0 };
        if (label is not null)
            label.Enabled = shown;
        if (backdrop is not null)
            backdrop.Enabled = shown;
        if (shown)
            Transform.Position = crowd!.crowdMembers[0].Transform.Position + Vector3.UnitY * height;
    }

    /// <summary>A soft white disc, the bubble's backdrop.</summary>
    public static ImageData Disc(int size = 64)
    {
        var rgba = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * Mathf.Clamp01((1f - d) * 12f));
            }
        }
        return new ImageData("Count Bubble", size, size, rgba);
    }
}
