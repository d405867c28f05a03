/*
 * Casts a ray through the pointer each frame and places the object where it meets a plane through
 * the origin. Awake finds the renderer and turns the object off if there is no sprite to show, and
 * Start sets the plane that Update relies on. StartCursor shows a given sprite, or hides the
 * object on null.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

/// <summary>A cursor sprite that follows the pointer on the plane through the origin facing the camera.</summary>
[DesignerOnly]
public sealed class SpriteFollowMouse : Behaviour
{
    public Vector2 _offcet;
    public SpriteRenderer? _rendererS;
    private Vector2 _targetPos;
    private Plane _hPlane;

    protected override void Awake()
    {
        _rendererS ??= GetComponent<SpriteRenderer>();
        if (_rendererS?.Sprite is null)
            SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        Vector3 facing = Camera.Main(Runtime)?.Transform.Forward ?? Vector3.UnitZ;
        // Taken once from the camera's direction at Start; a camera that turns later does not tilt
        // the plane.
        _hPlane = PlaneMath.FromNormalAndPoint(facing, Vector3.Zero);
    }

    public void StartCursor(Sprite? cursor)
    {
        if (cursor is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (_rendererS is not null)
            _rendererS.Sprite = cursor;
    }

    protected override void Update()
    {
        Camera? camera = Camera.Main(Runtime);
        if (camera is null)
            return;
        Ray ray = camera.ScreenPointToRay(Runtime.Input.Position, Runtime.Screen.Width, Runtime.Screen.Height);
        // When the ray misses the plane, the object stays at its last position.
        if (_hPlane.Raycast(ray, out float enter))
        {
            Vector3 hit = ray.GetPoint(enter);
            _targetPos = new Vector2(hit.X, hit.Y);
            // The hit's depth is dropped: a hit at (2, 3, 5) with offset (1, 0) puts the object at
            // (3, 3, 0).
            Transform.Position = new Vector3(_targetPos + _offcet, 0f);
        }
    }
}
