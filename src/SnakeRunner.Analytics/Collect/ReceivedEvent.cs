using System.Text.Json;

namespace SnakeRunner.Collect;

/// <summary>
/// One event of a posted batch, split into the fields every event carries and whatever else it
/// brought along, as the collector's store keeps it.
/// </summary>
public sealed record ReceivedEvent(
    string InstallationId,
    string EventType,
    long LocalTsMillis,
    string Value,
    bool? Online,
    string? VendorId,
    string? AppsFlyerId,
    string? ExtraFields,
    string? EventUuid = null)
{
    public const long EarliestMillis = -62135596800000L;
    public const long LatestMillis = 253402300799999L;

    private static readonly HashSet<string> Standard = new(StringComparer.Ordinal)
    {
        "event_type", "value", "installation_id", "local_ts_millis", "online", "vendor_id", "apps_flyer_id", "event_uuid",
    };

    public DateTime Time => DateTimeOffset.FromUnixTimeMilliseconds(LocalTsMillis).UtcDateTime;

    /// <summary>
    /// The longest event type and id the store keeps: they are indexed, and one huge value would
    /// slow every insert after it.
    /// </summary>
    public const int MaxTextLength = 256;

    /// <summary>
    /// The events of a batch body, or false when it is not a batch or an event lacks the type, the
    /// installation id, the time stamp or the value that a stored event is known by.
    /// </summary>
    public static bool TryParseBatch(byte[] body, out List<ReceivedEvent> events)
    {
        events = new List<ReceivedEvent>();
        try
        {
            using JsonDocument batch = JsonDocument.Parse(body);
            if (batch.RootElement.ValueKind != JsonValueKind.Object || !batch.RootElement.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                return false;
            return TryRead(list, out events, out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The events of a batch's "events" array, or false with the reason one of them cannot be stored.</summary>
    public static bool TryRead(JsonElement list, out List<ReceivedEvent> events, out string? problem)
    {
        events = new List<ReceivedEvent>(list.GetArrayLength());
        problem = null;
        foreach (JsonElement e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object
                || Text(e, "event_type") is not { } type
                || Text(e, "installation_id") is not { } installation
                || Text(e, "value") is not { } value
                || !e.TryGetProperty("local_ts_millis", out JsonElement ts) || ts.ValueKind != JsonValueKind.Number || !ts.TryGetInt64(out long millis))
            {
                problem = "an event lacks the type, installation id, time stamp or value the store keeps it by";
                return false;
            }
            if (millis < EarliestMillis || millis > LatestMillis)
            {
                problem = "an event's time stamp is outside the years 1 to 9999";
                return false;
            }
            string? vendor = Text(e, "vendor_id"), flyer = Text(e, "apps_flyer_id");
            if (type.Length > MaxTextLength || installation.Length > MaxTextLength || vendor?.Length > MaxTextLength || flyer?.Length > MaxTextLength)
            {
                problem = $"an event's type or id is longer than {MaxTextLength} characters";
                return false;
            }
            bool? online = e.TryGetProperty("online", out JsonElement o) && o.ValueKind is JsonValueKind.True or JsonValueKind.False ? o.GetBoolean() : null;
            string? uuid = null;
            if (e.TryGetProperty("event_uuid", out JsonElement u) && (u.ValueKind != JsonValueKind.String || (uuid = Uuid(u.GetString()!)) is null))
            {
                problem = "an event's event_uuid is not a UUID";
                return false;
            }
            events.Add(new ReceivedEvent(installation, type, millis, value, online, vendor, flyer, Extra(e), uuid));
        }
        return true;
    }

    /// <summary>The id in its one lower-case 8-4-4-4-12 form, so one event is known by one text whoever wrote it.</summary>
    private static string? Uuid(string text) => text.Length == 36 && Guid.TryParseExact(text, "D", out Guid id) ? id.ToString("D") : null;

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Fields beyond the standard ones, as one JSON object, so nothing a sender adds is lost.</summary>
    private static string? Extra(JsonElement e)
    {
        using var buffer = new MemoryStream();
        int count = 0;
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (Standard.Contains(p.Name))
                    continue;
                p.WriteTo(writer);
                count++;
            }
            writer.WriteEndObject();
        }
        return count == 0 ? null : System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
