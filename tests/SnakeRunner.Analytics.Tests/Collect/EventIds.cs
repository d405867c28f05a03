using KPL.GameEventProto;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>Level starts with and without the event id the game sends, for both stores' repeat rule.</summary>
internal static class EventIds
{
    public const string IdA = "3f2b8c1e-7a4d-4e9b-8c2f-1d6a5b9e0c47";
    public const string IdB = "9e1d4c7b-2a5f-4b8e-9d3c-6f0a1b2c3d4e";

    public static Event WithId(string installation, long ts, string? id)
    {
        var builder = new Event.Builder("start_level", Start(1, 30)).Put("installation_id", installation).Put("local_ts_millis", ts);
        if (id is not null)
            builder.Put(GameEventSender.EventUuid, id);
        return builder.Build();
    }
}
