using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>Something attached to a scene object: data (a renderer, a collider) or behaviour.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public bool IsAttached => _sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public Time Time => Runtime.Time;

    public Log Log => Runtime.Log;

    public RandomSource Random => Runtime.Random;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once Awake has run (or would have, for components without behaviour).</summary>
    internal bool Awakened { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Runtime.Instantiate(prefab, parent);

    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(prefab, position, rotation, parent);

    public void Destroy(SceneObject target) => Runtime.Destroy(target);

    public void Destroy(SceneObject target, float delaySeconds) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target) => Runtime.Destroy(target);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    /// <summary>Called by the lifecycle when the component wakes; behaviours pass it on to Awake.</summary>
    internal virtual void InvokeAwake() { }
}
