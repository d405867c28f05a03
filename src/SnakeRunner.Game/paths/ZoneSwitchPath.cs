using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// A trigger volume that, the first time the player's crowd enters it, moves the player's path
/// follower onto another path with new offsets and speed, and plays the jump sound.
/// </summary>
[DesignerOnly]
public sealed class ZoneSwitchPath : Behaviour
{
    public Path? path;
    public float ySet;
    public float xSet;
    public float speed;
    public int _layerMask;
    public bool _isJumping;

    protected override void Awake()
    {
        _layerMask = Runtime.Layers.NameToLayer("Player");
        if (_layerMask < 0)
            Log.Warning($"ZoneSwitchPath on '{Name}': there is no \"Player\" layer, so nothing can enter the zone.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != _layerMask || _isJumping)
            return;
        PathFollower? follower = other.GetComponentInParent<PathFollower>();
        if (path is null)
        {
            Log.Error("no Path" + Name);
            return;
        }
        if (follower is null)
            return;
        follower.pathV = path;
        follower.ySet = ySet;
        follower.xSet = xSet;
        follower.speed = speed;
        follower.OnPathChanged();
        AudioManager.Of(Runtime)?.play = SoundNames.Jump;
        _isJumping = true;
    }
}
