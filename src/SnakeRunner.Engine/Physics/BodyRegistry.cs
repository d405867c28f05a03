using Jitter2;

namespace SnakeRunner.Engine;

/// <summary>
/// Keeps the world's bodies in line with the scene: colliders and rigid bodies that were switched on,
/// off or changed wait in a queue, and each look moves every queued collider into the body that should
/// carry it (its nearest live rigid body, or a static body of its own) or out of the simulation.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly Log _log;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _queuedBodies = new();
    private readonly List<Collider> _scratchColliders = new();
    // Kept, so taking a falling piece out of the world allocates nothing.
    private readonly List<Collider> _previousColliders = new();
    private int _nextId = 1;

    public BodyRegistry(PhysicsWorld owner, World world, Log log)
    {
        _owner = owner;
        _world = world;
        _log = log;
    }

    public int Count => _bodies.Count;

    /// <summary>The simulated bodies, whose poses are read back after every step.</summary>
    public List<PhysicsBody> Dynamic { get; } = new();

    /// <summary>Bodies built since the last contact search; they are tested where they stand.</summary>
    public List<PhysicsBody> Fresh { get; } = new();

    public void Enqueue(Collider collider)
    {
        if (collider.Queued)
            return;
        collider.Queued = true;
        _queuedColliders.Add(collider);
    }

    public void Enqueue(Rigidbody rigidbody)
    {
        if (rigidbody.Queued)
            return;
        rigidbody.Queued = true;
        _queuedBodies.Add(rigidbody);
    }

    /// <summary>Asks for a body's shapes to be built again, as when its scale changed.</summary>
    public void RequeueShapes(PhysicsBody body)
    {
        if (body.Owner is { } owner)
            Enqueue(owner);
        else
            Enqueue(body.Colliders[0]);
    }

    /// <summary>Brings the simulation in line with the colliders and bodies that changed since the last look.</summary>
    public void ApplyChanges()
    {
        while (_queuedColliders.Count > 0 || _queuedBodies.Count > 0)
        {
            for (int i = 0; i < _queuedColliders.Count; i++)
                Rehome(_queuedColliders[i]);
            _queuedColliders.Clear();
            for (int i = 0; i < _queuedBodies.Count; i++)
                Rebuild(_queuedBodies[i]);
            _queuedBodies.Clear();
        }
    }

    /// <summary>Moves a changed collider into the body that should carry it now, or out of the simulation.</summary>
    private void Rehome(Collider collider)
    {
        collider.Queued = false;
        PhysicsBody? current = collider.Body;
        bool gone = collider.IsDestroyed || collider.SceneObject.IsDestroyed;
        if (current is not null)
        {
            if (current.Owner is not null)
                Enqueue(current.Owner);
            else if (!collider.IsLive && !gone && collider.KeepBodyWhenOff)
                Park(current, collider);
            else
                RemoveBody(current);
        }
        if (!collider.IsLive)
        {
            ContactFinder.Forget(collider);
            if (gone)
                DropParked(collider);
            else if (collider.KeepBodyWhenOff && collider.Parked is null && current is null && CarrierOf(collider) is null)
                Keep(BuildOwnBody(collider), collider);
            return;
        }
        if (collider.PhysicsId == 0)
            collider.PhysicsId = _nextId++;
        if (CarrierOf(collider) is { } rigidbody)
        {
            DropParked(collider);
            Enqueue(rigidbody);
            return;
        }
        if (collider.Parked is { } parked)
        {
            collider.Parked = null;
            if (parked.BuiltScale == collider.Transform.LossyScale)
            {
                parked.Unpark();
                AddBody(parked);
                return;
            }
            parked.Remove();
        }
        PhysicsBody body = BuildOwnBody(collider);
        if (current is { Owner: null })
            body.InheritMotion(current);
        AddBody(body);
    }

    /// <summary>A static body of the collider's own, moved by its transform.</summary>
    private PhysicsBody BuildOwnBody(Collider collider)
    {
        var body = new PhysicsBody(_owner, _world, collider.Transform, null);
        _scratchColliders.Clear();
        _scratchColliders.Add(collider);
        body.Build(_scratchColliders, _log);
        return body;
    }

    private void Rebuild(Rigidbody rigidbody)
    {
        rigidbody.Queued = false;
        PhysicsBody? body = rigidbody.Body;
        List<Collider> previous = _previousColliders;
        previous.Clear();
        if (body is not null)
            previous.AddRange(body.Colliders);
        if (!rigidbody.IsLive || body is not null && body.IsDynamic == rigidbody.IsKinematic)
        {
            // Gone, or changed kind: a changed body starts afresh and keeps the velocity it had.
            if (body is not null)
                RemoveBody(body);
            body = null;
        }
        if (rigidbody.IsLive)
        {
            GatherColliders(rigidbody);
            bool created = body is null;
            body ??= new PhysicsBody(_owner, _world, rigidbody.Transform, rigidbody);
            rigidbody.Body = body;
            body.Build(_scratchColliders, _log);
            if (created)
            {
                if (body.IsDynamic)
                    rigidbody.ApplyPending(body.Jitter);
                AddBody(body);
            }
            else if (!Fresh.Contains(body))
            {
                Fresh.Add(body);
            }
        }
        foreach (Collider c in previous)
        {
            if (c.Body is null)
                Enqueue(c);
        }
    }

    /// <summary>Collects the live colliders that <paramref name="rigidbody"/> carries, taking them out of any other body.</summary>
    private void GatherColliders(Rigidbody rigidbody)
    {
        _scratchColliders.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = _scratchColliders.Count - 1; i >= 0; i--)
        {
            Collider c = _scratchColliders[i];
            if (!c.IsLive || CarrierOf(c) != rigidbody)
            {
                _scratchColliders.RemoveAt(i);
                continue;
            }
            if (c.PhysicsId == 0)
                c.PhysicsId = _nextId++;
            if (c.Body is { } other && other.Owner != rigidbody)
            {
                if (other.Owner is null)
                    RemoveBody(other);
                else
                    Enqueue(other.Owner);
            }
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    private static Rigidbody? CarrierOf(Collider collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rigidbody = t.SceneObject.GetComponent<Rigidbody>();
            if (rigidbody is { IsLive: true })
                return rigidbody;
        }
        return null;
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        if (body.IsDynamic)
            Dynamic.Add(body);
        Fresh.Add(body);
    }

    /// <summary>Forgets the body a switched-off collider kept, as when its shape changed or it was destroyed.</summary>
    public void DropParked(Collider collider)
    {
        if (collider.Parked is not { } parked)
            return;
        collider.Parked = null;
        parked.Remove();
    }

    /// <summary>Takes a switched-off collider's own body out of the simulation and keeps it on the collider.</summary>
    private void Park(PhysicsBody body, Collider collider)
    {
        TakeOut(body);
        Keep(body, collider);
    }

    private static void Keep(PhysicsBody body, Collider collider)
    {
        body.Park();
        collider.Parked = body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed)
            return;
        TakeOut(body);
        if (body.Owner is { } owner && owner.Body == body)
            owner.Body = null;
        body.Remove();
    }

    /// <summary>Takes a body off the registry's lists.</summary>
    private void TakeOut(PhysicsBody body)
    {
        int index = body.Index;
        PhysicsBody last = _bodies[^1];
        _bodies[index] = last;
        last.Index = index;
        _bodies.RemoveAt(_bodies.Count - 1);
        if (body.IsDynamic)
            Dynamic.Remove(body);
        Fresh.Remove(body);
    }
}
