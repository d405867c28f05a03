using System.Runtime.CompilerServices;
using SnakeRunner.Engine;

namespace Assets.KPL.Core.Utils;

/// <summary>
/// Obtains the device's advertising identifier once per process; it is never stored on disk. A
/// runtime may be given a platform of its own, which then answers for that runtime alone, so games
/// side by side in one process (tests) never hear each other's identifier.
/// </summary>
public static class AdvertisingIdUtils
{
    private static readonly ConditionalWeakTable<Runtime, AdvertisingIdLookup> ByRuntime = new();
    private static AdvertisingIdLookup? _process;

    /// <summary>
    /// Where the process's requests go. Setting it forgets an identifier learnt from the previous
    /// platform, since that identifier belonged to it.
    /// </summary>
    public static IAdvertisingIdPlatform? Platform
    {
        get => _process?.Platform;
        set => _process = value is null ? null : new AdvertisingIdLookup(value);
    }

    /// <summary>
    /// Calls back at once when the identifier is known; otherwise asks the platform (every such call
    /// asks anew) and calls back with its answer, which may be null.
    /// </summary>
    public static void GetAsyncAdvertisingId(Action<string?> callback) =>
        (_process ?? throw new InvalidOperationException("No advertising-identifier platform is set.")).Get(callback);

    /// <summary>Gives the runtime a platform of its own, forgetting what an earlier one of its own answered.</summary>
    public static void SetPlatform(Runtime runtime, IAdvertisingIdPlatform platform) =>
        ByRuntime.AddOrUpdate(runtime, new AdvertisingIdLookup(platform));

    /// <summary>
    /// Like <see cref="GetAsyncAdvertisingId(Action{string?})"/> for one runtime: its own platform
    /// answers when it has one, else the process's; with neither, the desktop answers on one of the
    /// runtime's own frames.
    /// </summary>
    public static void GetAsyncAdvertisingId(Runtime runtime, Action<string?> callback)
    {
        if (!ByRuntime.TryGetValue(runtime, out AdvertisingIdLookup? lookup))
            lookup = _process ?? ByRuntime.GetValue(runtime, static r => new AdvertisingIdLookup(new DesktopAdvertisingIdPlatform(r.Routines)));
        lookup.Get(callback);
    }
}
