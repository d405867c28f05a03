using System.Text.Json;
using System.Text.Json.Serialization;

namespace KPL.GameEventProto.Settings;

/// <summary>The install-attribution service's keys; the shipped values live in the settings asset only.</summary>
public sealed class AppsFlyerVariables
{
    public string? AppsFlyerDevKey;

    public string AppleAppId = "";

    /// <summary>Fields of the asset's record that this game does not know.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? UnknownFields;
}
