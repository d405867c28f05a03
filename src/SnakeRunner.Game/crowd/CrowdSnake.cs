using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// An earlier snake crowd: each member replays the positions of the member ahead a fixed number of
/// frames later. Nothing in the level flow drives it; it runs when a scene holds it.
/// </summary>
public sealed class CrowdSnake : Behaviour
{
    /// <summary>
    /// The gap gives the head a direction to face even while the leader stands still.
    /// </summary>
    private const float HeadBehindLeader = 0.125f;

    public Transform? stickmanLeader;
    public Prefab? stickmanTemplate;
    public TextLabel? stickmanCountText;
    public PathFollower? pathFollower;
    public float delay = 0.25f;

    /// <summary>The kinds its head tells road objects apart by; the scene wires the game's table.</summary>
    public ExtraKinds kinds = new();
    public int startStickmanCount = 1;
    public List<StickmanSnake> crowdMembers = new();
    public int rankRemoved;
    public List<Vector3> positionsRemoved = new();
    public float t;
    private float _frameCount;
    private float _frameDelay;
    private bool _placing;

    /// <summary>Raised when the last member is gone: the level is lost.</summary>
    public event Action? lost;

    // The members find their snake through the runtime as they wake.
    protected override void Awake() => Runtime.Services.Set(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    protected override void Start()
    {
        for (int i = 0; i < startStickmanCount; i++)
            AddStickman();
        _placing = true;
        // The delay is counted in frames of the frame rate the game starts at.
        float frame = Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : 1f / 30f;
        // With delay 0.25 and a 1/30 s frame this gives 7.5, so a wait begun at count 0 ends at
        // count 8.
        _frameDelay = delay / frame;
    }

    public StickmanSnake? AddStickman()
    {
        Vector3 at = crowdMembers.Count > 0 ? crowdMembers[^1].Transform.Position : stickmanLeader?.Position ?? Transform.Position;
        StickmanSnake? member = CrowdMembers.Spawn<StickmanSnake>(this, stickmanTemplate, at, Transform.Rotation);
        if (member is null)
            return null;
        crowdMembers.Add(member);
        member.rank = crowdMembers.Count;
        ShowCount();
        // Restart the clock only if nobody ahead is still waiting; otherwise the running wait must
        // finish first, and its end restarts the clock in Update.
        if (crowdMembers.Count == 1 || crowdMembers[^2].isDelayed)
            t = _frameCount;
        return member;
    }

    public void RemoveStickman(StickmanSnake stickman)
    {
        if (!crowdMembers.Remove(stickman))
            return;
        rankRemoved = stickman.rank;
        positionsRemoved = new List<Vector3>(stickman.lastPositions);
        Destroy(stickman.SceneObject);
        ShowCount();
        pathFollower?.Move(false);
        foreach (StickmanSnake member in crowdMembers)
        {
            if (member.rank > rankRemoved)
                member.rank--;
        }
        if (crowdMembers.Count == 0)
        {
            lost?.Invoke();
            return;
        }
        StartRoutine(StepUp());
    }

    protected override void Update()
    {
        if (!_placing || stickmanLeader is null)
            return;
        // Tail first, so each follower reads the place ahead before that member moves and drops
        // its oldest entry in this frame.
        for (int i = crowdMembers.Count - 1; i >= 0; i--)
        {
            StickmanSnake member = crowdMembers[i];
            Vector3 target;
            Vector3 facing;
            bool moves;
            if (i == 0)
            {
                target = stickmanLeader.Position - stickmanLeader.Forward * HeadBehindLeader;
                facing = stickmanLeader.Position;
                moves = true;
            }
            else
            {
                StickmanSnake ahead = crowdMembers[i - 1];
                facing = ahead.Transform.Position;
                target = ahead.isDelayed && ahead.lastPositions.Count > 0 ? ahead.lastPositions[0] : ahead.Transform.Position;
                moves = ahead.isDelayed;
            }
            FaceYawOnly(member.Transform, facing);
            if (moves)
            {
                member.lastPositions.Add(member.Transform.Position);
                member.Transform.Position = target;
            }
            // Resetting t here means one wait releases one member, and the next has to wait its
            // own full delay.
            if (_frameCount > t + _frameDelay && !member.isDelayed)
            {
                member.isDelayed = true;
                t = _frameCount;
            }
            // From now on one entry goes for each one added, so the list keeps its length and the
            // lag stays constant.
            if (member.isDelayed && member.lastPositions.Count > 0)
                member.lastPositions.RemoveAt(0);
        }
        _frameCount += 1f;
    }

    /// <summary>Carries the leader onto the removed member's recorded positions, one per frame, then runs on.</summary>
    private IEnumerator StepUp()
    {
        if (stickmanLeader is not null)
        {
            stickmanLeader.Position = crowdMembers[0].Transform.Position;
            while (positionsRemoved.Count > 0)
            {
                Vector3 forward = stickmanLeader.Forward;
                Vector3 next = positionsRemoved[0];
                positionsRemoved.RemoveAt(0);
                stickmanLeader.Position += forward * Vector3.Dot(next - stickmanLeader.Position, forward);
                yield return null;
            }
            Vector3 local = stickmanLeader.LocalPosition;
            stickmanLeader.LocalPosition = local with { Z = 0f };
        }
        pathFollower?.Move(true);
    }

    private static void FaceYawOnly(Transform member, Vector3 point)
    {
        Vector3 flat = point - member.Position;
        flat.Y = 0f;
        // Points that coincide on the ground give no direction, so the old rotation stays.
        if (flat.LengthSquared() > 1e-10f)
            member.Rotation = Engine.Rotation.LookRotation(flat, Vector3.UnitY);
    }

    private void ShowCount() => CrowdMembers.ShowCount(stickmanCountText, crowdMembers.Count);
}
