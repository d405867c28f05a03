/*
 * Builds one node of a scene tree and keeps its state in step with the runtime services that watch
 * it. The parent and child links live in the node's Transform, so active state, scene membership
 * and the searches up or down the tree all walk from Transform to SceneObject and back. Tag
 * changes pass to the runtime's TagIndex, while new components and changes of effective activity
 * pass to its Lifecycle. Those changes are found by comparing ActiveInHierarchy before and after a
 * step, so the earlier value has to be read first.
 */
using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and the components
/// attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = TagIndex.Untagged;

    /// <summary>Creates an object at the root of the runtime's active scene, or under a parent.</summary>
    public SceneObject(Runtime runtime, string name = "SceneObject", Transform? parent = null)
    {
        Runtime = runtime;
        // TagIndex sorts and binary-searches its lists by this id, so it must not change while the
        // object is indexed.
        InstanceId = runtime.NextInstanceId();
        Name = name;
        Transform = new Transform(this);
        // An object made while the lifecycle is constructing starts as not constructed and is
        // handed over for tracking; otherwise it counts as constructed at once. OnParentChanged
        // reads this flag, so it is set before any parenting.
        IsConstructed = !runtime.Lifecycle.IsConstructing;
        if (!IsConstructed)
            runtime.Lifecycle.TrackConstructed(this);
        if (parent is null)
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            // Taking the parent's scene before SetParent means the scene comparison in
            // OnParentChanged finds nothing to move.
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public Runtime Runtime { get; }

    /// <summary>A number no other object of this runtime has.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_tag, value))
                return;
            // The old tag is kept because Retag needs it to find the list that still holds this
            // object, and by then the field has the new one.
            string previous = _tag;
            _tag = value;
            Runtime.Tags.Retag(this, previous, value);
        }
    }

    /// <summary>Layer index; <see cref="Layers"/> turns names into indices.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up to the root, so the cost grows with depth; one inactive ancestor makes the
    /// result false, and a root depends on its own flag alone.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the scene has woken this object (its components got Awake when active).</summary>
    internal bool IsConstructed { get; set; }

    public ListView<Component> Components => new(_components);

    /// <summary>
    /// Case-sensitive: "Player" does not match "player", and a null argument gives false.
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        // Under an inactive parent the flag changes but effective activity stays false, so the
        // lifecycle is not told. When the two values differ, !wasActive is the new state.
        if (wasActive != ActiveInHierarchy)
            Runtime.Lifecycle.ActiveChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere; it wakes at once when this object is live.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"Component {component.GetType().Name} is attached to '{component.SceneObject.Name}' already.");
        // The component gets its owner and joins the list before the lifecycle hears of it, so
        // code run from that call can already find it here.
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            // T may be an interface, as the constraint is only class. Destroyed components still
            // in the list are passed over, and the earliest attached match wins.
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets the child and parent searches gather many objects into
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes its descendants inactive too, so the whole branch can be
        // skipped.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            // Skips this object but keeps climbing, since an inactive child may have an active
            // parent whose components still count.
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            T? found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                t.SceneObject.GetComponents(results);
        }
        return results.ToArray();
    }

    public SceneObject CreateChild(string name) => new(Runtime, name, Transform);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// The caller passes the activity from before the parent changed, as it can't be worked out
    /// afterwards.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (Transform.Parent is { } parent && parent.SceneObject.Scene != Scene)
            MoveToScene(parent.SceneObject.Scene);
        if (Transform.Parent is null)
            Scene.AddRoot(this);
        else
            Scene.RemoveRoot(this);
        bool isActive = ActiveInHierarchy;
        // Objects not yet constructed get no activity notice from reparenting.
        if (isActive != wasActive && IsConstructed)
            Runtime.Lifecycle.ActiveChanged(this, isActive);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is null)
        {
            // Must run before SetSceneRecursive, which overwrites the only reference to the old
            // scene held here.
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    /// <summary>
    /// Each descendant stores its own Scene, and TagIndex.Find checks whether that scene is loaded,
    /// so the whole subtree has to be updated.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;

    /// <summary>Convenience for the object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
