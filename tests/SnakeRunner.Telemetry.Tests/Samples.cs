/*
 * Supplies fixed events for tests that write and read them back. GameEvent derives its varying
 * fields from an index, and ThreeEvents places one such event between a bare one and one full of
 * quotes, escapes and non-ASCII text.
 */
using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests;

/// <summary>Events shaped like the game's: a value document, the standard fields, a flag and a time stamp.</summary>
public static class Samples
{
    /// <summary>
    /// GameEvent(3) is an end_level with score 30 and online false, since 3 is divisible by 3.
    /// </summary>
    public static Event GameEvent(int i) =>
        new Event.Builder(i % 2 == 0 ? "start_level" : "end_level", $"{{\"level\":{i},\"score\":{i * 10},\"progress\":0.5}}")
            .Put("installation_id", "0f8fad5b-d9cb-469f-a165-70867728950e")
            .Put("vendor_id", "android-vendor-id")
            .Put("apps_flyer_id", "")
            .Put("online", i % 3 != 0)
            .Put("local_ts_millis", 1_700_000_000_000L + i)
            .Build();

    public static List<Event> ThreeEvents() =>
    [
        new Event.Builder("application_start", "").Build(),
        GameEvent(1),
        new Event.Builder("odd \"one\"", "line\nbreak \\ \u0001")
            .Put("flag", false)
            .Put("count", -5L)
            .Put("note", "é😀")
            .Build(),
    ];
}
