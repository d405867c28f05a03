using Jitter2.Collision;

namespace SnakeRunner.Engine;

/// <summary>Keeps Jitter2's solver away from triggers, switched-off colliders and layer pairs that ignore each other.</summary>
internal sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return false;
        Collider ca = a.Collider, cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && ca.IsLive && cb.IsLive && world.Collide(ca, cb);
    }
}
