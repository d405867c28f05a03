using KPL.GameEventProto;
using SnakeRunner.Engine;
using Xunit.Abstractions;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>What the sender does with each answer a loopback endpoint can give: only 2xx takes events off the disk.</summary>
public class StatusCodeTests(ITestOutputHelper output)
{
    public enum Outcome
    {
        /// <summary>The events are delivered and leave the store.</summary>
        Accepted,
        /// <summary>The events stay stored and are posted again, later and later, with one warning for all the failures.</summary>
        Kept,
        /// <summary>The events move to the rejected-events file, with one warning, and are not posted again.</summary>
        Rejected,
    }

    [Theory]
    [InlineData(200, Outcome.Accepted)]
    [InlineData(201, Outcome.Accepted)]
    [InlineData(202, Outcome.Accepted)]
    [InlineData(204, Outcome.Accepted)]
    [InlineData(301, Outcome.Kept)]
    [InlineData(302, Outcome.Kept)]
    [InlineData(307, Outcome.Kept)]
    [InlineData(308, Outcome.Kept)]
    [InlineData(401, Outcome.Kept)]
    [InlineData(403, Outcome.Kept)]
    [InlineData(404, Outcome.Kept)]
    [InlineData(405, Outcome.Kept)]
    [InlineData(421, Outcome.Kept)]
    [InlineData(408, Outcome.Kept)]
    [InlineData(429, Outcome.Kept)]
    [InlineData(500, Outcome.Kept)]
    [InlineData(502, Outcome.Kept)]
    [InlineData(503, Outcome.Kept)]
    [InlineData(400, Outcome.Rejected)]
    [InlineData(422, Outcome.Rejected)]
    public void Each_answer_keeps_delivers_or_sets_aside_the_events_it_was_given(int status, Outcome expected)
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = status;
        string[] sent = ["first", "second", "third"];
        foreach (string type in sent)
            f.Sender.SendEvent(type, "");
        f.WaitForRequests(2);
        string[] stored = StoredTypes(f);
        string[] rejected = RejectedTypes(f);

