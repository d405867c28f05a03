using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>What a contact-begin call tells: the other collider and where the two met.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;
}
