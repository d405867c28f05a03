using System.Collections;
using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// Who is in the crowd: creating the members at level start, one more per pickup, one fewer per hit
/// with the renumbering that makes the next member the head, the lose rule, the colours, the
/// collapse after a block and the animation changes that ripple down the snake.
/// </summary>
public sealed partial class CrowdRealSnake
{
    /// <summary>The falling body that replaces the enlarged head is as big as the head looked.</summary>
    private const float HeadBodyScale = 1.75f;

    /// <summary>Trail points kept room for: a few for every spacing of a crowd well past the reserve's size.</summary>
    private const int TrailRoom = 1024;

    public Prefab? stickmanTemplate;
    public Prefab? stickmanRagdoll;
    public SceneObject? blockPanel;
    public TextLabel? stickmanCountText;

    /// <summary>Where the rising "+1" and "−1" of pickups and wall hits are shown, if the scene has them.</summary>
    public FloatingNumbers? floatingNumbers;
    public int startStickmanCount = 1;
    public Mat[] materials = Array.Empty<Mat>();
    public float flockRadius = 1f;
    public Prefab[] VFXs = Array.Empty<Prefab>();
    public List<StickmanRealSnake> crowdMembers = new();

    /// <summary>
    /// Members kept ready, switched off, at the start of every level. Members who leave join them, so
    /// a pickup wakes a kept member instead of building one; the reserve is trimmed back at each start.
    /// </summary>
    public int spareStickmanCount = 32;

    private readonly Stack<StickmanRealSnake> _spare = new(64);
    private MaterialColors _colorPick;
    private int _rankRemoved;

    public MaterialColors colorPick
    {
        get => _colorPick;
        set => _colorPick = value;
    }

    /// <summary>Builds the level's crowd on a fresh trail and starts placing it every frame.</summary>
    public void Init()
    {
        KeepSpares();
        // Room for a crowd as big as the reserve, so the placement lists do not grow as pickups come in.
        crowdMembers.EnsureCapacity(startStickmanCount + spareStickmanCount);
        _snakePositions.EnsureCapacity(startStickmanCount + spareStickmanCount);
        _pathPoints.EnsureCapacity(TrailRoom);
        for (int i = 0; i < startStickmanCount; i++)
            AddStickman();
        // A rebuilt level must not line its members up along the last level's trail.
        _pathPoints.Clear();
        GetPathPoints(true);
        _leaderPlaced = _leaderBefore = stickmanLeader.Position;
        // The step-up walks the leader before the placement runs, so the head stands where the leader stepped in the same frame.
        StopRoutine(adjustPositionRoutine);
        _steppingUp = false;
        adjustPositionRoutine = StartRoutine(AdjustPositionSteps());
        StopRoutine(followLeaderRoutine);
        followLeaderRoutine = StartRoutine(FollowLeader());
    }

    public void AddStickman()
    {
        StickmanRealSnake? member = TakeSpare() ?? CrowdMembers.Spawn<StickmanRealSnake>(this, stickmanTemplate, Transform.Position, Transform.Rotation);
        if (member is null)
            return;
        member.Join(Transform.Position, Transform.Rotation);
        crowdMembers.Add(member);
        member.rank = crowdMembers.Count;
        // A kept member wakes only now, with its rank set, so only a head's collider joins the physics world.
        member.SceneObject.SetActive(true);
        ShowCount();
    }

    /// <summary>Takes a member out of play and keeps it for a later pickup.</summary>
    private void Retire(StickmanRealSnake member)
    {
        member.SceneObject.SetActive(false);
        _spare.Push(member);
    }

    private StickmanRealSnake? TakeSpare()
    {
        while (_spare.TryPop(out StickmanRealSnake? member))
        {
            if (!member.IsDestroyed)
                return member;
        }
        return null;
    }

    /// <summary>Brings the kept members to the reserve's size, building or dropping the difference.</summary>
    private void KeepSpares()
    {
        while (_spare.Count > spareStickmanCount)
            Destroy(_spare.Pop().SceneObject);
        while (_spare.Count < spareStickmanCount)
        {
            if (CrowdMembers.Spawn<StickmanRealSnake>(this, stickmanTemplate, Transform.Position, Transform.Rotation) is not { } member)
                return;
            Retire(member);
        }
    }

    public void RemoveStickman(StickmanRealSnake stickman, bool ckeckLose)
    {
        int index = crowdMembers.IndexOf(stickman);
        if (index < 0)
            return;
        _rankRemoved = index + 1;
        crowdMembers.RemoveAt(index);
        Retire(stickman);
        ShowCount();
        IsMove(false);
        for (int i = _rankRemoved - 1; i < crowdMembers.Count; i++)
            crowdMembers[i].rank = crowdMembers[i].rank - 1;
        if (ckeckLose)
            LoseCheck();
        else if (crowdMembers.Count > 0)
            AdjustPosition();
    }

