namespace KPL.GameEventProto.Settings;

/// <summary>The install-attribution service's keys; the shipped values live in the settings asset only.</summary>
public sealed class AppsFlyerVariables
{
    public string? AppsFlyerDevKey;

    public string AppleAppId = "";
}
