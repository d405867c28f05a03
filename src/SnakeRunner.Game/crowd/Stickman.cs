/*
 * Turns a member's road contacts into changes of its crowd: Awake finds the crowd, then each
 * contact's tag is looked up in the crowd's kinds, and the effect found there either adds members
 * or spends this one on a wall.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Crowds;

/// <summary>A member of the column crowd; its contacts count only while it is shown.</summary>
public sealed class Stickman : Behaviour
{
    public int rank;
    private Animator? _animator;
    private Renderer? _renderer;
    /// <summary>
    /// Nothing clears this once set, so a member pays for at most one wall contact.
    /// </summary>
    private bool _hitOnce;
    private Crowd? _crowd;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _renderer = GetComponentInChildren<Renderer>(true);
        _crowd = Runtime.Services.Get<Crowd>() ?? GetComponentInParent<Crowd>(true);
    }

    protected override void OnContactBegin(Contact contact)
    {
        // A member with no renderer counts as shown; only a renderer that reports itself invisible
        // stops the contact.
        if (_crowd is null || _renderer is { IsVisible: false } || _crowd.kinds.OfTag(contact.OtherTag) is not { } kind)
            return;
        switch (kind.Effect)
        {
            case ExtraEffect.Grow:
                Destroy(contact.OtherObject);
                for (int i = 0; i < kind.Amount; i++)
                    _crowd.AddStickman();
                AudioManager.Of(Runtime)?.play = kind.Sound;
                break;
            // A repeated wall contact matches no case and does nothing, as do the Collapse and
            // Score effects.
            case ExtraEffect.CostsMembers when !_hitOnce:
                _hitOnce = true;
                StopRoutine(_crowd.routine);
                _crowd.RemoveStickman(this);
                contact.OtherObject.GetComponent<WallObstacle>()?.TakeHit();
                AudioManager.Of(Runtime)?.play = kind.Sound;
                CameraShake.Once(Runtime, nameof(Stickman), 0.5f, 10f, 0.1f, 2f);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // No crowd is needed here, so the jump plays even when Awake found none.
        if (_renderer is { IsVisible: false })
            return;
        if (other.CompareTag(ObjectTags.JumpObstacle))
            _animator?.SetTrigger(AnimationNames.Jump);
    }
}
