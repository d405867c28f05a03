using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// An object template: a factory that builds a fresh hierarchy each time it is instantiated.
/// The components of the new hierarchy wake only after the whole hierarchy is built.
/// </summary>
public sealed class Prefab
{
    private readonly Action<SceneObject> _build;

    public Prefab(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Runtime runtime, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        var root = new SceneObject(runtime, Name, parent);
        if (position is { } p)
        {
            if (worldSpace)
                root.Transform.Position = p;
            else
                root.Transform.LocalPosition = p;
        }
        if (rotation is { } r)
        {
            if (worldSpace)
                root.Transform.Rotation = r;
            else
                root.Transform.LocalRotation = r;
        }
        _build(root);
        return root;
    }

    public override string ToString() => Name;
}
