using System.Text.Json;
using KPL.GameEventProto;

namespace SnakeRunner.Testing;

/// <summary>
/// Keeps the type and value document of every event the sender builds, in the order they were sent;
/// given types, only the events of those types.
/// </summary>
public sealed class SentEvents(params string[] types) : EventInterceptor
{
    public readonly List<(string Type, JsonElement Value)> Events = new();

    public void Intercept(Event.Builder builder)
    {
        using JsonDocument batch = JsonDocument.Parse(Event.ToJson([builder.Build()]));
        JsonElement e = batch.RootElement.GetProperty("events")[0];
        string type = e.GetProperty("event_type").GetString()!;
        if (types.Length > 0 && !types.Contains(type))
            return;
        using JsonDocument value = JsonDocument.Parse(e.GetProperty("value").GetString()!);
        Events.Add((type, value.RootElement.Clone()));
    }
}
