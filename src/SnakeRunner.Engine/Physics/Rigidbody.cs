using System.Numerics;
using Jitter2.Dynamics;

namespace SnakeRunner.Engine;

/// <summary>
/// Makes an object and the colliders below it one body of the physics world. A non-kinematic body is
/// simulated (gravity, forces, contacts) and writes its pose back to its transform after every step;
/// a kinematic one follows its transform and pushes simulated bodies out of the way. Values set before
/// the world has picked the body up (a velocity given in Awake, say) apply when it does.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;

    public float Mass
    {
        get => _mass;
        set
        {
            if (value <= 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive.");
            _mass = value;
            Body?.ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
                body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform, never by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is not null)
                PhysicsWorld.Of(Runtime).Enqueue(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } body)
                body.Jitter.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { IsDynamic: true } body ? body.Jitter.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { IsDynamic: true } body)
                body.Jitter.Velocity = value.ToJitter();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { IsDynamic: true } body ? body.Jitter.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { IsDynamic: true } body)
                body.Jitter.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>True while the simulation lets the body rest without integrating it.</summary>
    public bool IsSleeping => Body is { } body && !body.Jitter.IsActive;

    /// <summary>The simulated body; null until the world picks this rigid body up.</summary>
    internal PhysicsBody? Body { get; set; }

    internal bool Queued { get; set; }

    internal bool IsLive => IsActiveAndEnabled && !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>Pushes the body; a kinematic body ignores it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PushForce(force);
                break;
            case ForceMode.Acceleration:
                PushForce(force * _mass);
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Enqueue(this);

    protected override void OnDisable() => PhysicsWorld.Of(Runtime).Enqueue(this);

    /// <summary>Hands what was set before simulation to a freshly made dynamic body.</summary>
    internal void ApplyPending(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = AllowedMotion(_constraints);
        body.Velocity = _velocity.ToJitter();
        body.AngularVelocity = _angularVelocity.ToJitter();
    }

    /// <summary>Turns the forces added since the last step into a change of velocity over the coming frame.</summary>
    internal void ApplyForces(RigidBody body, float deltaTime)
    {
        if (_pendingForce == Vector3.Zero || deltaTime <= 0f)
            return;
        body.Velocity += (_pendingForce * (deltaTime / _mass)).ToJitter();
        _pendingForce = Vector3.Zero;
    }

    /// <summary>Keeps the last simulated velocity so the body resumes with it if it comes back.</summary>
    internal void KeepVelocity(RigidBody body)
    {
        _velocity = body.Velocity.ToNumerics();
        _angularVelocity = body.AngularVelocity.ToNumerics();
    }

    // Forces are summed here and applied over the whole next frame, however many steps Jitter2 splits it into.
    private void PushForce(Vector3 force) => _pendingForce += force;

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionX))
            axes &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionY))
            axes &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionZ))
            axes &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationX))
            axes &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationY))
            axes &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ))
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
