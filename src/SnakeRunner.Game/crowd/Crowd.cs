/*
 * Keeps members in a head-to-tail list, where index i holds rank i + 1 and has its slot at local z
 * = -socialDistance * i. LateUpdate steers only the sideways position and yaw; after spawning, z
 * changes only when a gap closes. For that, RemoveStickman halts the path follower, renumbers the
 * members and starts CloseGap, which slides the rear forward and sets the follower moving again.
 * rankRemoved and zRemoved carry the vacated slot from one to the other.
 */
using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// The earliest crowd: a straight column whose members each chase the sideways position of the
/// member ahead, the head chasing the leader. Nothing in the level flow drives it; it runs when a
/// scene holds it.
/// </summary>
public sealed class Crowd : Behaviour
{
    public Transform? stickmanLeader;
    public Prefab? stickmanTemplate;
    public ISteeringBand? lateral;
    public TextLabel? stickmanCountText;
    public PathFollower? pathFollower;
    public float socialDistance = 2f;
    public float smouthFollow = 0.66f;
    public float maxRotation = 45f;
    public float rotationSmouth = 10f;

    /// <summary>The kinds its members tell road objects apart by; the scene wires the game's table.</summary>
    public ExtraKinds kinds = new();
    public bool removeRoutineRunning;
    public Routine? routine;
    private readonly List<Stickman> _crowdMembers = new();
    public int rankRemoved;
    public float zRemoved;

    public int crowdMembersCount => _crowdMembers.Count;

    /// <summary>
    /// A live view of the list, so it changes as members join or leave.
    /// </summary>
    public IReadOnlyList<Stickman> crowdMembers => _crowdMembers;

    // The members find their crowd through the runtime as they wake.
    protected override void Awake() => Runtime.Services.Set(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    protected override void Start() => AddStickman();

    public Stickman? AddStickman()
    {
        // A newcomer takes the tail's sideways position, so it joins in line instead of swerving
        // in from the centre.
        float x = _crowdMembers.Count > 0 ? _crowdMembers[^1].Transform.LocalPosition.X : 0f;
        Vector3 at = Transform.TransformPoint(new Vector3(x, 0f, -socialDistance * _crowdMembers.Count));
        Stickman? member = CrowdMembers.Spawn<Stickman>(this, stickmanTemplate, at, Transform.Rotation);
        if (member is null)
            return null;
        _crowdMembers.Add(member);
        member.rank = _crowdMembers.Count;
        ShowCount();
        return member;
    }

    public void RemoveStickman(Stickman stickman)
    {
        if (!_crowdMembers.Remove(stickman))
            return;
        rankRemoved = stickman.rank;
        // The vacated slot in the crowd's local space: rank 3 with a distance of 2 gives z = -4.
        zRemoved = socialDistance * (1 - rankRemoved);
        Destroy(stickman.SceneObject);
        ShowCount();
        pathFollower?.Move(false);
        foreach (Stickman member in _crowdMembers)
        {
            if (member.rank > rankRemoved)
                member.rank--;
        }
        // With nobody left, the scene reloads and no gap routine starts.
        if (_crowdMembers.Count == 0)
        {
            Runtime.Scenes.ReloadActiveScene();
            return;
        }
        routine = StartRoutine(CloseGap());
    }

    /// <summary>Places the column after every frame's updates, tail first.</summary>
    protected override void LateUpdate()
    {
        if (stickmanLeader is null)
            return;
        int n = _crowdMembers.Count;
        // Going tail first, each member reads the one ahead before that one moves this frame, so a
        // turn travels down the column with a delay.
        for (int index = n - 1; index >= 0; index--)
        {
            Transform member = _crowdMembers[index].Transform;
            float p = index == 0 ? stickmanLeader.LocalPosition.X : _crowdMembers[index - 1].Transform.LocalPosition.X;
            Vector3 local = member.LocalPosition;
            float x = local.X;
            float limit = lateral?.sideLimit ?? 1f;
            // A wider gap gives a bigger step, and the last factor shrinks it towards the tail:
            // with four members the head gets the full step and the last a quarter.
            float step = Mathf.Clamp(MathF.Abs((p - x) / limit * 2f), 0.25f, 1f) * smouthFollow * (n - index) / n;
            // A signed angle is needed here, since the clamp and the straightening below work
            // around zero.
            float yaw = Mathf.DeltaAngle(0f, member.LocalEulerAngles.Y);
            // Close enough to snap: with the defaults and a limit of 1, a head 0.1 away has a step
            // of 0.165 and a threshold of 0.11, so it lands exactly and begins to straighten.
            if (MathF.Abs(p - x) < step / 1.5f)
            {
                x = p;
                yaw = MathF.Abs(yaw) < rotationSmouth / 1.5f ? 0f : yaw - MathF.Sign(yaw) * rotationSmouth;
            }
            else
            {
                float direction = MathF.Sign(p - x);
                x += direction * step;
                yaw = Mathf.Clamp(yaw + direction * rotationSmouth, -maxRotation, maxRotation);
            }
            member.LocalPosition = local with { X = x };
            member.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
    }

    /// <summary>Moves the members behind a removed one forward until the slot is filled, then runs on.</summary>
    private IEnumerator CloseGap()
    {
        removeRoutineRunning = true;
        // The removed member has already left the list, so this index now holds the one that was
        // behind it; a removed tail leaves nothing to slide.
        int first = rankRemoved - 1;
        if (first < _crowdMembers.Count)
        {
            Transform filler = _crowdMembers[first].Transform;
            while (filler.LocalPosition.Z < zRemoved)
            {
                float advance = (pathFollower?.speed ?? 0f) * Time.DeltaTime;
                MoveBehind(first, advance);
                yield return null;
            }
            // Takes back the last frame's overshoot: a filler at -3.9 for a slot at -4 shifts the
            // whole rear by -0.1.
            MoveBehind(first, zRemoved - filler.LocalPosition.Z);
        }
        pathFollower?.Move(true);
        removeRoutineRunning = false;
    }

    /// <summary>
    /// One shared offset keeps the spacing between the moved members unchanged.
    /// </summary>
    private void MoveBehind(int first, float dz)
    {
        for (int i = first; i < _crowdMembers.Count; i++)
        {
            Transform t = _crowdMembers[i].Transform;
            t.LocalPosition += new Vector3(0f, 0f, dz);
        }
    }

    private void ShowCount() => CrowdMembers.ShowCount(stickmanCountText, _crowdMembers.Count);
}
