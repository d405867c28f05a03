using KPL.GameEventProto;
using SnakeRunner.Engine;
using Fault = SnakeRunner.Tests.MisbehavingCollector.Fault;

namespace SnakeRunner.Tests;

/// <summary>
/// The real game against a collector of the test's own that refuses every post with one status: only
/// a refusal of the content itself (400, 422) sends events to the rejected file; an addressing answer
/// (wrong host, path or method) or a server error keeps them, and they arrive once the collector takes them.
/// </summary>
public sealed class RefusalAnswerTests
{
    private static string[] Game(string data, Uri endpoint, params string[] more) =>
        ["--headless", "--autoplay", "--seed", "3", "--telemetry-endpoint", endpoint.AbsoluteUri, "--data-dir", data, .. more];

    private static string[] Types(IEnumerable<Event> events) => [.. events.Select(e => e.StringFields["event_type"])];

    private static (long Time, string Type) Key(Event e) => (e.LongFields["local_ts_millis"], e.StringFields["event_type"]);

    /// <summary>Plays until <paramref name="done"/> holds, the game ends or a minute passes, then stops it as a terminal would and checks it ended cleanly.</summary>
    private static void PlayUntil(string[] arguments, Func<GameProcess, bool> done)
    {
        using GameProcess game = GameProcess.Start(arguments);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done(game) && !game.HasExited && waited.Elapsed < TimeSpan.FromMinutes(1))
            Thread.Sleep(20);
        game.Signal(GameProcess.SIGTERM);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(1)));
    }

    private static List<Event> Rejected(string data)
    {
        string path = data + RejectedEventsFile.FileName;
        if (!File.Exists(path))
            return [];
        Assert.True(EventListFile.TryRead(File.ReadAllBytes(path), out List<Event>? events, out string? problem), problem);
        return events;
    }

    [Theory]
    [InlineData(421, false)]
    [InlineData(404, false)]
    [InlineData(405, false)]
    [InlineData(503, false)]
    [InlineData(400, true)]
    [InlineData(422, true)]
    public void Only_a_refusal_of_the_content_moves_events_to_the_rejected_file(int status, bool contentRefusal)
    {
        using var data = new TempDir();
        using var collector = new MisbehavingCollector { Behaviour = Fault.Refuse, RefusalStatus = status };

        // The game plays until a refused post has been answered and a level's end is among what it
        // had to keep or set aside: a headless level takes a fraction of a second, so a run of a fixed
        // length could end before the first post, slowed by the machine, has its answer.
        PlayUntil(Game(data.Path, collector.Endpoint), game => collector.Refused > 0 && (contentRefusal
            ? Types(Rejected(data.Path)).Contains(GameEventInfos.EndLevel)
            : game.SentEvents().Any(e => e.Type == GameEventInfos.EndLevel)));
        Assert.True(collector.Refused > 0, "the game posted nothing");
        List<Event> stored = new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents();
        List<Event> rejected = Rejected(data.Path);
        if (contentRefusal)
        {
            // What the game made after its last answered post is still waiting when it is stopped;
            // nothing a refusal set aside is kept to be sent again.
            Assert.Contains(GameEventInfos.EndLevel, Types(rejected));
            Assert.Empty(stored.Select(Key).Intersect(rejected.Select(Key)));
            return;
        }
        Assert.Empty(rejected);
        Assert.Contains(GameEventInfos.EndLevel, Types(stored));

        // The next run, with the collector taking posts, delivers every kept event once; it plays
        // until they have all arrived, for the same reason as the first.
        collector.Behaviour = Fault.None;
        static bool Arrived((long Time, long? Seq, string Type) d, Event kept) => (d.Time, d.Type) == Key(kept);
        PlayUntil(Game(data.Path, collector.Endpoint), _ => stored.TrueForAll(kept => collector.Delivered.Exists(d => Arrived(d, kept))));
        List<(long Time, long? Seq, string Type)> delivered = collector.Delivered;
        foreach (Event kept in stored)
            Assert.Single(delivered, d => Arrived(d, kept));
    }
}
