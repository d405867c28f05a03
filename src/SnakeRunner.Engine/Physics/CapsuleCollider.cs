using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnakeRunner.Engine;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule given by its centre, radius, total height (caps included) and the axis it runs along,
/// in the object's own space.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        int axis = (int)_direction;
        float radius = Positive(_radius * frame.CrossScale(axis));
        float height = MathF.Abs(_height * frame.Scale[axis]);
        var capsule = new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
        // Jitter2's capsule runs along y; turn it onto the chosen axis.
        Quaternion toAxis = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        shapes.Add(new ColliderPart(this, capsule, frame.Point(_center).ToJitter(), (frame.Rotation * toAxis).ToMatrix()));
    }
}
