using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// The built-in player, or, with <see cref="human"/> limits, a person's stand-in: it presses to start the run, steers round blocks and the walls it cannot
/// afford, takes the cherries and diamonds it can reach in time, goes through the weakest wall of
/// each multiplier row, and presses the end screens' buttons. It uses the same pointer events a
/// person makes, so it plays the real game: its drags go through the input stage and the interface's
/// hit test to the steering surface, as a mouse's do.
/// </summary>
public sealed class Pilot : Behaviour
{
    private const float LaneStep = 0.2f;
    private const int MaxLanes = 64;
    private const int MaxPlanned = 128;

    /// <summary>A thing this far behind the head's middle may still be touched by it.</summary>
    private const float BehindStillTouching = 1.5f;

    /// <summary>Straight-line distance beyond which a thing on a road cannot be within the look ahead: the look ahead plus room for the widest road and the crowd's lift.</summary>
    private float SurelyOutOfSight => lookAhead + BehindStillTouching + 40f;

    private static readonly Quaternion StandUpright = Rotation.Euler(0f, 0f, 90f);

    private const float UsesUpTheCrowd = -300f;

    public CrowdRealSnake? crowd;
    public LateralMovement? steering;
    public GameUi? screens;
    public float lookAhead = 36f;

    /// <summary>Units a second the pilot moves the leader sideways: a brisk drag of a player's mouse.</summary>
    public float steerSpeed = 6f;
    public float endScreenDelay = 1.5f;

    /// <summary>A person's limits to play with; none plays with the built-in pilot's sight and hand.</summary>
    public HumanLimits? human;

    // The lanes chosen lately, with when: a pilot with a reaction time heads for the one chosen that long ago.
    private readonly float[] _chosenAt = new float[256];
    private readonly float[] _chosenLane = new float[256];
    private int _chosenFirst;
    private int _chosenCount;
    private RandomSource? _errors;
    private float _error;
    private float _errorUntil = float.NegativeInfinity;

    // Room for every watched thing of a level from the start, so a crowded stretch never grows a list mid-run.
    private readonly List<SceneObject> _seen = new(512);
    private readonly List<(float X, float Z, float Weight, float Reach)> _ahead = new(MaxPlanned);
    private readonly Dictionary<SceneObject, (RoadLook Look, float T)> _closest = new(1024);
    private readonly float[] _value = new float[MaxPlanned * MaxLanes];
    private readonly int[] _from = new int[MaxPlanned * MaxLanes];
    private Vector2 _pointer;
    private bool _holding;
    private float _endScreenShownAt = -1f;
    private bool _warnedNoButton;

    /// <summary>Levels ended while the pilot was flying, for the run summary.</summary>
    public int LevelsEnded { get; private set; }

    protected override void Awake()
    {
        if (human is null)
            return;
        steerSpeed = human.SteerSpeed;
        _errors = new RandomSource(human.Seed);
    }

