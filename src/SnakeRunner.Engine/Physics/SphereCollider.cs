using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnakeRunner.Engine;

/// <summary>A sphere given by its centre and radius in the object's own space; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        var sphere = new SphereShape(Positive(_radius * frame.MaxScale));
        shapes.Add(new ColliderPart(this, sphere, frame.Point(_center).ToJitter(), frame.Rotation.ToMatrix()));
    }
}
