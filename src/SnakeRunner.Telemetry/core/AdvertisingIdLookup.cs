namespace Assets.KPL.Core.Utils;

/// <summary>Asks one platform for the advertising identifier and, once it has named one, answers with it at once.</summary>
internal sealed class AdvertisingIdLookup(IAdvertisingIdPlatform platform)
{
    private string? _advertisingId;

    public IAdvertisingIdPlatform Platform => platform;

    /// <summary>
    /// Calls back at once when the identifier is known; otherwise asks the platform (every such call
    /// asks anew) and calls back with its answer, which may be null.
    /// </summary>
    public void Get(Action<string?> callback)
    {
        if (_advertisingId is not null)
        {
            callback(_advertisingId);
            return;
        }
        platform.RequestAdvertisingIdentifier((advertisingId, _, _) =>
        {
            _advertisingId = advertisingId;
            callback(advertisingId);
        });
    }
}
