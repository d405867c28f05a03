using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>A convex shape of a collider, placed in its body's frame.</summary>
internal sealed class ColliderPart : TransformedShape, IColliderShape
{
    public ColliderPart(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}
