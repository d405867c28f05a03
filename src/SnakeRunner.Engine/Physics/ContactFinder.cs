using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>
/// Finds which pairs began touching during a step. Only bodies that moved (or are new) are looked at:
/// each of their shapes queries the tree with the box it swept through, then every candidate is swept
/// from the start pose to the end pose and tested at the end pose, so a fast collider cannot pass
/// through a thin one between two frames. A pair fires once and is kept until the two separate.
/// </summary>
internal sealed class ContactFinder
{
    /// <summary>Shapes this close count as touching when a pair begins.</summary>
    public const float BeginDistance = 0.01f;

    /// <summary>Touching shapes count as apart only beyond this gap, so resting bodies do not flicker.</summary>
    public const float ReleaseDistance = 0.05f;

    private readonly PhysicsWorld _world;
    private readonly DynamicTree _tree;
    // Room for a landing's worth of road pieces at once, so a sweep over many of them does not grow the list mid-play.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    // Sized for a head between two walls of a row while members are handed on, so play never grows it.
    private readonly HashSet<long> _touching = new(256);

    public ContactFinder(PhysicsWorld world, DynamicTree tree)
    {
        _world = world;
        _tree = tree;
    }

    public void Find(List<PhysicsBody> movers, List<ContactEvent> events)
    {
        foreach (PhysicsBody mover in movers)
        {
            if (mover.Removed)
                continue;
            foreach (RigidBodyShape shape in mover.Shapes)
                FindFor(mover, shape, events);
        }
        foreach (PhysicsBody mover in movers)
        {
            if (!mover.Removed)
                ReleaseSeparated(mover);
        }
        _touching.Clear();
    }

    /// <summary>Forgets every pair of a collider that leaves the simulation.</summary>
    public static void Forget(Collider collider)
    {
        foreach (Collider other in collider.Partners)
            other.Partners.Remove(collider);
        collider.Partners.Clear();
    }

    private void FindFor(PhysicsBody mover, RigidBodyShape shape, List<ContactEvent> events)
    {
        Collider self = ((IColliderShape)shape).Collider;
        if (!self.IsLive)
            return;
        shape.CalculateBoundingBox(mover.PreviousOrientation, mover.PreviousPosition, out JBoundingBox start);
        shape.CalculateBoundingBox(mover.Orientation, mover.Position, out JBoundingBox end);
        JBoundingBox swept = JBoundingBox.CreateMerged(start, end);
        var margin = new JVector(ReleaseDistance);
        swept = new JBoundingBox(swept.Min - margin, swept.Max + margin);

        _candidates.Clear();
        var sink = new ListSink(_candidates);
        _tree.Query(ref sink, swept);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape otherShape || proxy is not IColliderShape { Collider: var other })
                continue;
            // Colliders of one object move as one; they never touch each other.
            if (other.SceneObject == self.SceneObject || other.Body is not { Removed: false } otherBody || otherBody == mover || !other.IsLive || !_world.Collide(self, other))
                continue;
            // A pair no behaviour of either object hears of is never tracked: nothing would come of it.
            if (!Heard(self) && !Heard(other))
                continue;
            long key = Key(self, other);
            if (_touching.Contains(key))
                continue;
            bool paired = self.Partners.Contains(other);
            if (!Touch(mover, shape, otherBody, otherShape, paired, out JVector point, out JVector normal))
                continue;
            _touching.Add(key);
            if (paired)
                continue;
            self.Partners.Add(other);
            other.Partners.Add(self);
            bool trigger = self.IsTrigger || other.IsTrigger;
            var p = point.ToNumerics();
            var n = normal.ToNumerics();
            var relative = mover.Velocity - otherBody.Velocity;
            events.Add(new ContactEvent(self, other, p, -n, relative, trigger));
            events.Add(new ContactEvent(other, self, p, n, -relative, trigger));
        }
    }

    /// <summary>
    /// Tests two shapes along the paths they moved and at their end poses. A pair that begins along
    /// the path reports where it first met, so a fast collider gets the face it ran into. For a pair
    /// already touching the point and normal are not used and not worked out.
    /// </summary>
    private static bool Touch(PhysicsBody a, RigidBodyShape shapeA, PhysicsBody b, RigidBodyShape shapeB, bool paired, out JVector point, out JVector normal)
    {
        if (!paired && SweepHit(a, shapeA, b, shapeB, out point, out normal))
            return true;
        // A pair that is already touching needs only a yes: shapes that overlap are within any release
        // distance, and the overlap test is far cheaper than working out the penetration for a resting pair.
        if (paired && NarrowPhase.Overlap(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position))
        {
            point = default;
            normal = default;
            return true;
        }
        float distance = paired ? ReleaseDistance : BeginDistance;
        // Most candidates of a swept box are apart: the closest-point test says so without the
        // penetration search, which only shapes that overlap need.
        if (NarrowPhase.Distance(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out JVector nearA, out JVector nearB, out JVector apart, out float gap))
        {
            if (gap < distance)
            {
                point = (nearA + nearB) * 0.5f;
                normal = apart;
                return true;
            }
        }
        else if (NarrowPhase.Collision(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out JVector pointA, out JVector pointB, out normal, out float penetration) && penetration > -distance)
        {
            point = (pointA + pointB) * 0.5f;
            return true;
        }
        point = default;
        normal = default;
        return paired && SweepHit(a, shapeA, b, shapeB, out point, out normal);
    }

    /// <summary>True when the shapes met between their previous and current poses (not when they overlapped from the start).</summary>
    private static bool SweepHit(PhysicsBody a, RigidBodyShape shapeA, PhysicsBody b, RigidBodyShape shapeB, out JVector point, out JVector normal)
    {
        point = default;
        normal = default;
        JVector sweepA = a.Swept ? a.Position - a.PreviousPosition : JVector.Zero;
        JVector sweepB = b.Swept ? b.Position - b.PreviousPosition : JVector.Zero;
        if (sweepA == JVector.Zero && sweepB == JVector.Zero)
            return false;
        if (!NarrowPhase.Sweep(shapeA, shapeB, a.Orientation, b.Orientation, a.Position - sweepA, b.Position - sweepB, sweepA, sweepB,
                out JVector pointA, out JVector pointB, out normal, out float lambda) || lambda > 1f || normal == JVector.Zero)
            return false;
        point = (pointA + pointB + (sweepA + sweepB) * lambda) * 0.5f;
        return true;
    }

    private void ReleaseSeparated(PhysicsBody mover)
    {
        foreach (Collider self in mover.Colliders)
        {
            List<Collider> partners = self.Partners;
            for (int i = partners.Count - 1; i >= 0; i--)
            {
                Collider other = partners[i];
                if (_touching.Contains(Key(self, other)))
                    continue;
                partners.RemoveAt(i);
                other.Partners.Remove(self);
            }
        }
    }

    /// <summary>True when a behaviour of the collider's object would hear of a contact or trigger.</summary>
    private static bool Heard(Collider collider)
    {
        ListView<Component> components = collider.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false, HearsContacts: true })
                return true;
        }
        return false;
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Collects tree query hits into a reused list without boxing.</summary>
    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
