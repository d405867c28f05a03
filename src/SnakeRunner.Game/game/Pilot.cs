using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The built-in player: it presses to start the run, drags towards cherries and diamonds and away
/// from blocks and walls it cannot afford, and presses the end screens' buttons. It uses the same
/// pointer events a person makes, so it plays the real game.
/// </summary>
public sealed class Pilot : Behaviour
{
    private const float LaneStep = 0.25f;
    private const float LaneHalfWidth = 0.9f;
    private const float Unaffordable = -20f;

    /// <summary>Walls and blocks are wide: a lane this close to one's middle still runs into it.</summary>
    private const float ObstacleHalfWidth = 2.1f;

    public CrowdRealSnake? crowd;
    public LateralMovement? steering;
    public GameUi? screens;
    public float lookAhead = 30f;
    public float steerSpeed = 3f;
    public float endScreenDelay = 1.5f;

    private static readonly string[] WatchedTags = { ObjectTags.DoubleCherry, ObjectTags.Diamond, ObjectTags.Block, ObjectTags.WallObstacle };

    private readonly List<SceneObject> _seen = new();
    private readonly List<(float X, float Z, float Weight, float HalfWidth)> _ahead = new();
    private Vector2 _pointer;
    private bool _holding;
    private float _endScreenShownAt = -1f;
    private bool _warnedNoButton;

    /// <summary>Levels ended while the pilot was flying, for the run summary.</summary>
    public int LevelsEnded { get; private set; }

    protected override void Update()
    {
        if (crowd is null || steering?.character is null || screens is null)
            return;
        UiBaseLayer? endScreen = screens.uiWin is { SceneObject.ActiveInHierarchy: true } win ? win
            : screens.uiLose is { SceneObject.ActiveInHierarchy: true } lose ? lose : null;
        if (endScreen is not null)
        {
            HandleEndScreen(endScreen);
            return;
        }
        _endScreenShownAt = -1f;
        if (screens.InTransition || Time.TimeScale == 0f)
            return;
        if (_holding && screens.uiPlay?.slideToPlay is { ActiveSelf: true })
        {
            // A new level was laid out under the held finger: lift it, so the next press starts the run.
            Runtime.Input.QueueRelease(_pointer);
            _holding = false;
            return;
        }
        if (!_holding)
        {
            _pointer = new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.3f);
            Runtime.Input.QueuePress(_pointer);
            _holding = true;
            return;
        }
        Steer(steering, steering.character.LocalPosition.X, ChooseLane(steering));
    }

    private void HandleEndScreen(UiBaseLayer endScreen)
    {
        if (_holding)
        {
            Runtime.Input.QueueRelease(_pointer);
            _holding = false;
        }
        if (_endScreenShownAt < 0f)
        {
            _endScreenShownAt = Time.GameTime;
            LevelsEnded++;
        }
        if (Time.GameTime - _endScreenShownAt < endScreenDelay || screens!.InTransition)
            return;
        UiRect? button = endScreen.GetComponentInChildren<UiButton>()?.GetComponent<UiRect>();
        if (button is null)
        {
            if (!_warnedNoButton)
                Log.Warning($"Pilot: the {endScreen.Name} screen has no button to press.");
            _warnedNoButton = true;
            return;
        }
        Vector2 at = Centre(button);
        Runtime.Input.QueuePress(at);
        Runtime.Input.QueueRelease(at);
        _endScreenShownAt = Time.GameTime + 10f; // one press per screen; the transition closes it
    }

    /// <summary>The lane across the road that promises the most in the stretch ahead.</summary>
    private float ChooseLane(LateralMovement lateral)
    {
        Transform carrier = crowd!.pathFollower.Transform;
        int members = crowd.crowdMembers.Count;
        _ahead.Clear();
        Collect(carrier, members);

        float current = lateral.character!.LocalPosition.X;
        float best = current;
        float bestScore = float.NegativeInfinity;
        for (float lane = -lateral.sideLimit; lane <= lateral.sideLimit + 1e-4f; lane += LaneStep)
        {
            float score = -0.05f * MathF.Abs(lane - current);
            foreach ((float x, float z, float weight, float halfWidth) in _ahead)
            {
                float off = MathF.Abs(lane - x);
                // Nearer things count more, and a lane counts the more the closer it runs to the thing's middle.
                if (off < halfWidth)
                    score += weight * (1f - 0.5f * z / lookAhead) * (1f - 0.5f * off / halfWidth);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = lane;
            }
        }
        return best;
    }

    /// <summary>Everything the pilot cares about in the stretch ahead, found in one walk of the scene.</summary>
    private void Collect(Transform carrier, int members)
    {
        _seen.Clear();
        Runtime.FindObjectsWithTags(WatchedTags, _seen);
        foreach (SceneObject o in _seen)
        {
            Vector3 local = carrier.InverseTransformPoint(o.Transform.Position);
            if (local.Z <= 0.5f || local.Z > lookAhead)
                continue;
            (float weight, float halfWidth) = o.Tag switch
            {
                ObjectTags.DoubleCherry => (3f, LaneHalfWidth),
                ObjectTags.Diamond => (1f, LaneHalfWidth),
                ObjectTags.Block => (Unaffordable, ObstacleHalfWidth),
                _ => (o.GetComponent<WallObstacle>() is { } wall && wall.num < members ? -wall.num : Unaffordable, ObstacleHalfWidth),
            };
            _ahead.Add((local.X, local.Z, weight, halfWidth));
        }
    }

    private void Steer(LateralMovement lateral, float current, float target)
    {
        float step = Math.Clamp(target - current, -steerSpeed * Time.DeltaTime, steerSpeed * Time.DeltaTime);
        if (MathF.Abs(step) < 1e-4f)
            return;
        float pixels = lateral.DragPixelsFor(step);
        _pointer += new Vector2(pixels, 0f);
        Runtime.Input.QueueMove(_pointer);
    }

    private Vector2 Centre(UiRect rect)
    {
        Screen screen = Runtime.Screen;
        Vector4 r = rect.Rect;
        // The host fits the reference frame into the window, so the pilot presses where the button shows.
        Vector2 centre = UiLayout.For(screen.Width, screen.Height).ToScreen(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f));
        return new Vector2(centre.X, screen.Height - centre.Y);
    }
}
