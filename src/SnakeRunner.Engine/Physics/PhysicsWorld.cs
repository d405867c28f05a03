using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>
/// The physics stage of a runtime. Jitter2 simulates the non-kinematic rigid bodies against everything
/// else; colliders moved by their transforms are never simulated, their contacts are found by
/// <see cref="ContactFinder"/> from the path they moved along. After every step the behaviours of both
/// objects of each pair that began touching hear of it: contact-begin for two solid colliders,
/// trigger-enter when either is a trigger.
/// </summary>
/// <remarks>
/// A runtime gets its world from <see cref="Of"/>, which attaches one as <see cref="Runtime.Physics"/>
/// the first time a collider or rigid body wakes. Changes to colliders and bodies, and moves of their
/// transforms, reach the simulation at its next step.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsStep
{
    /// <summary>Jitter2 wants short, fixed steps; a frame is split into steps no longer than this.</summary>
    public const float MaxStep = 1f / 60f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly ContactFinder _finder;
    private readonly uint[] _layerMasks = new uint[Layers.Count];
    private readonly BodyRegistry _bodies;
    private readonly List<TransformWatch> _moved = new();
    private readonly List<PhysicsBody> _movers = new();
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<Behaviour> _receivers = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayHitsTriggers;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World { AllowDeactivation = true };
        _world.BroadPhaseFilter = new LayerFilter(this);
        _finder = new ContactFinder(this, _world.DynamicTree);
        _bodies = new BodyRegistry(this, _world, runtime.Log);
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayFilter = RayAccepts;
    }

    /// <summary>The runtime's physics world, attached on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        switch (runtime.Physics)
        {
            case PhysicsWorld world:
                return world;
            case null:
                var created = new PhysicsWorld(runtime);
                runtime.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"The runtime's physics stage is a {runtime.Physics.GetType().Name}, not a physics world.");
        }
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Number of bodies in the simulation, one per loose collider or rigid body.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Stops (or restarts) colliders on two layers from touching each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>, among the layers of
    /// <paramref name="layerMask"/>; triggers only when asked. Poses are those of the last step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return false;
        _bodies.ApplyChanges();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        Vector3 unit = Vector3.Normalize(direction);
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), limit, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float distance))
            return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Collider, origin + unit * distance, normal.ToNumerics(), distance);
        return true;
    }

    /// <summary>Advances the simulation by a frame and calls the behaviours of the pairs that began touching.</summary>
    public void Step(float deltaTime)
    {
        _bodies.ApplyChanges();
        FollowMovedTransforms(deltaTime);
        _bodies.ApplyChanges();
        foreach (PhysicsBody body in _bodies.Dynamic)
            body.Owner!.ApplyForces(body.Jitter, deltaTime);
        Simulate(deltaTime);
        foreach (PhysicsBody body in _bodies.Dynamic)
            AfterSimulation(body);
        foreach (PhysicsBody body in _movers)
        {
            if (!body.Removed && body.IsKinematic)
                body.SnapToPose();
        }
        foreach (PhysicsBody body in _bodies.Fresh)
            AddMover(body);
        _bodies.Fresh.Clear();
        try
        {
            _finder.Find(_movers, _events);
        }
        finally
        {
            // Even after a failed search the next step must start from settled poses.
            foreach (PhysicsBody body in _movers)
            {
                if (!body.Removed)
                    body.Settle();
            }
            _movers.Clear();
        }
        Dispatch();
    }

    internal void TransformChanged(TransformWatch watch) => _moved.Add(watch);

    internal bool Collide(Collider a, Collider b) =>
        (_layerMasks[a.SceneObject.Layer & 31] & (1u << (b.SceneObject.Layer & 31))) != 0;

    internal void Enqueue(Collider collider) => _bodies.Enqueue(collider);

    internal void Enqueue(Rigidbody rigidbody) => _bodies.Enqueue(rigidbody);

    internal void DropParked(Collider collider) => _bodies.DropParked(collider);

    /// <summary>Brings every body whose transform changed since the last step to its new pose.</summary>
    private void FollowMovedTransforms(float deltaTime)
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            TransformWatch watch = _moved[i];
            watch.Pending = false;
            foreach (PhysicsBody body in watch.Bodies)
                FollowTransform(body, deltaTime);
        }
        _moved.Clear();
    }

    private void FollowTransform(PhysicsBody body, float deltaTime)
    {
        if (body.Removed)
            return;
        if (body.Transform.LossyScale != body.BuiltScale)
            _bodies.RequeueShapes(body);
        if (body.IsDynamic)
        {
            // The world's own write-back lands here too; only a move by the game teleports the body.
            if (body.TransformWasMoved())
            {
                body.TakeTransformPose();
                AddMover(body);
            }
            return;
        }
        if (body.FollowTransform(deltaTime))
        {
            body.Swept = true;
            AddMover(body);
        }
    }

    private void Simulate(float deltaTime)
    {
        // With nothing to simulate a Jitter2 step would only cost time; kinematic bodies snap to their poses anyway.
        if (deltaTime <= 0f || _bodies.Dynamic.Count == 0)
            return;
        int steps = Math.Min(8, (int)MathF.Ceiling(deltaTime / MaxStep - 1e-4f));
        float step = deltaTime / steps;
        for (int i = 0; i < steps; i++)
            _world.Step(step, multiThread: false);
    }

    private void AfterSimulation(PhysicsBody body)
    {
        if (body.Removed || !body.ReadSimulatedPose())
            return;
        body.WriteTransform();
        // A body the game just put somewhere is tested where it is, not along a path from its old place.
        if (!body.Moved)
            body.Swept = true;
        AddMover(body);
    }

    private void AddMover(PhysicsBody body)
    {
        if (body.Moved)
            return;
        body.Moved = true;
        _movers.Add(body);
    }

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            ContactEvent e = _events[i];
            if (!e.Self.IsLive || !e.Other.IsLive)
                continue;
            _receivers.Clear();
            e.Self.SceneObject.GetComponents(_receivers);
            foreach (Behaviour b in _receivers)
            {
                if (b.IsDestroyed || !b.Awakened)
                    continue;
                try
                {
                    if (e.Trigger)
                        b.InvokeTriggerEnter(e.Other);
                    else
                        b.InvokeContactBegin(new Contact(e.Other, e.Point, e.Normal, e.RelativeVelocity));
                }
                catch (Exception ex)
                {
                    _runtime.Lifecycle.Report(ex, b, e.Trigger ? "OnTriggerEnter" : "OnContactBegin");
                }
            }
        }
        _events.Clear();
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && c.IsLive && (_rayHitsTriggers || !c.IsTrigger) && (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