        switch (expected)
        {
            case Outcome.Accepted:
                Assert.Empty(stored);
                Assert.Empty(rejected);
                Assert.Empty(f.Log.Messages(LogSeverity.Warning));
                break;
            case Outcome.Kept:
                Assert.Equal(sent, stored);
                Assert.Empty(rejected);
                // Two more posts fail by themselves, with no new event to start them, and still only one warning is written.
                Assert.Equal(sent, f.WaitForRequests(4)[3].EventTypes());
                Assert.Contains($"HTTP {status}", Assert.Single(f.Log.Messages(LogSeverity.Warning)));
                f.Server.Status = 200;
                f.WaitForRequests(5);
                Assert.Empty(StoredTypes(f));
                break;
            case Outcome.Rejected:
                Assert.Empty(stored);
                Assert.Equal(sent, rejected);
                Assert.Contains($"HTTP {status}", Assert.Single(f.Log.Messages(LogSeverity.Warning)));
                // Nothing goes again by itself.
                f.Seconds(10f);
                Assert.Equal(2, f.Server.Requests.Count);
                break;
        }
        output.WriteLine($"HTTP {status}: sent {sent.Length}, {f.Server.Requests.Skip(1).Count(r => r.EventTypes().Contains("first"))} posts carried them, " +
                         $"stored afterwards {StoredTypes(f).Length}, rejected file {RejectedTypes(f).Length}, warnings {f.Log.Messages(LogSeverity.Warning).Count()}");
    }

    [Fact]
    public void Too_large_halves_the_batch_until_it_fits_and_a_single_event_too_large_is_set_aside()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = 413;
        for (int i = 0; i < 8; i++)
            f.Sender.SendEvent("e" + i, "");
        // 8 refused, then 4, 2 and 1; the single event too large for the endpoint goes to the rejected file.
        IReadOnlyList<LoopbackServer.Received> requests = f.WaitForRequests(5);
        Assert.Equal([8, 4, 2, 1], requests.Skip(1).Select(r => r.EventTypes().Length));
        Assert.Equal(1, f.Sender.BatchLimit);
        Assert.Equal(["e0"], RejectedTypes(f));

        // Batches that get through let the limit grow back, doubling each time.
        f.Server.Status = 200;
        IEnumerable<LoopbackServer.Received> after = f.WaitForRequests(8).Skip(5);
        Assert.Equal([1, 2, 4], after.Select(r => r.EventTypes().Length));
        Assert.Equal(["e1", "e2", "e3", "e4", "e5", "e6", "e7"], after.SelectMany(r => r.EventTypes()));
        Assert.Equal(8, f.Sender.BatchLimit);
        Assert.Empty(StoredTypes(f));
        Assert.Single(f.Log.Messages(LogSeverity.Warning), m => m.Contains("HTTP 413"));
    }

    [Fact]
    public void A_loaded_store_above_the_cap_keeps_its_newest_500_and_no_post_carries_more()
    {
        var stored = new List<Event>();
        for (int i = 0; i < 1200; i++)
            stored.Add(new Event.Builder("old" + i, "").Put("local_ts_millis", 1_000L + i).Build());
        using var f = new SenderFixture(seed: folder => new GameEventStorage(folder, Log.Silent()).SaveEvents(stored));
        Assert.Contains("held 1200 events; the oldest 700 are dropped", Assert.Single(f.Log.Messages(LogSeverity.Warning)));
        // The set-up's "app_ids" waits on disk too: no post has failed, so it drops nothing.
        Assert.Equal(501, f.StoredEvents().Count);

        f.Sender.SendEvent("new", "");
        IReadOnlyList<LoopbackServer.Received> requests = f.WaitForRequests(2);
        Assert.All(requests, r => Assert.True(r.EventTypes().Length <= GameEventSender.MaximumEventsPerPost));
        string[] delivered = [.. requests.SelectMany(r => r.EventTypes())];
        Assert.Equal(502, delivered.Length);
        Assert.Equal("old700", delivered.First(t => t.StartsWith("old", StringComparison.Ordinal)));
        Assert.Contains("new", delivered);
        Assert.Contains("app_ids", delivered);
        Assert.Empty(StoredTypes(f));
    }

    [Fact]
    public void An_online_burst_of_1200_events_a_frame_apart_arrives_whole_and_once_in_posts_of_at_most_500()
    {
        using SenderFixture f = new SenderFixture().Settled();
        string[] sent = [.. Enumerable.Range(0, 1200).Select(i => "burst" + i)];
        foreach (string type in sent)
        {
            f.Sender.SendEvent(type, "");
            f.Step();
        }
        IReadOnlyList<LoopbackServer.Received> posts = f.WaitForRequests(4);

        Assert.Equal([500, 500, 200], posts.Skip(1).Select(p => p.EventTypes().Length));
        Assert.Equal(sent, posts.Skip(1).SelectMany(p => p.EventTypes()));
        Assert.Empty(f.StoredEvents());
        Assert.Empty(f.Log.Messages(LogSeverity.Warning));
        Assert.DoesNotContain("oldest make room", f.LogText);
    }

    [Fact]
    public void Once_posts_fail_the_events_waiting_are_held_to_the_newest_500()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = 503;
        f.Sender.SendEvent("first", "");
        f.WaitForRequests(2);
        for (int i = 0; i < 600; i++)
        {
            f.Sender.SendEvent("piled" + i, "");
            f.Step();
        }

        List<Event> stored = f.StoredEvents();
        Assert.Equal(GameEventSender.MaximumNumberOfEventsPersisted, stored.Count);
        Assert.Equal("piled599", stored[^1].StringFields["event_type"]);
        Assert.Contains("oldest make room", f.LogText);
    }

    [Fact]
    public void Posts_after_failures_come_later_and_later_in_game_time()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = 503;
        f.Sender.SendEvent("kept", "");
        // A wait runs from the frame that handles a failed answer to the frame that starts the next post,
        // so however long a post takes on a busy machine, only the sender's own wait is measured.
        var waits = new List<float>();
        float? failedAt = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (waits.Count < 4 && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            int before = f.Sender.PostsUnderWay;
            f.Step();
            int after = f.Sender.PostsUnderWay;
            if (before > 0 && after == 0)
                failedAt = f.Runtime.Time.GameTime;
            else if (before == 0 && after > 0 && failedAt is float since)
                waits.Add(f.Runtime.Time.GameTime - since);
            if (after > 0)
                Thread.Sleep(5);
        }
        Assert.Equal(4, waits.Count);
        output.WriteLine("waits between posts: " + string.Join(", ", waits.Select(g => g.ToString("0.00"))));
        // Each wait is the doubled one before it, spread by a fifth either way, give or take a frame.
        const float frameTime = SenderFixture.Frame;
        for (int i = 0; i < waits.Count; i++)
            Assert.InRange(waits[i], Math.Max(1.5, 1.5 * Math.Pow(2, i) * 0.8) - frameTime, 1.5 * Math.Pow(2, i) * 1.2 + 2 * frameTime);
        Assert.Single(f.Log.Messages(LogSeverity.Warning));
    }

    private static string[] StoredTypes(SenderFixture f) => [.. f.StoredEvents().Select(e => e.StringFields["event_type"])];

    private static string[] RejectedTypes(SenderFixture f)
    {
        string path = f.DataFolder + RejectedEventsFile.FileName;
        if (!File.Exists(path))
            return [];
        Assert.True(EventListFile.TryRead(File.ReadAllBytes(path), out List<Event>? events, out string? problem), problem);
        return [.. events.Select(e => e.StringFields["event_type"])];
    }
}
