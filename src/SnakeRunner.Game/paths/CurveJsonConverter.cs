/*
 * Stores a curve in JSON as nothing but its array of keys and rebuilds it from that array, with a
 * null curve written as JSON null.
 */
using Newtonsoft.Json;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Reads and writes a keyframed curve as its list of keys (time, value, inTangent, outTangent).</summary>
public sealed class CurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve? ReadJson(JsonReader reader, Type objectType, AnimationCurve? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Checked first because deserializing a null token gives null, which would end in the
        // exception below.
        if (reader.TokenType == JsonToken.Null)
            return null;
        Keyframe[] keys = serializer.Deserialize<Keyframe[]>(reader) ?? throw new JsonSerializationException("A curve needs a list of keys.");
        // Builds a new curve on each read; existingValue is not reused.
        return new AnimationCurve(keys);
    }

    public override void WriteJson(JsonWriter writer, AnimationCurve? value, JsonSerializer serializer) =>
        serializer.Serialize(writer, value?.Keys);
}
