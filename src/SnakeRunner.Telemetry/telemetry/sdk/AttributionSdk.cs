namespace KPL.GameEventProto;

/// <summary>
/// The install-attribution SDK as the desktop has it: it keeps what it is told and sends nothing,
/// and it has no device id, so events carry an empty "apps_flyer_id".
/// </summary>
public sealed class AttributionSdk
{
    public bool IsDebug { get; private set; }

    public bool IsStarted { get; private set; }

    public string? CustomerUserId { get; private set; }

    /// <summary>Whether the SDK was given a developer key; the key itself is not kept.</summary>
    public bool HasDevKey { get; private set; }

    public string? AppId { get; private set; }

    public void SetIsDebug(bool isDebug) => IsDebug = isDebug;

    public void InitSDK(string devKey, string appId)
    {
        HasDevKey = !string.IsNullOrEmpty(devKey);
        AppId = appId;
    }

    public void SetCustomerUserId(string id) => CustomerUserId = id;

    public void StartSDK() => IsStarted = true;

    public string? GetAppsFlyerId() => null;
}
