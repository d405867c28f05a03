namespace Assets.KPL.Core.Utils;

/// <summary>Obtains the device's advertising identifier once per process; it is never stored on disk.</summary>
public static class AdvertisingIdUtils
{
    private static string? _advertisingId;
    private static IAdvertisingIdPlatform? _platform;

    /// <summary>
    /// Where requests go. Setting it forgets an identifier learnt from the previous platform, since
    /// that identifier belonged to it.
    /// </summary>
    public static IAdvertisingIdPlatform? Platform
    {
        get => _platform;
        set
        {
            _platform = value;
            _advertisingId = null;
        }
    }

    /// <summary>
    /// Calls back at once when the identifier is known; otherwise asks the platform (every such call
    /// asks anew) and calls back with its answer, which may be null.
    /// </summary>
    public static void GetAsyncAdvertisingId(Action<string?> callback)
    {
        if (_advertisingId is not null)
        {
            callback(_advertisingId);
            return;
        }
        IAdvertisingIdPlatform platform = _platform ?? throw new InvalidOperationException("No advertising-identifier platform is set.");
        platform.RequestAdvertisingIdentifier((advertisingId, _, _) =>
        {
            _advertisingId = advertisingId;
            callback(advertisingId);
        });
    }
}
