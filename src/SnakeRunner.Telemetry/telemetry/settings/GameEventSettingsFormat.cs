using System.Text.Json;
using System.Text.Json.Serialization;

namespace KPL.GameEventProto.Settings;

/// <summary>
/// How the settings asset is read, made at build time, so the asset reads without reflection and a
/// trimmed build reads it as the full one does.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    // A field this game does not know is caught by the extension data and ignored with a warning.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(GameEventSettings))]
internal sealed partial class GameEventSettingsFormat : JsonSerializerContext;
