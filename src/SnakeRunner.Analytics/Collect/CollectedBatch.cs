using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace SnakeRunner.Collect;

/// <summary>
/// A posted batch that passed every check: well-formed UTF-8 JSON without lone surrogates or
/// repeated keys, an object whose "events" is an array. <see cref="Line"/> is the batch written
/// anew as one line of compact JSON, all of it ASCII, so nothing a client sends can break a line
/// of the batch file or forge another one. The body is parsed once: the events the store keeps
/// are read from the same document.
/// </summary>
public sealed class CollectedBatch
{
    /// <summary>Event types named in a batch's printed line; the rest are counted.</summary>
    private const int NamedTypes = 6;

    private CollectedBatch(byte[] line, string summary, BatchOrigin origin, List<ReceivedEvent>? events, string? eventsProblem)
    {
        Line = line;
        Summary = summary;
        Origin = origin;
        Events = events;
        EventsProblem = eventsProblem;
    }

    /// <summary>The batch as compact JSON, without a line end.</summary>
    public byte[] Line { get; }

    /// <summary>One printable line for the batch: its event count, types and UTC time span, escaped for a terminal.</summary>
    public string Summary { get; }

    public BatchOrigin Origin { get; }

    /// <summary>The events as the store keeps them; null when one of them cannot be stored, for the reason in <see cref="EventsProblem"/>.</summary>
    public List<ReceivedEvent>? Events { get; }

    public string? EventsProblem { get; }

    /// <summary>
    /// The batch without the events of those installations, its line written anew without them:
    /// itself when it holds none of theirs, null when it holds nothing else.
    /// </summary>
    public CollectedBatch? Without(ErasedInstallations deleted, out int dropped)
    {
        dropped = 0;
        if (!deleted.AnyIn(Line))
            return this;
        var line = new ArrayBufferWriter<byte>(Line.Length);
        switch (BatchLineEraser.Erase(Line, deleted, line, out dropped))
        {
            case LineChange.Kept:
                return this;
            case LineChange.Removed:
                return null;
        }
        return new CollectedBatch(line.WrittenSpan.ToArray(), Summary, Origin, Events?.Where(e => !deleted.IsTheirs(e.InstallationId)).ToList(), EventsProblem);
    }

    /// <summary>The batch of a request body, or null with the reason it is refused.</summary>
    public static CollectedBatch? TryParse(byte[] body, BatchOrigin origin, out string? problem)
    {
        problem = null;
        if (!Utf8.IsValid(body))
        {
            problem = "the body is not valid UTF-8";
            return null;
        }
        try
        {
            using JsonDocument batch = JsonDocument.Parse(body);
            JsonElement root = batch.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
            {
                problem = "the body is not an object with an \"events\" array";
                return null;
            }
            var buffer = new MemoryStream(body.Length);
            using (var writer = new Utf8JsonWriter(buffer))
                Write(root, writer);
            List<ReceivedEvent>? received = ReceivedEvent.TryRead(events, out List<ReceivedEvent> read, out string? eventsProblem) ? read : null;
            // A send time that is no whole number in the years 1 to 9999 is passed over: the batch is good without it.
            if (root.TryGetProperty("sent_ts_millis", out JsonElement sent) && sent.ValueKind == JsonValueKind.Number && sent.TryGetInt64(out long sentMillis)
                && sentMillis is >= ReceivedEvent.EarliestMillis and <= ReceivedEvent.LatestMillis)
                origin = origin with { SentTsMillis = sentMillis };
            return new CollectedBatch(buffer.ToArray(), Summarise(events), origin, received, eventsProblem);
        }
        catch (JsonException e)
        {
            problem = "the body is not JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // A "\ud800" escape is valid JSON text but no string: it cannot be read back.
            problem = "the body holds a string that is not valid Unicode: " + e.Message;
        }
        catch (FormatException e)
        {
            problem = "the body is refused: " + e.Message;
        }
        return null;
    }

    /// <summary>Writes an element anew: strings are decoded and encoded again, numbers keep their literal.</summary>
    private static void Write(JsonElement element, Utf8JsonWriter writer)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string name = WellFormed(property.Name);
                    // Two readers could take different ones of two equal keys, so an object has each key once.
                    if (!names.Add(name))
                        throw new FormatException($"the key \"{TerminalText.Escape(name)}\" appears twice in one object");
                    writer.WritePropertyName(name);
                    Write(property.Value, writer);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (JsonElement item in element.EnumerateArray())
                    Write(item, writer);
                writer.WriteEndArray();
                break;
            case JsonValueKind.String:
                writer.WriteStringValue(WellFormed(element.GetString()!));
                break;
            case JsonValueKind.Number:
                writer.WriteRawValue(element.GetRawText());
                break;
            default:
                element.WriteTo(writer);
                break;
        }
    }

    /// <summary>The string itself when every surrogate has its pair; an escaped lone surrogate is refused.</summary>
    private static string WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                throw new InvalidOperationException($"a lone surrogate U+{(int)text[i]:X4}");
        }
        return text;
    }

    /// <summary>"3 events: start_level, end_level x2, 2025-12-23 12:00:00.000Z to 2025-12-23 12:00:05.000Z".</summary>
    private static string Summarise(JsonElement events)
    {
        var types = new Dictionary<string, int>(StringComparer.Ordinal);
        long? first = null, last = null;
        foreach (JsonElement e in events.EnumerateArray())
        {
            string type = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("event_type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";
            if (type.Length > 64)
                type = type[..64] + "...";
            types[type] = types.GetValueOrDefault(type) + 1;
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("local_ts_millis", out JsonElement ts) && ts.TryGetInt64(out long ms)
                && ms is >= ReceivedEvent.EarliestMillis and <= ReceivedEvent.LatestMillis)
            {
                first = Math.Min(first ?? ms, ms);
                last = Math.Max(last ?? ms, ms);
            }
        }
        int count = types.Values.Sum();
        var text = new StringBuilder().Append(count).Append(count == 1 ? " event" : " events");
        if (count > 0)
            text.Append(": ").AppendJoin(", ", types.Take(NamedTypes).Select(p => p.Value == 1 ? p.Key : $"{p.Key} x{p.Value}"));
        if (types.Count > NamedTypes)
            text.Append(", ").Append(types.Count - NamedTypes).Append(" more types");
        text.Append(", ").Append(first is null ? "?" : Stamp(first.Value) + (last == first ? "" : " to " + Stamp(last!.Value)));
        return TerminalText.Escape(text.ToString());
    }

    private static string Stamp(long millis) =>
        DateTimeOffset.FromUnixTimeMilliseconds(millis).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "Z";

    public override string ToString() => Encoding.UTF8.GetString(Line);
}
