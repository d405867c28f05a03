/*
 * Turns what a snake member touches into a result for the crowd. Awake caches the animator,
 * collider and crowd that the later callbacks read, and setting the rank then switches the
 * collider. A contact's tag is looked up in the crowd's kinds, and the effect found there clears
 * the object, plays its sound or removes this member. Triggers only start the jump animation.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>A member of the delayed snake; only the head's collider is on, so only the head meets the road.</summary>
public sealed class StickmanSnake : Behaviour
{
    public List<Vector3> lastPositions = new();
    public bool isDelayed;
    private CrowdSnake? _crowdSnake;
    private Animator? _animator;
    private Collider? _collider;
    /// <summary>
    /// Set by the first hit that costs this member and not cleared here, so touching two walls at
    /// once removes it, and lowers a wall's count, only once.
    /// </summary>
    private bool _hitOnce;
    private int _rank;

    /// <summary>1-based place in the snake; the collider is on exactly at rank 1.</summary>
    public int rank
    {
        get => _rank;
        set
        {
            // Before Awake has found the collider, a write only stores the number.
            _rank = value;
            if (_collider is not null)
                _collider.Enabled = value == 1;
        }
    }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _collider = GetComponentInChildren<Collider>(true);
        _crowdSnake = Runtime.Services.Get<CrowdSnake>() ?? GetComponentInParent<CrowdSnake>(true);
    }

    protected override void OnContactBegin(Contact contact)
    {
        // Without a crowd, or with a tag it has no kind for, the contact is ignored.
        if (_crowdSnake?.kinds.OfTag(contact.OtherTag) is not { } kind)
            return;
        switch (kind.Effect)
        {
            // The delayed snake never grew from a pickup; it only clears it away.
            case ExtraEffect.Grow:
                Destroy(contact.OtherObject);
                break;
            case ExtraEffect.CostsMembers when !_hitOnce:
                _hitOnce = true;
                _crowdSnake.RemoveStickman(this);
                // An object with no WallObstacle still costs the member; only the count is
                // skipped.
                contact.OtherObject.GetComponent<WallObstacle>()?.TakeHit();
                Hurt();
                break;
            case ExtraEffect.Collapse when !_hitOnce:
                _hitOnce = true;
                _crowdSnake.RemoveStickman(this);
                Hurt();
                break;
            case ExtraEffect.Score:
                Destroy(contact.OtherObject);
                AudioManager.Of(Runtime)?.play = kind.Sound;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ObjectTags.JumpObstacle))
            _animator?.SetTrigger(AnimationNames.Jump);
    }

    private void Hurt()
    {
        AudioManager.Of(Runtime)?.play = SoundNames.HitWall;
        CameraShake.Once(Runtime, nameof(StickmanSnake), 0.5f, 10f, 0.1f, 2f);
    }
}
