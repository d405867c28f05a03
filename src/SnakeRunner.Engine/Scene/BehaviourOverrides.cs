using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

    public static (bool Update, bool LateUpdate) Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!Cache.TryGetValue(type, out (bool Update, bool LateUpdate) overrides))
            overrides = Cache.GetOrAdd(type, (Overrides(type, "Update"), Overrides(type, "LateUpdate")));
        return overrides;
    }

    /// <summary>True when the type overrides the contact-begin or trigger-enter call.</summary>
    public static bool HearsContacts([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!ContactCache.TryGetValue(type, out bool hears))
            hears = ContactCache.GetOrAdd(type, Overrides(type, "OnContactBegin", typeof(Contact)) || Overrides(type, "OnTriggerEnter", typeof(Collider)));
        return hears;
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Behaviour);
}
