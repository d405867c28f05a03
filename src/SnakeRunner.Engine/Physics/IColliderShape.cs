namespace SnakeRunner.Engine;

/// <summary>A Jitter2 shape that knows the collider it was built for, so tree queries lead back to it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
