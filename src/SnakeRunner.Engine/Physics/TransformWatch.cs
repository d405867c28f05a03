namespace SnakeRunner.Engine;

/// <summary>
/// Hangs on a transform that physics bodies follow and tells the world when it moves, so a step looks
/// only at the bodies whose transforms changed instead of every collider in the scene.
/// </summary>
/// <remarks>
/// A transform calls <see cref="Changed"/> when it turns dirty, and the world reads the pose (making it
/// clean again) whenever it looks, so every move after a look is reported.
/// </remarks>
internal sealed class TransformWatch(PhysicsWorld world, Transform transform)
{
    public Transform Transform { get; } = transform;

    public List<PhysicsBody> Bodies { get; } = new();

    /// <summary>Set while the watch waits in the world's list of moved transforms.</summary>
    public bool Pending { get; set; }

    public void Changed()
    {
        if (Pending)
            return;
        Pending = true;
        world.TransformChanged(this);
    }

    /// <summary>Adds the body to the transform's watch, hanging <paramref name="spare"/> (or a new one) there when it has none.</summary>
    public static TransformWatch Attach(PhysicsWorld world, Transform transform, PhysicsBody body, TransformWatch? spare = null)
    {
        TransformWatch watch = transform.Watch ??= spare ?? new TransformWatch(world, transform);
        watch.Bodies.Add(body);
        return watch;
    }

    public void Detach(PhysicsBody body)
    {
        Bodies.Remove(body);
        if (Bodies.Count == 0 && Transform.Watch == this)
            Transform.Watch = null;
    }
}
