using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// The player's snake of stickmen. The head stands on an invisible leader carried along the road;
/// every other member stands a fixed spacing further back along the trail the leader really walked,
/// so the crowd bends through curves and lane changes like a snake. This file holds the trail, the
/// per-frame placement, the step-up at walls and the speed change between paths.
/// </summary>
public sealed partial class CrowdRealSnake : Behaviour
{
    /// <summary>How close to zero the bobbing curve must be before the bobbing may come back.</summary>
    private const float BobbingZero = 0.1f;

    /// <summary>A slow-down first runs this much faster than the new speed.</summary>
    private const float SlowDownStage = 1.4f;

    public Transform stickmanLeader = null!;
    public PathFollower pathFollower = null!;
    public PathFollower pathFollowerCamera = null!;
    public float socialDistance = 3f;
    public bool onWallObstacle;
    public Routine? adjustPositionRoutine;
    public Routine? followLeaderRoutine;
    public float distanceTostartPingPong = 20f;

    /// <summary>The kinds its head tells road objects apart by; the scene wires the game's table.</summary>
    public ExtraKinds kinds = new();

    /// <summary>Whether the level is over; the level's rules wire the game's controller.</summary>
    public ILevelState? levelState;

    /// <summary>The level's paths, which say whether the crowd is on a flight; the level's rules wire them.</summary>
    public PathsVertexManager? pathsVertexManager;
    private readonly TrailPoints _pathPoints = new();
    private readonly List<Vector3> _snakePositions = new();
    private int _trimIndex;
    private Routine? _speedRoutine;
    private bool _steppingUp;
    private int _stepUpFrame;
    private Vector3 _leaderPlaced;
    private Vector3 _leaderBefore;
    private float _savedPingPongHeight;
    private bool _pingPongHeightSaved;

    /// <summary>The recorded trail, newest point first.</summary>
    public IReadOnlyList<Vector3> pathPoints => _pathPoints;

    /// <summary>This frame's member positions; element i belongs to member i.</summary>
    public IReadOnlyList<Vector3> snakePositions => _snakePositions;

    public void IsMove(bool move)
    {
        pathFollower.move = move;
        pathFollowerCamera.move = move;
    }

    /// <summary>Raised when the last member is spent on a wall; the level's rules decide what that is worth.</summary>
    public event Action<WallObstacle>? usedUpOnWall;

    /// <summary>Raised when the crowd has fallen apart with no member left: the level is lost.</summary>
    public event Action? lost;

    /// <summary>Raised when the head takes an extra that counts towards one of the level start's totals.</summary>
    public event Action<ExtraCounter>? counted;

    /// <summary>Raised when the head takes diamonds, with how many.</summary>
    public event Action<int>? scored;

    /// <summary>Raised when a wall's count reaches 0 and it breaks, just before it goes.</summary>
    public event Action<WallObstacle>? wallBroken;

    internal void UsedUpOn(WallObstacle wall) => usedUpOnWall?.Invoke(wall);

    internal void Count(ExtraCounter counter) => counted?.Invoke(counter);

    internal void Score(int amount) => scored?.Invoke(amount);

    internal void Lost() => lost?.Invoke();

    internal void Broke(WallObstacle wall) => wallBroken?.Invoke(wall);

