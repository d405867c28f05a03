using System.Collections.Concurrent;
using System.Reflection;

namespace SnakeRunner.Engine;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides, found once per type, so the frame loop
/// calls Update and LateUpdate only where there is something to run.
/// </summary>
internal static class BehaviourOverrides
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Cache = new();

    public static (bool Update, bool LateUpdate) Of(Type type) => Cache.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
