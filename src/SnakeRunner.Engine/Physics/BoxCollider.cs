/*
 * Turns a centre and size into one Jitter2 box: the setters store values and call ShapeChanged,
 * and BuildShapes reads them when a body is built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnakeRunner.Engine;

/// <summary>A box given by its centre and full size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // Mirrored or flat sizes stay valid: size (2, 0, -1) at scale 1 becomes (2, 0.0001, 1).
        var box = new BoxShape(Positive(_size * frame.Scale).ToJitter());
        shapes.Add(new ColliderPart(this, box, frame.Point(_center).ToJitter(), frame.Rotation.ToMatrix()));
    }
}
