using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// Records what the pointer does on a user-interface element: pressed, dragged, released, clicked.
/// Release and click stay visible for the rest of the frame in which the release arrived.
/// </summary>
[DesignerOnly]
public sealed class HandeTouch : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private UiRect? _rectTransform;
    private bool _down;
    private bool _up;
    private bool _drag;
    private bool _click;
    private Vector2 _pointer;

    public bool down => _down;

    public bool up => _up;

    public bool drag => _drag;

    public bool click => _click;

    public UiRect? rectTransform => _rectTransform;

    /// <summary>The pointer's world point on the main camera's near plane, as a 2D point; zero without a main camera.</summary>
    public Vector2 wordPoint
    {
        get
        {
            Camera? camera = Camera.Main(Runtime);
            if (camera is null)
                return Vector2.Zero;
            Vector3 p = camera.ScreenPointToRay(_pointer, Runtime.Screen.Width, Runtime.Screen.Height).GetPoint(camera.NearClip);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The main camera's ray through the pointer; straight ahead from the origin without a camera.</summary>
    public Ray ray =>
        Camera.Main(Runtime)?.ScreenPointToRay(_pointer, Runtime.Screen.Width, Runtime.Screen.Height) ?? new Ray(Vector3.Zero, Vector3.UnitZ);

    public void OnPointerDown(PointerEvent e)
    {
        _down = true;
        _pointer = e.Position;
    }

    public void OnDrag(PointerEvent e)
    {
        _drag = true;
        _pointer = e.Position;
    }

    public void OnPointerUp(PointerEvent e)
    {
        _down = false;
        _pointer = e.Position;
        if (!_drag)
            _click = true;
        _up = true;
        _drag = false;
    }

    protected override void Start() => _rectTransform = GetComponent<UiRect>();

    protected override void LateUpdate()
    {
        _up = false;
        _click = false;
    }
}
