using System.Globalization;
using Newtonsoft.Json;

namespace KPL.GameEventProto;

/// <summary>
/// Writes single-precision floats the way the endpoint's parsers have always received them: 7
/// significant digits, 9 only when 7 do not read back as the same float, and ".0" on whole values.
/// </summary>
public static class SingleFloatConverter
{
    public static string Format(float value)
    {
        string text = value.ToString("G7", CultureInfo.InvariantCulture);
        if (float.Parse(text, CultureInfo.InvariantCulture) != value)
            text = value.ToString("G9", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }

    public static void Write(JsonWriter writer, float value)
    {
        // NaN and the infinities have no JSON number form; they keep the writer's own quoted text.
        if (float.IsFinite(value))
            writer.WriteRawValue(Format(value));
        else
            writer.WriteValue(value);
    }
}