    // The members find their crowd through the runtime as they wake.
    protected override void Awake() => Runtime.Services.Set(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    public void IsStart(bool start)
    {
        pathFollower.start = start;
        pathFollowerCamera.start = start;
    }

    public void PathChanged(Path path, float speed)
    {
        pathFollower.pathV = path;
        pathFollowerCamera.pathV = path;
        pathFollower.OnPathChanged();
        pathFollowerCamera.OnPathChanged();
        PathSpeed(speed);
    }

    /// <summary>
    /// Starts the step-up: the leader steps back onto the new head and walks forward to its place from
    /// the next frame on.
    /// </summary>
    /// <remarks>
    /// The hit's own frame passes with the crowd standing, so the leader steps onto the new head plus
    /// one frame's run: the new head then meets the wall as a crowd running on would, one member for
    /// every spacing at path speed. A fast or closely spaced crowd can carry the head that hit, and
    /// the member behind it, into or past the wall within one frame, so the leader never steps
    /// further forward than where the head stood the frame before, where it did not touch the wall.
    /// The first forward step waits a frame: the new head's collider is only back in the physics
    /// world then, and from there on every step it takes is swept, so it meets the wall instead of
    /// appearing beyond it.
    /// </remarks>
    public void AdjustPosition()
    {
        onWallObstacle = true;
        trimPathPoints();
        if (crowdMembers.Count > 0)
        {
            Vector3 f = stickmanLeader.Forward;
            Vector3 leader = stickmanLeader.Position;
            float ontoHeadRunOn = Vector3.Dot(crowdMembers[0].Transform.Position - leader, f) + pathFollower.speed * Time.DeltaTime;
            float clearPlace = Vector3.Dot(_leaderBefore - leader, f);
            stickmanLeader.Position += f * MathF.Min(ontoHeadRunOn, clearPlace);
            DropTrailAheadOfLeader();
        }
        _steppingUp = true;
        _stepUpFrame = Time.FrameCount;
        if (adjustPositionRoutine is not { IsRunning: true })
            adjustPositionRoutine = StartRoutine(AdjustPositionSteps());
    }

    /// <summary>Ends a step-up where it stands, as a wall or block hit does before the next one begins.</summary>
    public void StopStepUp() => _steppingUp = false;

    /// <summary>
    /// Where the line through p1 and p2 meets the circle of <paramref name="radius"/> around
    /// <paramref name="center"/>, in the horizontal plane.
    /// </summary>
    public Vector3[] IntersectionPoint(Vector3 p1, Vector3 p2, Vector3 center, float radius)
    {
        Vector3 d = new(p2.X - p1.X, 0f, p2.Z - p1.Z);
        Vector3 f = new(p1.X - center.X, 0f, p1.Z - center.Z);
        float a = Vector3.Dot(d, d);
        float b = 2f * Vector3.Dot(d, f);
        float c = Vector3.Dot(f, f) - radius * radius;
        float det = b * b - 4f * a * c;
        if (MathF.Abs(a) < float.Epsilon || det < 0f)
        {
            Log.Info("no Intersection");
            return new[] { Vector3.Zero, Vector3.Zero };
        }
        float root = MathF.Sqrt(det);
        float t1 = (-b + root) / (2f * a);
        float t2 = (-b - root) / (2f * a);
        return new[]
        {
            new Vector3(p1.X + d.X * t1, 0f, p1.Z + d.Z * t1),
            new Vector3(p1.X + d.X * t2, 0f, p1.Z + d.Z * t2),
        };
    }

    /// <summary>Records the leader's position as the newest trail point while the crowd runs, or when asked to.</summary>
    internal void GetPathPoints(bool beul)
    {
        if (!pathFollower.move && !beul)
            return;
        Vector3 leader = stickmanLeader.Position;
        // A leader standing still adds nothing to the trail but its length.
        if (_pathPoints.Count > 0 && Vector3.DistanceSquared(_pathPoints[0], leader) < 1e-12f)
            return;
        _pathPoints.AddNewest(leader);
    }

    /// <summary>
    /// Walks back along the trail and puts the member positions on it, each a spacing beyond the
    /// one ahead; members the trail is too short for line up straight behind its oldest point.
    /// The trail is cut behind the segment that holds the last position.
    /// </summary>
    internal void GetSnakePositions()
    {
        GetPathPoints(onWallObstacle);
        int n = crowdMembers.Count;
        float s = socialDistance;
        _snakePositions.Clear();
        _trimIndex = 0;
        float carry = 0f;
        float since = 0f;
        for (int i = 0; i + 1 < _pathPoints.Count; i++)
        {
            Vector3 from = _pathPoints[i];
            Vector3 dir = _pathPoints[i + 1] - from;
            float len = dir.Length();
            if (len < 1e-6f)
                continue;
            Vector3 u = dir / len;
            float rest;
            if (carry <= len)
            {
                float at = carry;
                while (true)
                {
                    _snakePositions.Add(from + u * at);
                    if (_trimIndex == 0 && _snakePositions.Count == 2)
                        _trimIndex = i;
                    if (len - at < s || _snakePositions.Count >= n || s <= 0f)
                        break;
                    at += s;
                }
                rest = len - at;
                since = 0f;
            }
            else
            {
                rest = len;
            }
            if (_snakePositions.Count >= n)
            {
                // Keep the end of the segment that holds the last position, so the tail stays on the trail.
                int keep = i + 2;
                _pathPoints.KeepNewest(keep);
                return;
            }
            since += rest;
            carry = s - since;
        }
        Vector3 oldest = _pathPoints.Count > 0 ? _pathPoints[^1] : stickmanLeader.Position;
        Vector3 back = stickmanLeader.Forward;
        for (int k = 0; _snakePositions.Count < n; k++)
            _snakePositions.Add(oldest - back * (carry + s * k));
    }

    /// <summary>Drops the trail ahead of the new head, so the trail starts behind it.</summary>
    internal void trimPathPoints() => _pathPoints.RemoveNewest(_trimIndex + 1);

    /// <summary>A leader stepped back behind the trail's newest points leaves them out, so the members behind it do not fold forward.</summary>
    private void DropTrailAheadOfLeader()
    {
        Vector3 f = stickmanLeader.Forward;
        Vector3 leader = stickmanLeader.Position;
        int ahead = 0;
        while (ahead < _pathPoints.Count - 1 && Vector3.Dot(_pathPoints[ahead] - leader, f) > 0f)
            ahead++;
        _pathPoints.RemoveNewest(ahead);
    }

    /// <summary>One frame of placement: the head on the leader, every other member on its trail position, facing the one ahead.</summary>
    internal void PlaceMembers()
    {
        GetSnakePositions();
        bool upright = !IsFlightPath();
        Vector3 leader = stickmanLeader.Position;
        _leaderBefore = _leaderPlaced;
        _leaderPlaced = leader;
        Vector3 ahead = leader + 0.25f * stickmanLeader.Forward;
        for (int i = 0; i < crowdMembers.Count; i++)
        {
            Transform member = crowdMembers[i].Transform;
            Vector3 target = i == 0 ? leader : _snakePositions[i];
            Vector3 look = ahead - member.Position;
            // A member standing on its look point keeps its heading rather than snapping to the world's.
            bool turns = look.LengthSquared() > 1e-10f;
            if (upright && turns)
            {
                member.SetPositionAndRotation(target, Rotation.Heading(look));
                ahead = target;
                continue;
            }
            if (turns)
                member.LookAt(ahead);
            member.Position = target;
            if (upright)
                member.Rotation = Rotation.Euler(0f, member.EulerAngles.Y, 0f);
            ahead = target;
        }
    }

    /// <summary>The placement, every frame until it is stopped.</summary>
    internal IEnumerator FollowLeader()
    {
        while (true)
        {
            PlaceMembers();
            yield return null;
        }
    }

    internal void PathSpeed(float speed)
    {
        StopRoutine(_speedRoutine);
        _speedRoutine = StartRoutine(UpdateSpeed(speed));
    }

    /// <summary>
    /// A slow-down runs at 1.4 times the new speed until the follower is 20 units into the new path and
    /// the bobbing curve is near zero; then the bobbing returns and the speed becomes exact.
    /// </summary>
    internal IEnumerator UpdateSpeed(float nextSpeed)
    {
        float first = nextSpeed < pathFollower.speed ? nextSpeed * SlowDownStage : nextSpeed;
        SetSpeed(first);
        // A change that replaces an unfinished one keeps the height saved before the bobbing was switched off.
        if (!_pingPongHeightSaved)
        {
            _savedPingPongHeight = pathFollower.pingPongHeight;
            _pingPongHeightSaved = true;
        }
        pathFollower.pingPongHeight = 0f;
        while (pathFollower.distanceTravelled < distanceTostartPingPong)
            yield return null;
        while (MathF.Abs(MathF.Sin(pathFollower.distanceTravelled * pathFollower.pingPongFrequence)) > BobbingZero)
            yield return null;
        pathFollower.pingPongHeight = _savedPingPongHeight;
        _pingPongHeightSaved = false;
        SetSpeed(nextSpeed);
        yield return null;
    }

    private void SetSpeed(float speed)
    {
        pathFollower.speed = speed;
        pathFollowerCamera.speed = speed;
    }

    /// <summary>
    /// Walks the step-up a frame at a time for the whole level, so the hits of a wall row start no
    /// routine of their own; a step-up begun this frame takes its first step in the next.
    /// </summary>
    private IEnumerator AdjustPositionSteps()
    {
        while (true)
        {
            if (_steppingUp && _stepUpFrame != Time.FrameCount)
                StepUpOnce();
            yield return null;
        }
    }

    /// <summary>
    /// One frame of the step-up: the leader walks forward at path speed until it is back in its place;
    /// the rest of that frame's run carries the followers on, so the crowd loses no ground to the
    /// step-up and the trail never folds back.
    /// </summary>
    private void StepUpOnce()
    {
        float run = pathFollower.speed * Time.DeltaTime;
        Vector3 local = stickmanLeader.LocalPosition;
        if (-local.Z > run)
        {
            stickmanLeader.Position += stickmanLeader.Forward * run;
            return;
        }
        stickmanLeader.LocalPosition = new Vector3(local.X, local.Y, 0f);
        onWallObstacle = false;
        _steppingUp = false;
        if (levelState is { LevelEnded: true })
            return;
        IsMove(true);
        float rest = run - MathF.Max(0f, -local.Z);
        pathFollower.RunOn(rest);
        pathFollowerCamera.RunOn(rest);
    }

    private bool IsFlightPath() =>
        pathsVertexManager is { } manager && manager.playerPathsVertexFollowed.pathType is PathType.flight or PathType.finalFlight;
}
