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
    public AppsFlyerVariables? AppsFlyerConfig = new();

    public string EndPointUrlForDevelopment = "";

    public string EndPointUrlForProduction = "";

    public string PrototypeKey = "";

    public string AndroidXAppKey = "";

    public string iOSXAppKey = "";

    /// <summary>Fields of the asset that this game does not know; only their names are ever reported.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? UnknownFields;

    [JsonIgnore]
    public string EventEndPoint => EndPointUrlForProduction;

    [JsonIgnore]
    public string XAppKey => AndroidXAppKey;

    /// <summary>The asset from the resources, or null with the reason when it is missing or cannot be read.</summary>
    public static bool TryLoad(ResourceStore resources, Log log, [NotNullWhen(true)] out GameEventSettings? settings, [NotNullWhen(false)] out string? problem)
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
            settings = JsonSerializer.Deserialize(text, GameEventSettingsFormat.Default.GameEventSettings);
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
        // A line break in a key or URL would end its header early and start one of its own on the wire.
        if (settings.FirstWithControlCharacter() is { } name)
        {
            settings = null;
            problem = $"the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" holds a control character (CR, LF, NUL or another) in {name}";
            return false;
        }
        List<string> unknown = settings.UnknownFieldNames();
        if (unknown.Count > 0)
            log.Warning($"Telemetry: the settings asset \"{KPLEventConfigConst.KPLEventSettingsAssetName}\" has fields this game does not know, which are ignored: {string.Join(", ", unknown)}.");
        problem = null;
        return true;
    }

    /// <summary>Whether the text holds a C0 or C1 control character or DEL.</summary>
    public static bool HasControlCharacter(string? text) =>
        text is not null && (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || text.AsSpan().IndexOfAnyInRange('\u007f', '\u009f') >= 0);

    private string? FirstWithControlCharacter()
    {
        (string Name, string? Value)[] fields =
        [
            (nameof(EndPointUrlForDevelopment), EndPointUrlForDevelopment),
            (nameof(EndPointUrlForProduction), EndPointUrlForProduction),
            (nameof(PrototypeKey), PrototypeKey),
            (nameof(AndroidXAppKey), AndroidXAppKey),
            (nameof(iOSXAppKey), iOSXAppKey),
            (nameof(AppsFlyerConfig) + "." + nameof(AppsFlyerVariables.AppsFlyerDevKey), AppsFlyerConfig?.AppsFlyerDevKey),
            (nameof(AppsFlyerConfig) + "." + nameof(AppsFlyerVariables.AppleAppId), AppsFlyerConfig?.AppleAppId),
        ];
        foreach ((string name, string? value) in fields)
        {
            if (HasControlCharacter(value))
                return name;
        }
        return null;
    }

    private List<string> UnknownFieldNames()
    {
        var names = new List<string>();
        if (UnknownFields is not null)
            names.AddRange(UnknownFields.Keys);
        if (AppsFlyerConfig?.UnknownFields is { } nested)
            names.AddRange(nested.Keys.Select(k => nameof(AppsFlyerConfig) + "." + k));
        return names;
    }
}
