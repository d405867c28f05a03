using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnakeRunner.Engine;

/// <summary>
/// The base of every collider: a shape on an object that touches others or is a trigger volume.
/// It takes part in physics while it is enabled on an active object; the physics world picks up
/// every change at its next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body that carries this collider, or null for a collider moved by its transform.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The body this collider is simulated in; null while it takes no part.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>
    /// Keeps the collider's body, built in advance, while it is switched off, so switching it on again
    /// builds nothing: for a collider that is switched on and off during play, like the one a crowd
    /// hands to its new head at every hit. A collider carried by a rigid body is rebuilt as before.
    /// </summary>
    public bool KeepBodyWhenOff
    {
        get => _keepBodyWhenOff;
        set
        {
            _keepBodyWhenOff = value;
            // Such a collider goes wherever the play goes (through jump zones, onto landings), so it
            // gets room for many partners at once rather than growing its list on the way.
            if (value)
                Partners.EnsureCapacity(KeptPartnerRoom);
        }
    }

    private const int KeptPartnerRoom = 16;
    private bool _keepBodyWhenOff;

    /// <summary>The collider's own body, kept out of the simulation while the collider is switched off.</summary>
    internal PhysicsBody? Parked { get; set; }

    /// <summary>Small number that names this collider in pair keys; given at first registration.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Set while the collider waits in the world's queue of changes.</summary>
    internal bool Queued { get; set; }

    /// <summary>
    /// The colliders this one touches or overlaps now; room for many from the start, so neither a
    /// pickup's first touch nor a broken wall's bricks tumbling against each other and the walls
    /// beside them grow the list during play.
    /// </summary>
    internal List<Collider> Partners { get; } = new(16);

    /// <summary>True while the collider may touch anything: enabled, on an active object, not destroyed.</summary>
    internal bool IsLive => IsActiveAndEnabled && !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>
    /// Adds this collider's shapes to <paramref name="shapes"/> in a body's frame, where a point p of the
    /// collider's own unscaled space lands at <c>frame.Translation + frame.Rotation * (frame.Scale * p)</c>.
    /// </summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes);

    /// <summary>Concave geometry cannot be carried by a simulated body.</summary>
    internal virtual bool IsConcave => false;

    protected sealed override void OnEnable() => PhysicsWorld.Of(Runtime).Enqueue(this);

    protected sealed override void OnDisable() => PhysicsWorld.Of(Runtime).Enqueue(this);

    // A collider destroyed while switched off still has its kept body to give back.
    protected sealed override void OnDestroy()
    {
        if (Parked is not null)
            PhysicsWorld.Of(Runtime).Enqueue(this);
    }

    /// <summary>Asks the world to rebuild this collider's shapes at its next step.</summary>
    protected void ShapeChanged()
    {
        if (!IsAttached)
            return;
        if (Body is not null)
            PhysicsWorld.Of(Runtime).Enqueue(this);
        else if (Parked is not null)
            PhysicsWorld.Of(Runtime).DropParked(this);
    }

    /// <summary>A size along an axis that Jitter2 accepts: never zero or negative.</summary>
    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);

    internal static Vector3 Positive(Vector3 value) => new(Positive(value.X), Positive(value.Y), Positive(value.Z));
}
