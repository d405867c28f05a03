/*
 * Builds events and their JSON payloads with fixed filler fields, so that a test states only the
 * values it checks. Start, End, Score and AppStart give the value text that Make wraps in an
 * event; Body turns events into the request bytes, and Parse sends those bytes through the
 * collector's own parser.
 */
using KPL.GameEventProto;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests;

/// <summary>Events as the game writes them on the wire, made by hand for the collector's store and the report's queries.</summary>
public static class KnownEvents
{
    /// <summary>
    /// Millis gives 1796119200000 for this moment.
    /// </summary>
    public static readonly DateTime Day1 = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Expects a DateTime of kind Utc; another kind would be read in the machine's own time zone
    /// and shift the result.
    /// </summary>
    public static long Millis(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeMilliseconds();

    public static Event Make(string installation, string type, long millis, string value, string? extraName = null, long extraValue = 0)
    {
        var builder = new Event.Builder(type, value)
            .Put("installation_id", installation)
            .Put("local_ts_millis", millis)
            .Put("online", true)
            .Put("vendor_id", "android-vendor-id")
            .Put("apps_flyer_id", "");
        // extraValue counts only when extraName is given: "level_multiplier", 6 adds that field
        // beside value, not inside it.
        if (extraName is not null)
            builder.Put(extraName, extraValue);
        return builder.Build();
    }

    public static byte[] Body(params Event[] events) => System.Text.Encoding.UTF8.GetBytes(Event.ToJson(events));

    public static List<ReceivedEvent> Parse(params Event[] events)
    {
        // A batch the parser refuses fails the test here, before any store is involved.
        Assert.True(ReceivedEvent.TryParseBatch(Body(events), out List<ReceivedEvent> parsed));
        return parsed;
    }

    public static string Start(int level, int fps) =>
        $"{{\"levelId\":{level},\"level_max_obstacle\":20,\"level_max_bonus\":6,\"total_soft_currency\":0,\"fps\":{fps},\"played_games\":1,\"total_app_time\":0.0,\"total_played_time\":0.0,\"total_nb_obstacle\":0,\"total_nb_bonus\":0}}";

    /// <summary>
    /// The invariant culture keeps a progress of 0.5 from becoming 0,5 on a machine with decimal
    /// commas, which would break the JSON; win is spelled out because a formatted bool would read
    /// True.
    /// </summary>
    public static string End(int level, bool win, float progress, float seconds, int fps) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"levelId\":{level},\"win\":{(win ? "true" : "false")},\"level_progress\":{progress},\"level_score\":0,\"level_obstacle\":3,\"level_bonus\":1,\"total_soft_currency\":0,\"fps\":{fps},\"played_games\":1,\"total_app_time\":1.0,\"total_played_time\":1.0,\"level_time\":{seconds},\"total_nb_obstacle\":3,\"total_nb_bonus\":1}}");

    public static string Score(int level, int score) =>
        $"{{\"levelId\":{level},\"level_score\":{score},\"level_obstacle\":3,\"level_bonus\":1,\"total_soft_currency\":0,\"fps\":30,\"total_app_time\":1.0,\"level_time\":1.0}}";

    public static string AppStart() => "{\"max_level_app\":99999,\"played_games\":0,\"total_app_time\":0.0,\"total_played_time\":0.0}";
}
