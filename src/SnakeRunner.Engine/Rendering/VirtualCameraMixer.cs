using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A mixing camera: after the updates of every frame it poses each active child virtual camera and
/// gives their weighted blend (positions averaged by weight, rotations blended by weight) to
/// <see cref="Output"/>, the real camera. The mixer's own transform stays put, since the child cameras
/// hang under it and would otherwise be dragged along by their own blend.
/// </summary>
[DesignerOnly]
public sealed class VirtualCameraMixer : Behaviour
{
    private readonly List<VirtualCamera> _children = new();
    private float[] _weights = Array.Empty<float>();

    /// <summary>The transform that shows the mixed pose, usually the real camera's.</summary>
    public Transform? Output { get; set; }

    /// <summary>The pose of the last mix.</summary>
    public Vector3 MixedPosition { get; private set; }

    public Quaternion MixedRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The child virtual cameras, in child order.</summary>
    public IReadOnlyList<VirtualCamera> ChildCameras
    {
        get
        {
            RefreshChildren();
            return _children;
        }
    }

    public float GetWeight(int index)
    {
        RefreshChildren();
        return _weights[index];
    }

    public void SetWeight(int index, float weight)
    {
        RefreshChildren();
        _weights[index] = weight;
    }

    protected override void LateUpdate() => Mix(Time.DeltaTime);

    /// <summary>Poses the active children and applies their blend; nothing moves when no active child has weight.</summary>
    public void Mix(float deltaTime)
    {
        RefreshChildren();
        Vector3 position = Vector3.Zero;
        Vector4 rotation = Vector4.Zero;
        Quaternion first = Quaternion.Identity;
        float total = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            VirtualCamera child = _children[i];
            float w = _weights[i];
            if (w <= 0f || !child.SceneObject.ActiveInHierarchy)
                continue;
            child.UpdatePose(deltaTime);
            Quaternion q = child.Transform.Rotation;
            if (total == 0f)
                first = q;
            else if (Quaternion.Dot(first, q) < 0f)
                q = Quaternion.Negate(q); // q and -q are one rotation; blend along the shorter way
            position += child.Transform.Position * w;
            rotation += new Vector4(q.X, q.Y, q.Z, q.W) * w;
            total += w;
        }
        if (total <= 0f)
            return;
        position /= total;
        Quaternion mixed = Quaternion.Normalize(new Quaternion(rotation.X, rotation.Y, rotation.Z, rotation.W));
        MixedPosition = position;
        MixedRotation = mixed;
        Output?.SetPositionAndRotation(position, mixed);
    }

    private void RefreshChildren()
    {
        // Child cameras are set up with the scene; the list is rebuilt only when they differ, so frames stay allocation-free.
        Transform own = Transform;
        int count = 0;
        bool same = true;
        for (int i = 0; i < own.ChildCount; i++)
        {
            if (own.GetChild(i).SceneObject.GetComponent<VirtualCamera>() is not { } camera)
                continue;
            same &= count < _children.Count && _children[count] == camera;
            count++;
        }
        if (same && count == _children.Count)
            return;
        _children.Clear();
        for (int i = 0; i < own.ChildCount; i++)
        {
            if (own.GetChild(i).SceneObject.GetComponent<VirtualCamera>() is { } camera)
                _children.Add(camera);
        }
        Array.Resize(ref _weights, _children.Count);
    }
}
