using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// The steering surface: the first touch starts the run, horizontal drags move the crowd's leader
/// sideways across the road, within <see cref="sideLimit"/> either side of the path.
/// </summary>
public sealed class LateralMovement : Behaviour, IPointerDownHandler, IDragHandler, ISteeringBand
{
    /// <summary>A 9:16 portrait screen is the shape the steering gain is tuned for.</summary>
    private const float PortraitAspect = 9f / 16f;

    public Transform? character;

    /// <summary>The crowd a touch sets off; none in a scene without one.</summary>
    public CrowdRealSnake? crowd;
    public float speed = 1.5f;
    public float sideLimit { get; set; } = 1.5f;
    public SceneObject? slideToPlay;
    public float sideLimitConstant;
    private float _ratio = 1f;

    /// <summary>True once anything steered the leader sideways: the player has found out how to steer.</summary>
    public bool HasSteered { get; private set; }

    /// <summary>Takes the band's half-width and the gain from the level; before the steering starts, which keeps the half-width as the constant.</summary>
    public void TuneTo(LevelDesign design)
    {
        sideLimit = design.sideLimit;
        speed = design.steeringSpeed;
    }

    public void OnPointerDown(PointerEvent e) => BeginSteering();

    public void OnDrag(PointerEvent e) => Steer(e.Delta.X);

    /// <summary>
    /// A touch, a first arrow or the gamepad's A: hides the hint, sets the crowd off if it stands,
    /// and has every member run.
    /// </summary>
    public void BeginSteering()
    {
        if (slideToPlay is { ActiveSelf: true })
            slideToPlay.SetActive(false);
        if (crowd is null)
            return;
        // A press after the level was won or lost must not send the crowd on along the empty course.
        if (!crowd.pathFollower.move && GameManager.Of(Runtime) is not { LevelEnded: true })
        {
            crowd.IsMove(true);
            Log.Info("The crowd sets off.");
        }
        crowd.ChangeAnimation(AnimationNames.Run, true, true, true);
    }

    /// <summary>
    /// Moves the leader sideways as a drag of <paramref name="pixels"/> across the screen does
    /// (positive to the right), within the side limit. Drags, keys, the gamepad and the pilot all steer through here.
    /// </summary>
    public void Steer(float pixels)
    {
        // A drag that began before a pause must not move the leader while the game stands still.
        if (character is null || GameManager.Of(Runtime) is { gamePause: true })
            return;
        HasSteered |= pixels != 0f;
        Vector3 local = character.LocalPosition;
        float x = local.X + _ratio * speed * (pixels / Math.Max(1, Runtime.Screen.Width));
        x = Math.Clamp(x, -sideLimit, sideLimit);
        character.LocalPosition = new Vector3(x, local.Y, local.Z);
    }

    /// <summary>The horizontal drag, in pixels, that moves the leader sideways by <paramref name="units"/>.</summary>
    public float DragPixelsFor(float units) => units / (_ratio * speed) * Math.Max(1, Runtime.Screen.Width);

    protected override void Start()
    {
        Screen screen = Runtime.Screen;
        _ratio = (float)screen.Width / Math.Max(1, screen.Height) / PortraitAspect;
        sideLimitConstant = sideLimit;
    }
}
