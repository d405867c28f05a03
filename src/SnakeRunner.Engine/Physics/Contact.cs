using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// What a contact-begin call tells: the other collider, where the two met, the normal pointing from
/// the other collider towards this one, and this side's velocity relative to the other's.
/// </summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;

    public Transform OtherTransform => Other.Transform;

    public string OtherTag => Other.Tag;
}
