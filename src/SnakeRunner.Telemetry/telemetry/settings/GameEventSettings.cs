using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using KPL.ProtoConfiguration;
using SnakeRunner.Engine;

namespace KPL.GameEventProto.Settings;

/// <summary>
/// The event service's endpoints and keys, read from the "KPLEventSettingsPrototype" resource. Keys
/// have no values in code: whatever the asset file holds is what ships.
/// </summary>
public sealed class GameEventSettings
{
    private static readonly JsonSerializerOptions FileFormat = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public AppsFlyerVariables? AppsFlyerConfig = new();

    public string EndPointUrlForDevelopment = "";

    public string EndPointUrlForProduction = "";

    public string PrototypeKey = "";

    public string AndroidXAppKey = "";

    public string iOSXAppKey = "";

    [JsonIgnore]
    public string EventEndPoint => EndPointUrlForProduction;

    [JsonIgnore]
    public string XAppKey => AndroidXAppKey;

    /// <summary>The asset from the resources, or null with the reason when it is missing or cannot be read.</summary>
    public static bool TryLoad(ResourceStore resources, [NotNullWhen(true)] out GameEventSettings? settings, [NotNullWhen(false)] out string? problem)
    {
        settings = null;
        BoundedRead read = resources.Read(KPLEventConfigConst.KPLEventSettingsAssetName);
        if (read.Status == BoundedReadStatus.Missing)
        {
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" is missing from {resources.Root}";
            return false;
        }
        if (!read.IsRead)
        {
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" cannot be read ({read.Problem})";
            return false;
        }
        string text = BoundedFile.Text(read.Content!);
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" is empty";
            return false;
        }
        try
        {
            settings = JsonSerializer.Deserialize<GameEventSettings>(text, FileFormat);
        }
        catch (JsonException e)
        {
            // The message names the line and member, never the value, so no key reaches the log.
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" cannot be read (line {e.LineNumber + 1}, {e.Path})";
            return false;
        }
        if (settings is null || settings.EndPointUrlForProduction is null || settings.AndroidXAppKey is null)
        {
            settings = null;
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" lacks the production endpoint or the Android key";
            return false;
        }
        problem = null;
        return true;
    }
}
