using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>
/// One Jitter2 body and the colliders it carries: a single collider moved by its transform (a static
/// body to Jitter2), or a <see cref="Rigidbody"/> with the colliders below it. It remembers its pose
/// before and after the current step, which the contact search sweeps between.
/// </summary>
internal sealed class PhysicsBody
{
    private const int GroundPartnerRoom = 32;

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    // Off its transform while parked: a parked body does not follow it, so its moves are not reported.
    private TransformWatch _watch;
    private bool _watching = true;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation;

    public PhysicsBody(PhysicsWorld owner, World world, Transform transform, Rigidbody? rigidbody)
    {
        _world = world;
        _physics = owner;
        Transform = transform;
        Owner = rigidbody;
        _watch = TransformWatch.Attach(owner, transform, this);
        Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        // Bodies keep their speed in flight, as game code expects; only spinning dies down.
        Jitter.Damping = (0f, Jitter.Damping.Item2);
    }

    public RigidBody Jitter { get; }

    public Transform Transform { get; }

    public Rigidbody? Owner { get; }

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    public List<Collider> Colliders { get; } = new();

    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>Where Jitter2's body origin (the centre of mass) sits in the transform's unscaled frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>The lossy scale the shapes were built for.</summary>
    public Vector3 BuiltScale { get; private set; }

    public JVector Position;
    public JQuaternion Orientation;
    public JVector PreviousPosition;
    public JQuaternion PreviousOrientation;

    /// <summary>Velocity over the last step, used for the relative velocity of contacts.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>True while the body is on the world's list of bodies whose contacts are looked at this step.</summary>
    public bool Moved { get; set; }

    /// <summary>True when the move from the previous pose is a path to sweep, false for a jump (new, teleported).</summary>
    public bool Swept { get; set; }

    /// <summary>True once the body left the simulation, for good or while it is parked.</summary>
    public bool Removed => _removed || Parked;

    /// <summary>
    /// True while the body waits out of the simulation, shapes and all, for its collider to be switched
    /// on again: a crowd's members hand the head's collider on at every hit, and a parked body comes
    /// back without building anything.
    /// </summary>
    public bool Parked { get; private set; }

    private bool _removed;

    /// <summary>Place in the world's body list, for removal without a search.</summary>
    public int Index { get; set; }

    public bool IsKinematic => Jitter.MotionType == MotionType.Kinematic;

    /// <summary>Rebuilds Jitter2's shapes for <paramref name="colliders"/> at the transform's current pose.</summary>
    public void Build(List<Collider> colliders, Log log)
    {
        foreach (Collider c in Colliders)
        {
            if (c.Body == this)
                c.Body = null;
        }
        Colliders.Clear();
        Shapes.Clear();
        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        Jitter.MotionType = Owner is null ? MotionType.Static : Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

        Quaternion rotation = Transform.Rotation;
        Quaternion inverse = Quaternion.Inverse(rotation);
        Vector3 origin = Transform.Position;
        foreach (Collider c in colliders)
        {
            if (IsDynamic && c.IsConcave)
            {
                log.Warning($"A simulated body cannot carry the triangle mesh of '{c.Name}'; mark it convex or make the body kinematic.");
                continue;
            }
            Transform t = c.Transform;
            var frame = new ShapeFrame(Vector3.Transform(t.Position - origin, inverse), Quaternion.Normalize(inverse * t.Rotation), t.LossyScale);
            int count = Shapes.Count;
            try
            {
                c.BuildShapes(frame, Shapes);
            }
            catch (Exception e)
            {
                // Bad geometry (a flat convex mesh, a broken index list) leaves that collider out, not the world.
                Shapes.RemoveRange(count, Shapes.Count - count);
                log.Exception(e, $"Shapes of {c.GetType().Name} on '{c.Name}'");
                continue;
            }
            c.Body = this;
            Colliders.Add(c);
            // Ground touches whatever lands or rests on it; it gets that room now, as it is built, not during play.
            if (c.IsConcave)
                c.Partners.EnsureCapacity(GroundPartnerRoom);
        }
        CenterOfMass = IsDynamic ? ShiftToCenterOfMass() : Vector3.Zero;
        if (Shapes.Count > 0)
            Jitter.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
        if (Owner is not null)
            ApplyMass();
        BuiltScale = Transform.LossyScale;

        Position = (origin + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        Orientation = rotation.ToJitter();
        PreviousPosition = Position;
        PreviousOrientation = Orientation;
        Jitter.Position = Position;
        Jitter.Orientation = Orientation;
        RememberWrittenPose();
        Swept = false;
    }

    /// <summary>
    /// Takes over the pose history of the body this one replaces, so a collider rebuilt while it moves
    /// still has the path it moved along swept.
    /// </summary>
    public void InheritMotion(PhysicsBody old)
    {
        Position = old.Position;
        Orientation = old.Orientation;
        PreviousPosition = old.PreviousPosition;
        PreviousOrientation = old.PreviousOrientation;
        Swept = old.Swept;
        Velocity = old.Velocity;
        Jitter.Position = Position;
        Jitter.Orientation = Orientation;
        // The transform may have moved since the old body last looked; look again at the next step.
        _watch.Changed();
    }

    public void ApplyMass()
    {
        if (Owner is not null && Jitter.MotionType == MotionType.Dynamic)
            Jitter.SetMassInertia(Owner.Mass);
    }

    /// <summary>Reads the transform of a body that follows it; true when it moved since the last step.</summary>
    public bool FollowTransform(float deltaTime)
    {
        Quaternion rotation = Transform.Rotation;
        JVector position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        JQuaternion orientation = rotation.ToJitter();
        if (position == Position && orientation == Orientation)
            return false;
        Position = position;
        Orientation = orientation;
        Velocity = deltaTime > 0f ? (Position - PreviousPosition).ToNumerics() / deltaTime : Vector3.Zero;
        if (Jitter.MotionType == MotionType.Kinematic && deltaTime > 0f)
        {
            // A kinematic body reaches its new pose by moving, so it pushes what lies in its way.
            Jitter.Velocity = Velocity.ToJitter();
            Jitter.AngularVelocity = AngularVelocity(PreviousOrientation, Orientation, deltaTime);
        }
        else
        {
            Teleport();
        }
        return true;
    }

    /// <summary>Puts a kinematic body exactly on the pose it was steered to during the step, and stops it there.</summary>
    public void SnapToPose()
    {
        if (Jitter.Position != Position || Jitter.Orientation != Orientation)
            Teleport();
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
    }

    /// <summary>Ends a step: the pose reached is where the next one starts from.</summary>
    public void Settle()
    {
        Moved = false;
        Swept = false;
        PreviousPosition = Position;
        PreviousOrientation = Orientation;
        if (!IsDynamic)
            Velocity = Vector3.Zero;
    }

    /// <summary>True when the game moved a simulated body's transform since the world last wrote it.</summary>
    public bool TransformWasMoved() => Transform.Position != _writtenPosition || Transform.Rotation != _writtenRotation;

    /// <summary>Moves a simulated body to where the game put its transform.</summary>
    public void TakeTransformPose()
    {
        Quaternion rotation = Transform.Rotation;
        Position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        Orientation = rotation.ToJitter();
        PreviousPosition = Position;
        PreviousOrientation = Orientation;
        Teleport();
        RememberWrittenPose();
    }

    /// <summary>Takes the simulated pose; true when the body moved during the step.</summary>
    public bool ReadSimulatedPose()
    {
        Position = Jitter.Position;
        Orientation = Jitter.Orientation;
        Velocity = Jitter.Velocity.ToNumerics();
        return Position != PreviousPosition || Orientation != PreviousOrientation;
    }

    /// <summary>Writes the simulated pose to the transform.</summary>
    public void WriteTransform()
    {
        Quaternion rotation = Orientation.ToNumerics();
        Transform.SetPositionAndRotation(Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation), rotation);
        RememberWrittenPose();
    }

