using System.Globalization;
using Newtonsoft.Json;

namespace KPL.GameEventProto;

/// <summary>
/// Writes the JSON object that game events carry in their "value" field: no whitespace, members in
/// the order they were added, nested maps as nested objects.
/// </summary>
public static class ValueDocument
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Converters = { new SingleFloatConverter() },
    });

    public static string ToJson(OrderedDictionary<string, object?> document)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
            Serializer.Serialize(writer, document);
        return text.ToString();
    }
}
