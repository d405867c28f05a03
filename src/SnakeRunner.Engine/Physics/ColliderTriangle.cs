/*
 * Carries the collider with its triangle, so ContactFinder can get from a tree hit to the
 * collider.
 */
using Jitter2.Collision.Shapes;

namespace SnakeRunner.Engine;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