    /// <summary>Takes the shapes out of the world and keeps them, with the body, for <see cref="Unpark"/>.</summary>
    public void Park()
    {
        if (Removed)
            return;
        Parked = true;
        StopWatching();
        foreach (Collider c in Colliders)
        {
            if (c.Body == this)
                c.Body = null;
        }
        foreach (RigidBodyShape shape in Shapes)
            Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Puts the kept shapes back into the world at the transform's current pose, as a new body stands.</summary>
    public void Unpark()
    {
        if (!Parked)
            return;
        Parked = false;
        if (!_watching)
        {
            // The same watch goes back on, so switching a kept collider on builds nothing.
            _watch = TransformWatch.Attach(_physics, Transform, this, _watch);
            _watching = true;
        }
        foreach (Collider c in Colliders)
            c.Body = this;
        foreach (RigidBodyShape shape in Shapes)
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Quaternion rotation = Transform.Rotation;
        Position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        Orientation = rotation.ToJitter();
        PreviousPosition = Position;
        PreviousOrientation = Orientation;
        Velocity = Vector3.Zero;
        Teleport();
        RememberWrittenPose();
        Swept = false;
    }

    public void Remove()
    {
        if (_removed)
            return;
        _removed = true;
        Parked = false;
        StopWatching();
        Owner?.KeepVelocity(Jitter);
        foreach (Collider c in Colliders)
        {
            if (c.Body == this)
                c.Body = null;
        }
        Colliders.Clear();
        Shapes.Clear();
        _world.Remove(Jitter);
    }

    private void StopWatching()
    {
        if (!_watching)
            return;
        _watch.Detach(this);
        _watching = false;
    }

    private void Teleport()
    {
        Jitter.Position = Position;
        Jitter.Orientation = Orientation;
        // Static shapes sit still in the tree; refresh them so queries find them where they are now.
        foreach (RigidBodyShape shape in Shapes)
            _world.DynamicTree.Update(shape);
    }

    private void RememberWrittenPose()
    {
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }

    /// <summary>Moves the shapes so Jitter2's body origin is the centre of mass, which it rotates about.</summary>
    private Vector3 ShiftToCenterOfMass()
    {
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (RigidBodyShape shape in Shapes)
        {
            shape.CalculateMassInertia(out _, out JVector com, out float mass);
            total += mass;
            weighted += com.ToNumerics() * mass;
        }
        if (total <= 0f)
            return Vector3.Zero;
        Vector3 center = weighted / total;
        foreach (RigidBodyShape shape in Shapes)
        {
            if (shape is ColliderPart part)
                part.Translation -= center.ToJitter();
        }
        return center;
    }

    private static JVector AngularVelocity(JQuaternion from, JQuaternion to, float deltaTime)
    {
        JQuaternion delta = to * JQuaternion.Conjugate(from);
        if (delta.W < 0f)
            delta = JQuaternion.Multiply(delta, -1f);
        var axis = new JVector(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
            return JVector.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / (sin * deltaTime));
    }
}
