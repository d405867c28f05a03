using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

[Collection(SharedStateCollection.Name)]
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
        f.Online = false;
        f.Sender.SendEvent("offline first", "");
        f.Step();
        f.Online = true;
        f.Sender.SendEvent("online second", "");
        f.Server!.Status = status;
        Assert.Equal(["online second", "offline first"], f.WaitForRequests(2)[1].EventTypes());
        Assert.Equal(["offline first", "online second"], f.StoredEvents().Select(e => e.StringFields["event_type"]));

        f.Server.Status = 200;
        f.Sender.SendEvent("third", "");
        Assert.Equal(["third", "offline first", "online second"], f.WaitForRequests(3)[2].EventTypes());
        Assert.Empty(f.StoredEvents());
        Assert.DoesNotContain(SenderFixture.AndroidKey, f.LogText);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(403)]
    [InlineData(404)]
    [InlineData(302)]
    public void A_batch_the_server_refuses_is_dropped_with_one_warning(int status)
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Server!.Status = status;
        f.Sender.SendEvent("refused", "");
        f.WaitForRequests(2);
        f.WaitForPosts();
        Assert.Empty(f.StoredEvents());
        Assert.Single(f.Log.Messages(LogSeverity.Warning), m => m.Contains($"HTTP {status}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_answer_in_time_and_no_connection_both_keep_the_events(bool serverHangs)
    {
        TimeSpan usual = Query.RequestTimeout;
        Query.RequestTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            using var f = serverHangs ? new SenderFixture() : new SenderFixture(server: false, endpoint: new Uri($"http://127.0.0.1:{ClosedPort()}/ev"));
            f.Server?.Answering.Reset();
            for (int i = 0; i < 300 && (f.Sender.PersistedEvents.Count == 0 || f.Sender.PostsUnderWay > 0); i++)
            {
                f.Step();
                Thread.Sleep(10);
            }
            f.Server?.Answering.Set();
            Assert.Equal(["app_ids"], f.StoredEvents().Select(e => e.StringFields["event_type"]));
            Assert.Single(f.Log.Messages(LogSeverity.Warning), m => m.Contains("stored and leave with the next batch", StringComparison.Ordinal));
            if (serverHangs)
                Assert.Contains("No answer within 0.3 s", f.LogText);
        }
        finally
        {
            Query.RequestTimeout = usual;
        }
    }

    [Fact]
    public void Quitting_stores_pending_events_and_the_batch_of_a_post_still_under_way()
    {
        using SenderFixture f = new SenderFixture().Settled();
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
        // A write to a named pipe waits until somebody reads it, like a disk that has stopped answering.
        string temp = f.DataFolder + "/event-storage-path-3.dat.tmp";
        Assert.Equal(0, mkfifo(temp, 0b110_000_000));
        f.Server!.Status = 500;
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
        bool framesWentOn = await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(5))) == frames;
        byte[] written = ReadPipe(temp); // lets the stalled write through
        await frames;
        // The pipe has now been renamed over the store file, so the store is judged by what went through it.
        f.Sender.WaitForStore();

        Assert.True(framesWentOn, "the frames waited for the event store to reach the disk");
        Assert.True(EventListFile.TryRead(written, out List<Event>? events, out string? problem), problem);
        Assert.Equal(["kept"], events.Select(e => e.StringFields["event_type"]));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Reads the pipe to its end through cat, which takes no file lock that the store's own write would trip over.</summary>
    private static byte[] ReadPipe(string path)
    {
        using var cat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("cat", [path]) { RedirectStandardOutput = true })!;
        using var content = new MemoryStream();
        cat.StandardOutput.BaseStream.CopyTo(content);
        cat.WaitForExit();
        return content.ToArray();
    }

    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
