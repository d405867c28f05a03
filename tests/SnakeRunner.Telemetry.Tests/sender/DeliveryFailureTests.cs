/*
 * Checks where events end up when a batch cannot be delivered: error statuses, a hung server, a
 * refused connection, quitting and a stalled disk. The tests drive a SenderFixture frame by frame,
 * cause the failure through its network switch, the server's status or the server's answer gate,
 * then read the event file back with StoredEvents. After Settled the set-up's own batch is request
 * 0, so a test's first batch is request 1.
 */
using System.Net;
using System.Net.Sockets;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class DeliveryFailureTests
{
    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(408)]
    [InlineData(429)]
    public void A_batch_the_server_could_not_take_goes_back_to_the_store_oldest_first_and_leaves_with_the_next_batch(int status)
    {
        using SenderFixture f = new SenderFixture().Settled();
        // An event sent offline goes to the store rather than the pending list, so the next batch
        // has both a fresh and a stored event to lose.
        f.Online = false;
        f.Sender.SendEvent("offline first", "");
        f.Step();
        f.Online = true;
        f.Sender.SendEvent("online second", "");
        f.Server!.Status = status;
        // The post puts the fresh event before the stored one, yet after the failure the store
        // holds them oldest first. The two orders differ, so both are asserted.
        Assert.Equal(["online second", "offline first"], f.WaitForRequests(2)[1].EventTypes());
        Assert.Equal(["offline first", "online second"], f.StoredEvents().Select(e => e.StringFields["event_type"]));

        f.Server.Status = 200;
        f.Sender.SendEvent("third", "");
        Assert.Equal(["third", "offline first", "online second"], f.WaitForRequests(3)[2].EventTypes());
        Assert.Empty(f.StoredEvents());
        Assert.DoesNotContain(SenderFixture.AndroidKey, f.LogText);
    }

    [Fact]
    public void Stored_events_stay_on_disk_while_their_post_is_under_way_so_a_crash_then_loses_none()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Online = false;
        f.Sender.SendEvent("stored", "");
        f.Step();
        f.Online = true;
        // With the gate closed the server holds its answer, which keeps the post under way while
        // the file is inspected.
        f.Server!.Answering.Reset();
        f.Sender.SendEvent("fresh", "");
        for (int i = 0; i < 300 && f.Sender.PostsUnderWay == 0; i++)
            f.Step();
        Assert.Equal(1, f.Sender.PostsUnderWay);
        // What a crash now would leave behind: both travelling events, oldest first.
        Assert.Equal(["stored", "fresh"], f.StoredEvents().Select(e => e.StringFields["event_type"]));

        f.Server.Answering.Set();
        f.WaitForPosts();
        Assert.Equal(["fresh", "stored"], f.Server.Requests[^1].EventTypes());
        Assert.Empty(f.StoredEvents());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_answer_in_time_and_no_connection_both_keep_the_events(bool serverHangs)
    {
        // Neither fixture is settled, so the set-up's "app_ids" event is the one at stake. It has
        // not left yet, as no frame has run, and the short timeout below still applies to its
        // post.
        using var f = serverHangs ? new SenderFixture() : new SenderFixture(server: false, endpoint: new Uri($"http://127.0.0.1:{ClosedPort()}/ev"));
        f.Sender.PostTimeout = TimeSpan.FromMilliseconds(300);
        f.Server?.Answering.Reset();
        // Ends once the event is back in the store and its post is over. 300 rounds of at least 10
        // ms give about 3 s of real time, well beyond the 300 ms timeout.
        for (int i = 0; i < 300 && (f.Sender.PersistedEvents.Count == 0 || f.Sender.PostsUnderWay > 0); i++)
        {
            f.Step();
            Thread.Sleep(10);
        }
        f.Server?.Answering.Set();
        Assert.Equal(["app_ids"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
        Assert.Single(f.Log.Messages(LogSeverity.Warning), m => m.Contains("they stay stored and are sent again", StringComparison.Ordinal));
        if (serverHangs)
            Assert.Contains("No answer within 0.3 s", f.LogText);
    }

    [Fact]
    public void Quitting_stores_pending_events_and_the_batch_of_a_post_still_under_way()
    {
        using SenderFixture f = new SenderFixture().Settled();
        // The answer stays held through NotifyQuit, so the wait for the post runs out and the
        // travelling batch has to be stored, ahead of the event that was still pending.
        f.Server!.Answering.Reset();
        f.Sender.SendEvent("in flight", "");
        f.Seconds(GameEventSender.SendJobDebounceTime + SenderFixture.Frame);
        Assert.Equal(1, f.Sender.PostsUnderWay);
        f.Sender.SendEvent("pending", "");

        f.Runtime.NotifyQuit();
        Assert.Equal(["in flight", "pending"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
        Assert.Empty(f.Sender.PendingEvents);
        f.Server.Answering.Set();
    }

    [Fact]
    public void Quitting_after_a_delivered_post_stores_nothing_twice()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Sender.SendEvent("delivered", "");
        // Returns only when no post is under way, so the quit finds the batch already delivered.
        f.WaitForRequests(2);
        f.Runtime.NotifyQuit();
        Assert.Empty(f.StoredEvents());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Storing_events_never_holds_up_a_frame_while_the_disk_is_stalled(bool afterAFailedPost)
    {
        using SenderFixture f = new SenderFixture().Settled();
        // Every write of this test's store waits at the gate, like a disk that has stopped answering.
        using var gate = new ManualResetEventSlim(false);
        // The hook is static and shared by all stores, so it holds up only paths in this test's
        // data folder. The 30 s limit lets a failing run end.
        GameEventStorage.BeforeWrite = path =>
        {
            if (Path.GetDirectoryName(path) == f.DataFolder)
                gate.Wait(TimeSpan.FromSeconds(30));
        };
        try
        {
            f.Server!.Status = 500;
            // Offline, the event goes straight to the store; online, the status 500 sends it there
            // after a failed post.
            f.Online = afterAFailedPost;
            Task frames = Task.Run(() =>
            {
                f.Sender.SendEvent("kept", "");
                for (int i = 0; i < 300 && f.Sender.PersistedEvents.Count == 0; i++)
                {
                    f.Step();
                    Thread.Sleep(10);
                }
            });
            // The frame loop sleeps for roughly 3 s at most, while a frame blocked on the disk
            // would hang until the gate opens, so 5 s tells the two apart.
            bool framesWentOn = await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(5))) == frames;
            // Opened before the assertions, so that even blocked frames can finish and be awaited.
            gate.Set();
            await frames;
            f.Online = false;
            Assert.True(framesWentOn, "the frames waited for the event store to reach the disk");
            Assert.Equal(["kept"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
        }
        finally
        {
            // Runs before the gate and then the fixture are disposed, so a write during tear-down
            // meets no hook that waits on a disposed gate.
            gate.Set();
            GameEventStorage.BeforeWrite = null;
        }
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops nothing listens there,
        // so a connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
