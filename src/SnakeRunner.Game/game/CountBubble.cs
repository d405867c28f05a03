using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game;

/// <summary>
/// The crowd's member count in a bubble on or just behind the head: it follows the head as it runs,
/// flies and is handed on at walls, and hides when there is no crowd. It is placed, in the camera's
/// view, below the head's feet, so everything on the road ahead shows above it.
/// </summary>
public sealed class CountBubble : Behaviour
{
    /// <summary>Steps, and the most, the bubble may move back from the head to clear the road ahead.</summary>
    private const float BackStep = 0.2f;
    private const float MostBack = 4f;

    /// <summary>Where the bubble stands behind the head when the camera gives it no clear place.</summary>
    private const float JustBehind = 1f;

    public CrowdRealSnake? crowd;
    public TextLabel? label;
    public SpriteRenderer? backdrop;

    /// <summary>Height of the bubble's middle over the road where it sits, about a member's chest.</summary>
    public float height = 1.1f;

    /// <summary>The bubble's radius in world units, for clearing the road ahead.</summary>
    public float radius = 0.6f;

    protected override void LateUpdate()
    {
        bool shown = crowd is { crowdMembers.Count: > 0 };
        if (label is not null)
            label.Enabled = shown;
        if (backdrop is not null)
            backdrop.Enabled = shown;
        if (shown)
            Transform.Position = Place(crowd!.crowdMembers[0].Transform.Position, crowd.pathFollower.Transform.Forward);
    }

    /// <summary>
    /// The bubble's middle: on the line from the camera down to a point of the road at or behind the
    /// head, the nearest such point from which the bubble's top stays below the head's feet in the
    /// view. Without a camera, or with none such near the head, it stands just behind the head.
    /// </summary>
    public Vector3 Place(Vector3 head, Vector3 forward)
    {
        Vector3 behind = head - forward * JustBehind + Vector3.UnitY * height;
        if (Camera.Main(Runtime) is not { } camera)
            return behind;
        Screen screen = Runtime.Screen;
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        Vector3 eye = camera.Transform.Position;
        Vector3 up = camera.Transform.Up;
        Vector3 ahead = camera.WorldToView(head, aspect);
        for (float back = 0f; back <= MostBack; back += BackStep)
        {
            Vector3 ground = head - forward * back;
            float rise = eye.Y - ground.Y;
            if (rise <= height)
                break;
            // Raised towards the eye, the place shows where its road point does; a far camera (the
            // flights') would raise it far from the head, so the lift is kept to the room left.
            Vector3 lift = (eye - ground) * (height / rise);
            float room = MostBack - back;
            if (lift.Length() > room)
                lift *= room / lift.Length();
            Vector3 place = ground + lift;
            Vector3 top = camera.WorldToView(place + up * radius, aspect);
            if (top.Z > 0f && top.Y < ahead.Y)
                return place;
        }
        // A camera low or to the side, as it swings round at the platform, finds no such place near the head.
        return behind;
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
