namespace SnakeRunner.Engine;

/// <summary>
/// The services of one runtime, one per type: what parts of a game far apart need to find (its
/// controller, its sound player) without a class-wide instance that a second runtime in the same
/// process would share. Used from the runtime's own thread, as its scenes are.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Makes <paramref name="service"/> the runtime's <typeparamref name="T"/>, in place of any earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? service) ? (T)service : null;

    /// <summary>
    /// Takes <paramref name="service"/> away if it is still the registered <typeparamref name="T"/>: a
    /// service that leaves after its successor registered must not take the successor with it.
    /// </summary>
    public bool Remove<T>(T service) where T : class =>
        _services.TryGetValue(typeof(T), out object? current) && ReferenceEquals(current, service) && _services.Remove(typeof(T));
}
