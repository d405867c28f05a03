using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>What is kept when more events wait than the caps allow: always the newest.</summary>
public class WaitingCapTests
{
    /// <summary>
    /// Online, with every post failing: three bursts of 100 are posted and refused, and the next post,
    /// of those 300 and 100 more, hangs while 700 events come in behind it, so the waiting ones pass
    /// the cap on their own; then it fails too and its 400 come back beside them. At each step the
    /// oldest make room: what waits, on disk too, is the newest 500, and once the endpoint answers
    /// again they arrive, each once, with the next event in the room of the oldest.
    /// </summary>
    [Fact]
    public void A_long_outage_online_keeps_the_newest_500_waiting_events()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = 503;
        int made = 0;
        void Burst(int events)
        {
            for (int i = 0; i < events; i++)
            {
                f.Sender.SendEvent("e" + made++, "");
                f.Step();
            }
        }
        for (int burst = 0; burst < 3; burst++)
        {
            Burst(100);
            f.Seconds(GameEventSender.SendJobDebounceTime + 0.5f);
            f.WaitForPosts();
        }
        Assert.Equal(4, f.Server.Requests.Count);

        f.Server.Answering.Reset();
        Burst(100);
        for (int i = 0; i < 900 && f.Server.Requests.Count == 4; i++)
        {
            f.Step();
            if (f.Sender.PostsUnderWay > 0)
                Thread.Sleep(5);
        }
        Assert.Equal(400, f.Server.Requests[^1].EventTypes().Length);
        Burst(700);
        Assert.Equal(Enumerable.Range(600, 500).Select(i => "e" + i), f.Sender.PendingEvents.Select(e => e.StringFields["event_type"]));
        f.Server.Answering.Set();
        f.WaitForPosts();
        string[] newest = [.. Enumerable.Range(made - 500, 500).Select(i => "e" + i)];
        Assert.Equal(newest, f.StoredEvents().Select(e => e.StringFields["event_type"]));

        int failed = f.Server.Requests.Count;
        f.Server.Status = 200;
        f.Sender.SendEvent("back", "");
        for (int i = 0; i < 3000 && (f.Sender.PendingEvents.Count + f.Sender.PersistedEvents.Count > 0 || f.Sender.PostsUnderWay > 0); i++)
        {
            f.Step();
            if (f.Sender.PostsUnderWay > 0)
                Thread.Sleep(5);
        }
        string[] delivered = [.. f.Server.Requests.Skip(failed).SelectMany(r => r.EventTypes())];
        // The new event makes room by taking the oldest waiting one with it.
        Assert.Equal(newest.Skip(1).Append("back").Order(StringComparer.Ordinal), delivered.Order(StringComparer.Ordinal));
        Assert.Empty(f.StoredEvents());
    }

    /// <summary>Refused events pile up over runs, each run's file read back by the next; past 500 the oldest go.</summary>
    [Theory]
    [InlineData(new[] { 600 })]
    [InlineData(new[] { 400, 200 })]
    [InlineData(new[] { 500, 1 })]
    [InlineData(new[] { 200, 200, 200 })]
    public void The_rejected_events_file_keeps_the_newest_500_across_runs(int[] batches)
    {
        using var folder = new TempDir();
        int made = 0;
        foreach (int size in batches)
        {
            var run = new RejectedEventsFile(folder.Path, Log.Silent());
            Assert.True(run.Add([.. Enumerable.Range(made, size).Select(i => new Event.Builder("r" + i, "").Build())]));
            made += size;
        }

        Assert.True(EventListFile.TryRead(File.ReadAllBytes(folder.Path + RejectedEventsFile.FileName), out List<Event>? kept, out string? problem), problem);
        Assert.Equal(Enumerable.Range(made - RejectedEventsFile.MaximumEvents, RejectedEventsFile.MaximumEvents).Select(i => "r" + i), kept.Select(e => e.StringFields["event_type"]));
    }
}
