/*
 * Holds the parent and child links of the scene tree and converts between local and world space.
 * The local position, rotation and scale are the stored truth; the world matrix, rotation and
 * scale are caches that UpdateWorld rebuilds from the parent when a getter needs them. Setters for
 * world values translate into local ones, and a change of local values reaches MarkDirty, which
 * invalidates this transform and its descendants. The scheme depends on one rule: a transform with
 * a clean cache has only clean ancestors. SetParent is the central operation on the tree and
 * reports to the owning SceneObject.
 */
using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived on demand and cached until something up the chain moves.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// The order of this list is the sibling order. SetParent and DetachFromParent change it
    /// together with the child's Parent, and the two must stay in step.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    /// <summary>
    /// Kept apart from _worldDirty so that reading a position or rotation does not cost a matrix
    /// inversion; only WorldToLocalMatrix pays for that.
    /// </summary>
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Set while physics bodies follow this transform; told when its world pose may have changed.</summary>
    internal TransformWatch? Watch { get; set; }

    public string Name => SceneObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized because the matrix built from it in UpdateWorld is a pure rotation only
            // for a unit quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // The Engine prefix picks the helper type; plain Rotation would mean this class's own
        // property.
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        // The value is taken into the parent's space, so the parent's rotation and scale are
        // undone as well as its position.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the wanted rotation, in that order.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Has to come before the test, since rebuilding the world matrix is what marks the
            // inverse as outdated.
            UpdateWorld();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Right
    {
        get => Rotation.Rotate(Vector3.UnitX);
        // The result depends on value alone, so any roll the transform had about this axis is
        // lost. The Up and Forward setters replace the whole rotation in the same way.
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Rotation.Rotate(Vector3.UnitY);
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Rotation.Rotate(Vector3.UnitZ);
        set => Rotation = Engine.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a local direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Rotation.Rotate(localDirection);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Quaternion.Inverse(Rotation).Rotate(worldDirection);

    /// <summary>Turns local vectors into world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = Engine.Rotation.LookRotation(worldTarget - Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// A Self translation is turned by the rotation but not scaled: with a scale of 3, moving by 2
    /// covers 2 world units, not 6.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Engine.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right-hand factor acts first. Putting delta on the right
        // turns about the transform's own axes, on the left about the world's.
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = Engine.Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the point and adds it back. With the point at (1,0,0), a position
        // of (3,0,0) and 180 degrees about Y, the offset (2,0,0) becomes (-2,0,0) and the position
        // (-1,0,0).
        Position = point + delta.Rotate(Position - point);
        Rotation = delta * Rotation;
    }

    /// <summary>
    /// Moves this transform under another. With <paramref name="worldPositionStays"/> the world pose is
    /// kept and the local values change; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too. A
        // loop in the chain would make every walk up the parents endless.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }
        Vector3 position = default;
        Quaternion rotation = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            // Read before the links change, because the getters work through the current Parent.
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }
        // Also taken under the old parent; OnParentChanged compares it with the state under the
        // new one.
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(wasActive);
        if (worldPositionStays)
        {
            // These setters now convert against the new parent. Scale is divided per axis: a world
            // scale of 6 under a parent of scale 2 becomes a local 3.
            Position = position;
            Rotation = rotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty();
        }
    }

    /// <summary>
    /// A child is looked up among its siblings, a root among the scene's roots; without a scene the
    /// answer is 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        // The count is taken after the removal, so the largest index means last. With three
        // children, an index of 9 is clamped to 2 and the transform ends up behind the other two.
        Parent._children.Insert(Mathf.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated name path such as "EndPlatform/Particles_Confettis".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (Range segment in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[segment];
            // Empty segments are skipped, so doubled, leading or trailing slashes do not matter,
            // and a path of slashes alone yields this transform.
            if (name.IsEmpty)
                continue;
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (name.SequenceEqual(child.Name))
                {
                    // The first child of that name is final. If two children are called A and only
                    // the second has a child B, "A/B" finds nothing.
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk begins with this transform, so it counts as a child of itself.
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Only cuts the link. Unlike SetParent with null, it does not call OnParentChanged or mark the
    /// cached world pose dirty.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        if (_worldDirty)
        {
            // Children of a dirty transform are dirty already, since reading one cleans its parents first.
            return;
        }
        _worldDirty = true;
        _inverseDirty = true;
        // Reached only when a clean cache turns dirty, so several moves with no world read in
        // between give a single notice.
        Watch?.Changed();
        foreach (Transform child in _children)
            child.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        // Scale, rotation and translation composed in place: the same numbers as multiplying the three matrices.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        // Vectors are rows here, so each row of the matrix is one local axis and takes that axis's
        // scale. A scale of 2 on X doubles the first row only.
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        if (Parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // With row vectors the child's matrix comes first, while the quaternions below put the
            // parent first; both apply the local part before the parent's. Reading the parent's
            // properties also brings its cache up to date, which keeps ancestors of a clean
            // transform clean.
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Normalized again so that rounding errors do not build up along a deep chain.
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// A divisor of almost zero returns a unchanged instead of an infinity or NaN: 6 by 2 gives 3,
    /// 6 by 0 gives 6.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}

/// <summary>Whether a translation or rotation is expressed in local or world axes.</summary>
public enum Space
{
    /// <summary>
    /// World is the enum's zero value, although Translate and Rotate use Self when no space is
    /// given.
    /// </summary>
    World,
    Self,
}