    /// <summary>Clears the crowd for a rebuilt level, with a fresh colour group; the next <see cref="Init"/> builds it again.</summary>
    public void ResetStickman()
    {
        foreach (StickmanRealSnake member in crowdMembers)
            Retire(member);
        crowdMembers.Clear();
        colorPick = (MaterialColors)Random.Range(0, 3);
        StopAllRoutines();
        followLeaderRoutine = null;
        adjustPositionRoutine = null;
        _steppingUp = false;
        _speedRoutine = null;
        if (_pingPongHeightSaved)
        {
            pathFollower.pingPongHeight = _savedPingPongHeight;
            _pingPongHeightSaved = false;
        }
        stickmanLeader.LocalPosition = System.Numerics.Vector3.Zero;
        onWallObstacle = false;
        blockPanel?.SetActive(false);
        ShowCount();
    }

    /// <summary>One variant of the level's colour group, or null when no group has that colour.</summary>
    public Material? PickColor()
    {
        foreach (Mat group in materials)
        {
            if (group.matColor != colorPick)
                continue;
            if (group.material.Length == 0)
                break;
            return group.material[Random.Range(0, group.material.Length)];
        }
        Log.Warning($"CrowdRealSnake: no material for colour group {colorPick}.");
        return null;
    }

    /// <summary>After a fatal block: the members turn into falling bodies one after another from the head back.</summary>
    public void EnableRagdolls()
    {
        blockPanel?.SetActive(true);
        int n = crowdMembers.Count;
        foreach (StickmanRealSnake member in crowdMembers)
            member.willRagdolled = true;
        StartRoutine(Collapse(n));
    }

    /// <summary>
    /// Sets an animator bool or fires a trigger on every member from the head to the tail, at the pace
    /// the snake passes a point when <paramref name="timer"/> is set, else one member a frame.
    /// </summary>
    public void ChangeAnimation(string anim, bool isBool, bool active, bool timer) =>
        StartRoutine(AnimationRipple(new List<StickmanRealSnake>(crowdMembers), anim, isBool, active, timer));

    internal void LoseCheck()
    {
        if (crowdMembers.Count == 0)
            Lost();
        else
            AdjustPosition();
    }

    /// <summary>Shakes the main camera, if the scene has a shaker for it.</summary>
    internal void ShakeCamera(float magnitude, float roughness, float fadeIn, float fadeOut) =>
        CameraShake.Once(Runtime, nameof(CrowdRealSnake), magnitude, roughness, fadeIn, fadeOut);

    private void ShowCount() => CrowdMembers.ShowCount(stickmanCountText, crowdMembers.Count);

    private IEnumerator Collapse(int n)
    {
        var wait = new WaitForSeconds(0f);
        for (int i = 0; i < n && crowdMembers.Count > 0; i++)
        {
            StickmanRealSnake head = crowdMembers[0];
            if (stickmanRagdoll is null)
            {
                Log.Warning("CrowdRealSnake: no falling-body template, the member just leaves.");
            }
            else
            {
                SceneObject body = Instantiate(stickmanRagdoll, head.Transform.Position, head.Transform.Rotation, Transform);
                float scale = i == 0 ? HeadBodyScale : 1f;
                body.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
                if (body.GetComponentInChildren<RagdollForce>() is { } ragdoll)
                    // The body keeps a copy: the member is kept for a later pickup and may be recoloured.
                    ragdoll.material = head.rendera?.Material is { } colour ? new Material(colour) : null;
            }
            head.HitBlock();
            float speed = pathFollower.speed;
            if (speed > 0f)
            {
                wait.Seconds = socialDistance / (3f * speed);
                yield return wait;
            }
            else
                yield return null;
        }
    }

    private IEnumerator AnimationRipple(List<StickmanRealSnake> members, string anim, bool isBool, bool active, bool timer)
    {
        var wait = new WaitForSeconds(0f);
        foreach (StickmanRealSnake member in members)
        {
            if (!member.willRagdolled && !member.IsDestroyed && member.animator is { } animator)
            {
                if (isBool)
                    animator.SetBool(anim, active);
                else
                    animator.SetTrigger(anim);
            }
            float speed = pathFollower.speed;
            if (timer && speed > 0f)
            {
                wait.Seconds = socialDistance / speed;
                yield return wait;
            }
            else
                yield return null;
        }
        yield return null;
    }
}