    protected override void Update()
    {
        if (crowd is null || steering?.character is null || screens is null)
            return;
        if (screens.ShownEndScreen is { } endScreen)
        {
            _chosenCount = 0;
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
            _pointer = new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.7f);
            Runtime.Input.QueuePress(_pointer);
            _holding = true;
            return;
        }
        float current = steering.character.LocalPosition.X;
        DragToward(steering, current, human is null ? ChooseLane(steering) : AsAPerson(ChooseLane(steering), current));
    }

    /// <summary>The lane chosen a reaction time ago (none yet: stay), missed by the hand's error of the moment.</summary>
    private float AsAPerson(float chosen, float current)
    {
        HumanLimits limits = human!;
        float now = Time.GameTime;
        int size = _chosenAt.Length;
        // A full ring drops its oldest choice: at any frame rate it holds far more than a reaction time.
        if (_chosenCount == size)
        {
            _chosenFirst = (_chosenFirst + 1) % size;
            _chosenCount--;
        }
        int slot = (_chosenFirst + _chosenCount) % size;
        _chosenAt[slot] = now;
        _chosenLane[slot] = chosen;
        _chosenCount++;
        while (_chosenCount > 1 && _chosenAt[(_chosenFirst + 1) % size] <= now - limits.ReactionSeconds)
        {
            _chosenFirst = (_chosenFirst + 1) % size;
            _chosenCount--;
        }
        if (_chosenAt[_chosenFirst] > now - limits.ReactionSeconds)
            return current;
        float lane = _chosenLane[_chosenFirst];
        if (now >= _errorUntil)
        {
            _error = _errors!.Range(-limits.SteerError, limits.SteerError);
            _errorUntil = now + limits.ErrorSeconds;
        }
        return lane + _error;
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
        UiRect? button = GameUi.MoveOnButton(endScreen)?.GetComponent<UiRect>();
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

    /// <summary>
    /// The lane to head for now, from the best way through the stretch ahead. The head cannot jump
    /// across: between two things it moves at most the pilot's steering speed, so the way is planned
    /// thing by thing, nearest first, over a grid of lanes, and its first lane is where to go.
    /// </summary>
    private float ChooseLane(LateralMovement lateral)
    {
        Transform carrier = crowd!.pathFollower.Transform;
        int members = crowd.crowdMembers.Count;
        _ahead.Clear();
        Collect(carrier, members);
        SortByDistance(_ahead);

        float current = lateral.character!.LocalPosition.X;
        float run = Math.Max(1f, crowd.pathFollower.speed);
        int lanes = Math.Min(MaxLanes, 1 + (int)MathF.Floor(2f * lateral.sideLimit / LaneStep + 1e-3f));
        float Lane(int i) => -lateral.sideLimit + i * LaneStep;
        int steps = Math.Min(_ahead.Count, MaxPlanned);
        if (steps == 0)
            return current;
        float previousZ = 0f;
        for (int k = 0; k < steps; k++)
        {
            (float x, float z, float weight, float reach) = _ahead[k];
            // Half a lane of slack: the head stands between grid lanes as often as on one.
            float move = steerSpeed * (z - previousZ) / run + LaneStep * 0.5f;
            for (int i = 0; i < lanes; i++)
            {
                float lane = Lane(i);
                float best = float.NegativeInfinity;
                int from = -1;
                if (k == 0)
                {
                    if (MathF.Abs(lane - current) <= move)
                        best = -0.05f * MathF.Abs(lane - current);
                }
                else
                {
                    // Only lanes within a move can lead here; one lane more each side covers the rounding of Lane().
                    int reachLanes = (int)(move / LaneStep) + 1;
                    int first = Math.Max(0, i - reachLanes), last = Math.Min(lanes - 1, i + reachLanes);
                    for (int j = first; j <= last; j++)
                    {
                        float way = _value[(k - 1) * lanes + j] - 0.05f * MathF.Abs(lane - Lane(j));
                        if (way > best && MathF.Abs(lane - Lane(j)) <= move)
                        {
                            best = way;
                            from = j;
                        }
                    }
                }
                float off = MathF.Abs(lane - x);
                // Nearer things count more; a pickup counts more near its middle, where it is surely taken.
                if (best > float.NegativeInfinity && off < reach)
                    best += weight * (1f - 0.5f * z / lookAhead) * (weight > 0f ? 1f - 0.3f * off / reach : 1f);
                _value[k * lanes + i] = best;
                _from[k * lanes + i] = from;
            }
            previousZ = z;
        }
        int end = 0;
        for (int i = 1; i < lanes; i++)
        {
            if (_value[(steps - 1) * lanes + i] > _value[(steps - 1) * lanes + end])
                end = i;
        }
        for (int k = steps - 1; k > 0; k--)
            end = _from[k * lanes + end];
        return Lane(end);
    }

    /// <summary>Nearest first; a few dozen things at most, so a plain insertion sort that allocates nothing.</summary>
    private static void SortByDistance(List<(float X, float Z, float Weight, float Reach)> things)
    {
        for (int i = 1; i < things.Count; i++)
        {
            var item = things[i];
            int j = i - 1;
            while (j >= 0 && things[j].Z > item.Z)
            {
                things[j + 1] = things[j];
                j--;
            }
            things[j + 1] = item;
        }
    }

    /// <summary>Everything the pilot cares about in the stretch ahead, found in one walk of the scene.</summary>
    private void Collect(Transform carrier, int members)
    {
        _seen.Clear();
        ExtraKinds kinds = crowd!.kinds;
        Runtime.FindObjectsWithTags(kinds.Tags, _seen);
        // Things of levels gone are forgotten now and then; clearing keeps the room, so nothing is allocated.
        if (_closest.Count > 2 * _seen.Count + 64)
            _closest.Clear();
        Camera? eye = human is null ? null : Camera.Main(Runtime);
        foreach (SceneObject o in _seen)
        {
            if (!AlongTheRoad(o, carrier, out float x, out float z) || z < -BehindStillTouching || z > lookAhead)
                continue;
            if (eye is not null && z > BehindStillTouching && !OnScreen(eye, o.Transform.Position))
                continue;
            if (kinds.OfTag(o.Tag) is not { } kind)
                continue;
            float weight = kind.PilotWeight, reach = kind.PilotReach;
            // A wall costs its weight per point; one the crowd cannot pay for ends the level there.
            if (kind.Effect == ExtraEffect.CostsMembers)
                weight = o.GetComponent<WallObstacle>() is { } wall && wall.num < members ? kind.PilotWeight * wall.num : UsesUpTheCrowd;
            if (weight > 0f)
            {
                // A pickup already beside the head is taken or missed; planning round it would only pin the head.
                if (z > 0.3f && _ahead.Count < MaxPlanned)
                    _ahead.Add((x, z, weight, reach));
                continue;
            }
            // What hurts is deep enough to be touched from where the head meets it to where it leaves it.
            float depth = kind.PilotDepth;
            if (_ahead.Count + 2 > MaxPlanned)
                continue;
            _ahead.Add((x, Math.Max(0f, z - depth), weight, reach));
            _ahead.Add((x, Math.Max(0f, z + depth), weight, reach));
        }
    }

    /// <summary>
    /// Where a thing lies as the road sees it: across from the road's middle where it is closest,
    /// and how far ahead along the road. A curve would skew both if they were read off the crowd's
    /// own frame. Things on roads already passed, or beyond the next one, are not looked at.
    /// </summary>
    private bool AlongTheRoad(SceneObject o, Transform carrier, out float x, out float z)
    {
        x = z = 0f;
        PathFollower follower = crowd!.pathFollower;
        if (o.GetComponentInParent<PathVertex>(true) is not { path: { } road } holder)
        {
            // Something not laid on a road is taken where the crowd's own frame sees it.
            Vector3 local = carrier.InverseTransformPoint(o.Transform.Position);
            (x, z) = (local.X, local.Z);
            return true;
        }
        // Along the road a thing is at least as far as in a straight line, less its offsets from the
        // road's middle; one beyond that is out of sight, and the closest-point search need not run.
        if (Vector3.DistanceSquared(o.Transform.Position, carrier.Position) > SurelyOutOfSight * SurelyOutOfSight)
            return false;
        float before = 0f;
        if (holder != follower.pathV)
        {
            if (follower.pathV?.path is not { } current || !IsNext(follower.pathV, holder))
                return false;
            before = current.length - follower.distanceTravelled;
        }
        float t = ClosestTime(o, road);
        Quaternion frame = road.GetRotation(t, EndOfPathInstruction.Stop) * StandUpright;
        x = Vector3.Dot(o.Transform.Position - road.GetPointAtTime(t, EndOfPathInstruction.Stop), frame.Rotate(Vector3.UnitX));
        z = holder == follower.pathV ? t * road.length - follower.distanceTravelled : before + t * road.length;
        return true;
    }

    /// <summary>
    /// The road time closest to a thing. The search looks at every vertex of the road, and the things
    /// ahead stand still, so the answer is kept until the thing or the road moves.
    /// </summary>
    private float ClosestTime(SceneObject o, VertexPath road)
    {
        Vector3 at = o.Transform.Position;
        Transform pose = road.transform;
        var key = new RoadLook(road, pose.Position, pose.Rotation, pose.LossyScale, at);
        if (_closest.TryGetValue(o, out (RoadLook Look, float T) kept) && kept.Look == key)
            return kept.T;
        float t = road.GetClosestTimeOnPath(at);
        _closest[o] = (key, t);
        return t;
    }

    private readonly record struct RoadLook(VertexPath Road, Vector3 RoadPosition, Quaternion RoadRotation, Vector3 RoadScale, Vector3 At);

    private bool IsNext(Path current, PathVertex candidate)
    {
        if (crowd?.pathsVertexManager?.listPaths is not { } paths)
            return false;
        for (int i = 0; i + 1 < paths.Length; i++)
        {
            if (paths[i].pathVertex == current)
                return paths[i + 1].pathVertex == candidate;
        }
        return false;
    }

    /// <summary>Whether the camera shows the point: in front of it, within its clip range and inside the window's frame.</summary>
    private bool OnScreen(Camera eye, Vector3 at)
    {
        Vector3 local = eye.Transform.InverseTransformPoint(at);
        if (!(local.Z > eye.NearClip && local.Z < eye.FarClip))
            return false;
        Screen screen = Runtime.Screen;
        float tanHalf = MathF.Tan(eye.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        return MathF.Abs(local.X) <= local.Z * tanHalf * aspect && MathF.Abs(local.Y) <= local.Z * tanHalf;
    }

    /// <summary>Moves the held pointer sideways by at most the steering speed's worth of pixels towards the lane.</summary>
    private void DragToward(LateralMovement lateral, float current, float target)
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
        Rect r = rect.Rect;
        // The host fits the reference frame into the window, so the pilot presses where the button shows.
        return UiLayout.For(screen.Width, screen.Height).ToScreen(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }
}
