using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Keeps an object at another's world position.</summary>
[DesignerOnly]
public sealed class Follow : Behaviour
{
    public Transform? targetToFollow;

    protected override void Update()
    {
        if (targetToFollow is not null)
            Transform.Position = targetToFollow.Position;
    }
}
