using System.Collections.Concurrent;
using System.Reflection;

namespace SnakeRunner.Engine;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides, found once per type, so the frame loop
/// calls Update and LateUpdate only where there is something to run, and physics looks for the
/// contacts of a pair only when a behaviour of either object hears of them.
/// </summary>
internal static class BehaviourOverrides
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> ContactCache = new();

    public static (bool Update, bool LateUpdate) Of(Type type) => Cache.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    /// <summary>True when the type overrides the contact-begin or trigger-enter call.</summary>
    public static bool HearsContacts(Type type) => ContactCache.GetOrAdd(type, static t =>
        Overrides(t, "OnContactBegin", typeof(Contact)) || Overrides(t, "OnTriggerEnter", typeof(Collider)));

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Behaviour);
}
