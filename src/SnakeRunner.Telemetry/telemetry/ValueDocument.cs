using System.Globalization;
using Newtonsoft.Json;

namespace KPL.GameEventProto;

/// <summary>
/// Writes the JSON object that game events carry in their "value" field: no whitespace, members in
/// the order they were added, nested maps as nested objects. It writes each kind of value itself
/// rather than through a serializer, so no member is looked up by reflection and a trimmed build
/// writes the same text.
/// </summary>
public static class ValueDocument
{
    public static string ToJson(OrderedDictionary<string, object?> document)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
            WriteObject(writer, document);
        return text.ToString();
    }

    private static void WriteObject(JsonWriter writer, OrderedDictionary<string, object?> document)
    {
        writer.WriteStartObject();
        foreach ((string key, object? value) in document)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, key, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case string s:
                writer.WriteValue(s);
                break;
            case bool b:
                writer.WriteValue(b);
                break;
            case int i:
                writer.WriteValue(i);
                break;
            case long l:
                writer.WriteValue(l);
                break;
            case float f:
                SingleFloatConverter.Write(writer, f);
                break;
            case double d:
                writer.WriteValue(d);
                break;
            case OrderedDictionary<string, object?> nested:
                WriteObject(writer, nested);
                break;
            default:
                throw new ArgumentException($"The member {key} holds a {value.GetType().Name}; a value document holds text, true or false, whole numbers, floats and nested documents.", nameof(value));
        }
    }
}
