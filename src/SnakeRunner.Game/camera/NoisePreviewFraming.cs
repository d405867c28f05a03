using System.Globalization;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Cameras;

/// <summary>
/// Keeps the noise tuning tool's preview readable: after every rebuild, and whenever the window changes
/// size, it moves the camera so that the whole walk fits the preview area of the screen, draws the walk's
/// shadow and the outline of its bounds on the ground under it, and sums the walk up in a status line.
/// </summary>
public sealed class NoisePreviewFraming : Behaviour
{
    /// <summary>Fraction of the preview area a framed walk may fill, so the line never touches its edges.</summary>
    public const float Margin = 0.9f;

    // Line widths in world units per unit of camera distance: a few pixels at any framing.
    private const float LineWidthPerDistance = 0.0045f;
    private const float MinimumDistance = 5f;

    public PathNoiseForTest? tool;
    public Camera? previewCamera;
    public LineDisplay? shadow;
    public LineDisplay? outline;
    public TextLabel? status;

    /// <summary>Top and bottom of the preview area in the interface's reference pixels (540 x 960, from the top).</summary>
    public float areaTop = 80f;
    public float areaBottom = 520f;

    private readonly Vector3[] _outline = new Vector3[5];
    private Vector3[] _shadow = Array.Empty<Vector3>();
    private Action? _onRebuilt;
    private int _framedWidth;
    private int _framedHeight;

    protected override void Start()
    {
        if (tool is null)
            return;
        _onRebuilt = Frame;
        tool.rebuilt += _onRebuilt;
        // The tool may have rebuilt before this behaviour was listening.
        Frame();
    }

    protected override void OnDestroy()
    {
        if (tool is not null && _onRebuilt is not null)
            tool.rebuilt -= _onRebuilt;
    }

    protected override void LateUpdate()
    {
        if (Runtime.Screen.Width != _framedWidth || Runtime.Screen.Height != _framedHeight)
            Frame();
    }

    /// <summary>Frames the tool's current points now.</summary>
    public void Frame()
    {
        _framedWidth = Runtime.Screen.Width;
        _framedHeight = Runtime.Screen.Height;
        if (tool is null || previewCamera is null)
            return;
        ReadOnlySpan<Vector3> points = tool.Points;
        if (points.Length == 0)
            return;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        DrawGround(points, min, max);
        float distance = PlaceCamera(points, min, max);
        float width = distance * LineWidthPerDistance;
        if (tool.LineRendererPath is { } line)
            line.Width = width;
        if (shadow is not null)
            shadow.Width = width * 0.6f;
        if (outline is not null)
            outline.Width = width * 0.4f;
        if (status is not null)
        {
            status.Text = string.Create(CultureInfo.InvariantCulture,
                $"{points.Length} points   x {min.X:0.#} to {max.X:0.#}   y {min.Y:0.#} to {max.Y:0.#}   z {min.Z:0.#} to {max.Z:0.#}");
        }
    }

    /// <summary>The preview area as normalised device heights: -1 at the bottom of the window, 1 at its top.</summary>
    public (float Low, float High) AreaHeights()
    {
        int w = Math.Max(1, Runtime.Screen.Width), h = Math.Max(1, Runtime.Screen.Height);
        UiLayout layout = UiLayout.For(w, h);
        float top = layout.ToScreen(new Vector2(0f, areaTop)).Y;
        float bottom = layout.ToScreen(new Vector2(0f, areaBottom)).Y;
        return (1f - 2f * bottom / h, 1f - 2f * top / h);
    }

    private void DrawGround(ReadOnlySpan<Vector3> points, Vector3 min, Vector3 max)
    {
        if (shadow is not null)
        {
            if (_shadow.Length != points.Length)
                _shadow = new Vector3[points.Length];
            for (int i = 0; i < points.Length; i++)
                _shadow[i] = new Vector3(points[i].X, min.Y, points[i].Z);
            shadow.SetPositions(_shadow);
        }
        if (outline is not null)
        {
            _outline[0] = new Vector3(min.X, min.Y, min.Z);
            _outline[1] = new Vector3(max.X, min.Y, min.Z);
            _outline[2] = new Vector3(max.X, min.Y, max.Z);
            _outline[3] = new Vector3(min.X, min.Y, max.Z);
            _outline[4] = _outline[0];
            outline.SetPositions(_outline);
        }
    }

    /// <summary>
    /// Keeps the camera's direction, puts the bounds' centre in the middle of the preview area, and backs
    /// off just far enough for every point (and its shadow) to lie inside the area; returns the distance.
    /// </summary>
    private float PlaceCamera(ReadOnlySpan<Vector3> points, Vector3 min, Vector3 max)
    {
        Camera camera = previewCamera!;
        Transform eye = camera.Transform;
        (float low, float high) = AreaHeights();
        var view = new View(
            eye.Forward, eye.Up, eye.Right, (min + max) * 0.5f, min.Y,
            MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad),
            (float)Math.Max(1, Runtime.Screen.Width) / Math.Max(1, Runtime.Screen.Height),
            (low + high) * 0.5f, (high - low) * 0.5f * Margin, camera.NearClip);

        Span<Vector3> corners = stackalloc Vector3[]
        {
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z),
        };
        float far = MinimumDistance;
        for (int i = 0; i < 40 && !view.Fits(points, corners, far); i++)
            far *= 2f;
        float near = 0f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (near + far) * 0.5f;
            if (view.Fits(points, corners, mid))
                far = mid;
            else
                near = mid;
        }
        float distance = MathF.Max(far, MinimumDistance);
        eye.Position = view.Position(distance);
        camera.FarClip = distance * 3f + (max - min).Length();
        return distance;
    }

    /// <summary>The camera's fixed direction and the preview area it frames a walk into.</summary>
    private readonly record struct View(
        Vector3 Forward, Vector3 Up, Vector3 Right, Vector3 Centre, float Ground,
        float TanHalf, float Aspect, float Middle, float HalfHeight, float NearClip)
    {
        // Lowering the camera by this much puts the centre at the middle of the area.
        public Vector3 Position(float distance) => Centre - Forward * distance - Up * (Middle * distance * TanHalf);

        /// <summary>Whether every point, its shadow and the corners of the ground under the walk lie inside the area with the camera this far back.</summary>
        public bool Fits(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> corners, float distance)
        {
            Vector3 position = Position(distance);
            for (int i = 0; i < points.Length; i++)
            {
                if (!Inside(points[i] - position) || !Inside(new Vector3(points[i].X, Ground, points[i].Z) - position))
                    return false;
            }
            for (int i = 0; i < corners.Length; i++)
            {
                if (!Inside(corners[i] - position))
                    return false;
            }
            return true;
        }

        private bool Inside(Vector3 offset)
        {
            float z = Vector3.Dot(offset, Forward);
            if (z <= NearClip)
                return false;
            float x = Vector3.Dot(offset, Right) / (z * TanHalf * Aspect);
            float y = Vector3.Dot(offset, Up) / (z * TanHalf);
            return MathF.Abs(x) <= Margin && MathF.Abs(y - Middle) <= HalfHeight;
        }
    }
}
