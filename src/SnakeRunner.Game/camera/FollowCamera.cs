using SnakeRunner.Engine;

namespace SnakeRunner.Game.Cameras;

/// <summary>Eases its object towards the main camera, so it trails the camera with a lag.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? targetToFollow;
    public float lerp;

    protected override void OnEnable() => targetToFollow = Camera.Main(Runtime)?.Transform;

    protected override void Update()
    {
        if (targetToFollow is not null)
            Transform.Position = VectorMath.Lerp(Transform.Position, targetToFollow.Position, lerp * Time.DeltaTime);
    }
}
