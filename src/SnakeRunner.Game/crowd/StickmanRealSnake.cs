using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// One member of the crowd. Only the head (rank 1) has its collider on, so its contacts decide
/// everything the crowd meets on the road: pickups add members, walls cost them, blocks collapse
/// the crowd, diamonds score.
/// </summary>
public sealed class StickmanRealSnake : Behaviour
{
    private const long PickupVibrationMs = 50;
    private const long WallVibrationMs = 100;

    /// <summary>The block that ends the run shakes longest, so the loss is felt as well as seen.</summary>
    private const long BlockVibrationMs = 250;
    private const float FollowCameraLifetime = 3f;
    private const float BrokenWallLifetime = 3f;
    private const float DiamondEffectLifetime = 1f;

    public bool willRagdolled;
    public Animator? animator;
    public ClipPlayer? _animation;
    public Collider? _collider;
    public Renderer? rendera;
    private CrowdRealSnake? _crowdSnake;
    private bool _hitOnce;
    private int _rank;
    private Material? _ownMaterial;

    /// <summary>1-based place in the crowd; the head gets the collider and is shown enlarged.</summary>
    public int rank
    {
        get => _rank;
        set
        {
            _rank = value;
            bool head = value == 1 && !willRagdolled;
            if (_collider is not null)
                _collider.Enabled = head;
            if (head)
                _animation?.Play(AnimationNames.BigStickman);
        }
    }

