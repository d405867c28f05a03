using System.Buffers;
using System.Globalization;
using System.Text;

namespace KPL.GameEventProto;

/// <summary>
/// One telemetry event as the collection endpoint receives it: text fields first, then flags, then
/// whole numbers, each group in the order its fields were put. Nothing changes it once built.
/// </summary>
public sealed partial class Event
{
    private static SearchValues<char>? _escapeQuoteCharacters;

    private readonly OrderedDictionary<string, string> _stringFields;
    private readonly OrderedDictionary<string, bool> _booleanFields;
    private readonly OrderedDictionary<string, long> _longFields;

    private Event(OrderedDictionary<string, string> stringFields, OrderedDictionary<string, bool> booleanFields, OrderedDictionary<string, long> longFields)
    {
        _stringFields = stringFields;
        _booleanFields = booleanFields;
        _longFields = longFields;
        foreach (string name in _booleanFields.Keys)
        {
            if (_stringFields.ContainsKey(name))
                throw new InvalidOperationException("Two times the same key: " + name);
        }
        foreach (string name in _longFields.Keys)
        {
            if (_stringFields.ContainsKey(name) || _booleanFields.ContainsKey(name))
                throw new InvalidOperationException("Two times the same key: " + name);
        }
    }

    internal IReadOnlyDictionary<string, string> StringFields => _stringFields;

    internal IReadOnlyDictionary<string, bool> BooleanFields => _booleanFields;

    internal IReadOnlyDictionary<string, long> LongFields => _longFields;

    // Quotes and backslashes would end or bend the JSON string, and raw control characters are not
    // allowed in one, so all of them are escaped; U+0085 goes too, as the value documents escape it.
    private static SearchValues<char> EscapeQuoteCharacters =>
        _escapeQuoteCharacters ??= SearchValues.Create([.. Enumerable.Range(0, 0x20).Select(c => (char)c), '"', '\\', '\u0085']);

    /// <summary>The batch text the endpoint receives: <c>{"events":[...]}</c>.</summary>
    public static string ToJson(IReadOnlyList<Event> events) => AppendEvents(events).Append('}').ToString();

    /// <summary>
    /// The batch text with the moment it was sent, in milliseconds since 1970 on the device's clock,
    /// as a last member <c>"sent_ts_millis"</c> that endpoints which do not know it pass over; set
    /// beside the time they received it, it tells them how far off the device's clock is.
    /// </summary>
    public static string ToJson(IReadOnlyList<Event> events, long sentTsMillis) =>
        AppendEvents(events).Append(CultureInfo.InvariantCulture, $",\"{SentTsMillis}\":{sentTsMillis}}}").ToString();

    /// <summary>The batch member that holds its send time.</summary>
    public const string SentTsMillis = "sent_ts_millis";

    private static StringBuilder AppendEvents(IReadOnlyList<Event> events)
    {
        var text = new StringBuilder(48 + events.Count * 560);
        text.Append("{\"events\":[");
        for (int i = 0; i < events.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            events[i].AppendJson(text);
        }
        return text.Append(']');
    }

    /// <summary>The text of <paramref name="input"/> as it goes between the quotes of a JSON string.</summary>
    public static string EscapeQuote(string input) =>
        input.AsSpan().ContainsAny(EscapeQuoteCharacters) ? AppendEscaped(new StringBuilder(input.Length + 16), input).ToString() : input;

    /// <summary>
    /// Rebuilds a stored event. Unlike <see cref="Builder.Build"/> it may meet maps that no builder
    /// made, so it also insists on the two leading text fields every event has.
    /// </summary>
    internal static Event FromStored(OrderedDictionary<string, string> stringFields, OrderedDictionary<string, bool> booleanFields, OrderedDictionary<string, long> longFields)
    {
        if (stringFields.Count < 2 || stringFields.GetAt(0).Key != "event_type" || stringFields.GetAt(1).Key != "value")
            throw new InvalidDataException("A stored event does not begin with \"event_type\" and \"value\".");
        return new Event(stringFields, booleanFields, longFields);
    }

    private static StringBuilder AppendEscaped(StringBuilder text, string input)
    {
        ReadOnlySpan<char> rest = input;
        for (int next = rest.IndexOfAny(EscapeQuoteCharacters); next >= 0; next = rest.IndexOfAny(EscapeQuoteCharacters))
        {
            text.Append(rest[..next]);
            char c = rest[next];
            if (ShortEscape(c) is { } shortForm)
                text.Append(shortForm);
            else
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            rest = rest[(next + 1)..];
        }
        return text.Append(rest);
    }

    private static string? ShortEscape(char c) => c switch
    {
        '"' => "\\\"",
        '\\' => "\\\\",
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        '\f' => "\\f",
        '\b' => "\\b",
        _ => null,
    };

    private void AppendJson(StringBuilder text)
    {
        text.Append('{');
        bool first = true;
        foreach ((string name, string value) in _stringFields)
        {
            StartField(text, name, ref first);
            AppendEscaped(text.Append('"'), value).Append('"');
        }
        foreach ((string name, bool value) in _booleanFields)
        {
            StartField(text, name, ref first);
            text.Append(value ? "true" : "false");
        }
        foreach ((string name, long value) in _longFields)
        {
            StartField(text, name, ref first);
            text.Append(CultureInfo.InvariantCulture, $"{value}");
        }
        text.Append('}');
    }

    private static void StartField(StringBuilder text, string name, ref bool first)
    {
        if (!first)
            text.Append(',');
        first = false;
        text.Append('"').Append(name).Append("\":");
    }
}
