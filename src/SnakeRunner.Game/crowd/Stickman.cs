using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Crowds;

/// <summary>A member of the column crowd; its contacts count only while it is shown.</summary>
public sealed class Stickman : Behaviour
{
    public int rank;
    public List<float> positionsRegisterDelayed = new();
    private Animator? _animator;
    private Renderer? _renderer;
    private bool _hitOnce;
    private Crowd? _crowd;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _renderer = GetComponentInChildren<Renderer>(true);
        _crowd = GameManager.Of(Runtime)?.Crowd ?? GetComponentInParent<Crowd>(true);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (_crowd is null || _renderer is { IsVisible: false })
            return;
        switch (contact.OtherTag)
        {
            case ObjectTags.DoubleCherry:
                Destroy(contact.OtherObject);
                _crowd.AddStickman();
                AudioManager.Of(Runtime)?.play = SoundNames.AddStickman;
                break;
            case ObjectTags.WallObstacle when !_hitOnce:
                _hitOnce = true;
                StopRoutine(_crowd.routine);
                _crowd.RemoveStickman(this);
                contact.OtherObject.GetComponent<WallObstacle>()?.TakeHit();
                AudioManager.Of(Runtime)?.play = SoundNames.HitWall;
                CameraShake.Once(Runtime, nameof(Stickman), 0.5f, 10f, 0.1f, 2f);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_renderer is { IsVisible: false })
            return;
        if (other.CompareTag(ObjectTags.JumpObstacle))
            _animator?.SetTrigger(AnimationNames.Jump);
    }
}