    /// <summary>The member's share of a collapse: it leaves the crowd (losing the level when it was the last) and the camera shakes.</summary>
    public void HitBlock()
    {
        if (_crowdSnake is null)
            return;
        if (!_hitOnce)
        {
            if (_crowdSnake.onWallObstacle)
                _crowdSnake.StopStepUp();
            _crowdSnake.RemoveStickman(this, true);
        }
        _crowdSnake.ShakeCamera(1.5f, 10f, 0.1f, 2f);
        _crowdSnake.pathFollower.move = false;
        _hitOnce = true;
    }

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(true);
        _animation = GetComponentInChildren<ClipPlayer>(true);
        _collider = GetComponentInChildren<Collider>(true);
        // The collider goes on and off with every change of head, so the physics world keeps its body ready.
        if (_collider is not null)
            _collider.KeepBodyWhenOff = true;
        rendera = GetComponentInChildren<Renderer>(true);
        _crowdSnake = Runtime.Services.Get<CrowdRealSnake>() ?? GetComponentInParent<CrowdRealSnake>(true);
        // The member's own colour, made once; every stay in the crowd recolours it.
        if (rendera?.Material is { } placeholder)
            rendera.Material = _ownMaterial = new Material(placeholder);
        if (_crowdSnake is null)
        {
            Log.Warning($"StickmanRealSnake '{Name}': no crowd to belong to.");
            return;
        }
    }

    /// <summary>
    /// Makes the member ready to join the crowd at a place, as a fresh one or one kept from an earlier
    /// stay: a colour of the level's group, untouched by walls and blocks, running if the crowd runs.
    /// </summary>
    internal void Join(Vector3 position, Quaternion rotation)
    {
        willRagdolled = false;
        _hitOnce = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (_crowdSnake is null)
            return;
        if (rendera is not null && _crowdSnake.PickColor() is { } material)
        {
            if (_ownMaterial is null)
                rendera.Material = _ownMaterial = new Material(material);
            else
                _ownMaterial.CopyFrom(material);
        }
        animator?.Rebind();
        if (_crowdSnake.pathFollower.move)
            animator?.SetBool(AnimationNames.Run, true);
        if (_animation is not null)
        {
            // A member that led before comes back enlarged; the enlarging clip's first frame is the normal size.
            _animation.Stop();
            _animation.GetClip(AnimationNames.BigStickman)?.Sample?.Invoke(SceneObject, 0f);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (_crowdSnake?.kinds.OfTag(contact.OtherTag) is not { } kind)
            return;
        switch (kind.Effect)
        {
            case ExtraEffect.Grow:
                if (!willRagdolled)
                    TakeCherry(_crowdSnake, contact.OtherObject, kind);
                break;
            case ExtraEffect.CostsMembers:
                if (!_hitOnce)
                    HitWall(_crowdSnake, contact.OtherObject, kind);
                break;
            case ExtraEffect.Collapse:
                HitDeadlyBlock(_crowdSnake, contact.OtherTransform, kind);
                break;
            case ExtraEffect.Score:
                TakeDiamond(_crowdSnake, contact.OtherObject, kind);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ObjectTags.JumpObstacle))
            animator?.SetTrigger(AnimationNames.Jump);
    }

    private void TakeCherry(CrowdRealSnake crowd, SceneObject cherry, ExtraKind kind)
    {
        if (cherry.GetComponent<DoubleCherry>() is { } pickup)
        {
            pickup.anim?.Play();
            if (pickup.star is not null)
                Destroy(pickup.star);
            pickup.shadow?.SetActive(false);
        }
        for (int i = 0; i < kind.Amount; i++)
            crowd.AddStickman();
        crowd.floatingNumbers?.ShowChange(Transform.Position + System.Numerics.Vector3.UnitY * 2.2f + crowd.pathFollower.Transform.Right * 1.4f, kind.Amount, crowd.pathFollower.Transform);
        Count(crowd, kind, cherry);
        AudioManager.Of(Runtime)?.play = kind.Sound;
        Runtime.Vibration.Vibrate(PickupVibrationMs);
        if (cherry.GetComponentInParent<FollowCamera>(true) is { } follow)
        {
            follow.Enabled = true;
            Destroy(follow.SceneObject, FollowCameraLifetime);
        }
        else
        {
            Log.Warning($"StickmanRealSnake: pickup '{cherry.Name}' has no FollowCamera to fly off with.");
        }
    }

    private void HitWall(CrowdRealSnake crowd, SceneObject other, ExtraKind kind)
    {
        WallObstacle? wall = other.GetComponent<WallObstacle>();
        if (wall is null)
        {
            Log.Warning($"StickmanRealSnake: wall '{other.Name}' has no WallObstacle.");
            return;
        }
        if (crowd.onWallObstacle)
            crowd.StopStepUp();
        crowd.RemoveStickman(this, false);
        wall.num = wall.num - 1;
        wall.wallAnimation?.Play();
        wall.Flash();
        crowd.floatingNumbers?.ShowChange(wall.Transform.Position + System.Numerics.Vector3.UnitY * 2.8f, -1);
        if (wall.num == 0)
        {
            crowd.Broke(wall);
            if (wall.piecesTemplate is not null)
                Destroy(Instantiate(wall.piecesTemplate, wall.Transform.Position, wall.Transform.Rotation, RoadOf(wall.SceneObject)), BrokenWallLifetime);
            Destroy(wall.SceneObject);
            AudioManager.Of(Runtime)?.play = SoundNames.WallExplode;
        }
        AudioManager.Of(Runtime)?.play = kind.Sound;
        crowd.ShakeCamera(0.5f, 5f, 0.1f, 1f);
        _hitOnce = true;
        if (crowd.crowdMembers.Count > 0)
        {
            Runtime.Vibration.Vibrate(WallVibrationMs);
            return;
        }
        crowd.UsedUpOn(wall);
    }

    private void HitDeadlyBlock(CrowdRealSnake crowd, Transform block, ExtraKind kind)
    {
        Transform? holder = block.Parent;
        DoubleCherry? breaker = holder?.SceneObject.GetComponentInChildren<DoubleCherry>(true);
        if (breaker is null)
        {
            Log.Warning($"StickmanRealSnake: block '{block.Name}' has no breaking controller; it stays whole.");
        }
        else
        {
            breaker.anim?.Play(AnimationNames.HitBlock);
            breaker.DestroyAnimation();
            holder = breaker.Transform.Parent;
        }
        // The block is not touched again: its own collider and its siblings' go off.
        if (holder is null)
            DisableColliders(block);
        else
            foreach (Transform child in holder.Children)
                DisableColliders(child);
        AudioManager.Of(Runtime)?.play = kind.Sound;
        Runtime.Vibration.Vibrate(BlockVibrationMs);
        crowd.StopRoutine(crowd.followLeaderRoutine);
        crowd.EnableRagdolls();
    }

    private void TakeDiamond(CrowdRealSnake crowd, SceneObject diamond, ExtraKind kind)
    {
        if (crowd.VFXs.Length > 0)
        {
            Vector3 at = diamond.Transform.Position + new Vector3(0f, 0.5f, 0f);
            Destroy(Instantiate(crowd.VFXs[0], at, diamond.Transform.Rotation, RoadOf(diamond)), DiamondEffectLifetime);
        }
        else
        {
            Log.Warning("StickmanRealSnake: the crowd has no diamond effect.");
        }
        Count(crowd, kind, diamond);
        Destroy(diamond);
        AudioManager.Of(Runtime)?.play = kind.Sound;
        crowd.Score(kind.Amount);
    }

    /// <summary>
    /// Counts a taken extra in the level start's total its kind is counted in on this kind of road.
    /// Only the flights' totals differ from the other roads', so a flight is all the head tells apart.
    /// </summary>
    private static void Count(CrowdRealSnake crowd, ExtraKind kind, SceneObject taken)
    {
        PathType road = crowd.pathsVertexManager?.IsFlightRoad(RoadOf(taken)) == true ? PathType.flight : PathType.runner;
        if (kind.CounterOn(road) is not ExtraCounter.None and var counter)
            crowd.Count(counter);
    }

    private static void DisableColliders(Transform node)
    {
        foreach (Collider collider in node.SceneObject.GetComponents<Collider>())
            collider.Enabled = false;
    }

    /// <summary>
    /// The road an extra was laid on. Debris and effects live under it, so the next level's layout,
    /// which destroys the old roads, takes them too even while they still have time to run.
    /// </summary>
    private static Transform? RoadOf(SceneObject extra) => extra.GetComponentInParent<PathVertex>(includeInactive: true)?.Transform;
}
