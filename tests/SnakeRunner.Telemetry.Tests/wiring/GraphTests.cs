/*
 * Drives an ApplicationGraph through SenderFixture, which supplies the sender, the time and frame
 * rate objects, a stepped runtime and a data folder. Passing wire: false leaves the graph unwired,
 * so the test calls Init itself with the frame rate limit it needs; otherwise the graph comes
 * ready to step. Game time moves with the steps, so hold-offs and counters can be checked against
 * numbers of frames.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Telemetry.Tests.Sender;
using SnakeRunner.Testing;

namespace SnakeRunner.Telemetry.Tests.Wiring;

public class GraphTests
{
    [Fact]
    public void Init_wires_the_counters_ad_timing_frame_rate_watch_and_sdks()
    {
        using var f = new SenderFixture(server: false, wire: false);
        f.Step(3);
        Assert.Null(f.Graph.GetAdsStrategy());

        f.Graph.Init(LogLevel.Release, 60);
        Assert.True(f.Graph.IsInitialized);
        Assert.Same(f.Sender, f.Graph.GetGameEventSender());
        Assert.Same(f.Fps, f.Graph.GetFpsManager());
        Assert.True(f.Graph.socialSdk is { IsInitialized: true, ActivationCount: 1 });
        Assert.True(f.Graph.analyticsSdk.IsInitialized);
        Assert.Contains("init ga", f.Log.Messages(LogSeverity.Info));
        Assert.Empty(f.Log.Messages(LogSeverity.Error));
        f.Sender.SendApplicationStartEvent(10);
        f.Seconds(2f);
        // The sum holds just the two seconds stepped after Init; the three steps taken before it
        // are not counted.
        Assert.Equal(2f, ((AdsEventStrategyImpl)f.Graph.GetAdsStrategy()!).AccumulatedTime, 3);
    }

    [Fact]
    public void A_graph_without_its_frame_rate_monitor_is_refused_and_feeds_nothing()
    {
        using var f = new SenderFixture(server: false, wire: false);
        var graph = f.Runtime.CreateObject("Half").AddComponent(new ApplicationGraph { _gameEventSender = f.Sender, _protoTimeManager = f.Time });
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => graph.Init(LogLevel.Release, 60)).Message);
        Assert.False(graph.IsInitialized);
        Assert.Null(graph.GetProtoDataManager());
        f.Step();
        Assert.False(File.Exists(f.DataFolder + "/proto_info_storage.data"));
    }

    [Fact]
    public void A_low_frame_rate_starts_one_five_second_hold_off_that_further_low_rates_do_not_prolong()
    {
        using var f = new SenderFixture(server: false);
        f.Step();
        Assert.False(f.Graph.CanSendCriticalFpsLimit);
        int frames = 1;
        // The count starts at 1 for the step already taken, and the bound of 300 ends the loop if
        // repeated low rates did prolong the hold-off. Five seconds in 150 to 152 steps means
        // about 1/30 s a step.
        while (!f.Graph.CanSendCriticalFpsLimit && frames < 300)
        {
            f.Step();
            frames++;
        }
        Assert.InRange(frames, 150, 152);
        // The rate is still below 60, so the step after the hold-off has ended starts another one.
        f.Step();
        Assert.False(f.Graph.CanSendCriticalFpsLimit);

        using var fast = new SenderFixture(server: false, wire: false);
        fast.Graph.Init(LogLevel.Release, 10);
        fast.Step(3);
        Assert.True(fast.Graph.CanSendCriticalFpsLimit);
    }

    [Fact]
    public void The_hold_off_ends_after_five_seconds_of_game_time()
    {
        using var f = new SenderFixture(server: false);
        f.Step();
        float started = f.Runtime.Time.GameTime;
        // Frames of 1/120 s bring the rate above the limit, so nothing starts the hold-off again.
        while (f.Runtime.Time.GameTime < started + ApplicationGraph.CriticalFpsHoldOffSeconds - 0.1f)
            f.Runtime.Step(1f / 120f);
        // The margin of 0.1 s on either side keeps frame size and float rounding from deciding the
        // result.
        Assert.False(f.Graph.CanSendCriticalFpsLimit);
        while (f.Runtime.Time.GameTime < started + ApplicationGraph.CriticalFpsHoldOffSeconds + 0.1f)
            f.Runtime.Step(1f / 120f);
        Assert.True(f.Graph.CanSendCriticalFpsLimit);
    }

    [Fact]
    public void Steady_frames_of_the_wired_layer_allocate_nothing_even_with_a_post_under_way()
    {
        using SenderFixture f = new SenderFixture(wire: false).Settled();
        f.Graph.Init(LogLevel.Release, 10);
        // Holds back the server's answer, so the post stays under way through the measured frames
        // until Set lets it finish.
        f.Server!.Answering.Reset();
        f.Sender.SendEvent("held", "");
        f.Seconds(GameEventSender.SendJobDebounceTime + SenderFixture.Frame);
        Assert.Equal(1, f.Sender.PostsUnderWay);
        f.Step(30);
        // Fewest runs the 60 frames once to warm up and up to six times more, so the post must
        // stay open for as many as 420 frames.
        long allocated = Allocation.Fewest(() =>
        {
            for (int i = 0; i < 60; i++)
                f.Runtime.Step(SenderFixture.Frame);
        });
        Assert.Equal(1, f.Sender.PostsUnderWay);
        f.Server.Answering.Set();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Quitting_writes_the_counters_at_once()
    {
        using var f = new SenderFixture(server: false);
        f.Sender.SendStartLevelEvent(1, 0, 0);
        f.Seconds(1f);
        string file = f.DataFolder + "/proto_info_storage.data";
        // Without this check, a file written during play would pass for one written by quitting.
        Assert.False(File.Exists(file));
        f.Runtime.NotifyQuit();
        Assert.True(File.Exists(file));
        var reloaded = new ProtoDataStorageFile(f.Graph, f.DataFolder, f.Runtime.Log).GetSavedDatas();
        Assert.Equal(1, reloaded[ProtoDataConstants.PlayedGames]);
        Assert.InRange((float)reloaded[ProtoDataConstants.TotalAppTime], 0.9f, 1.1f);
        Assert.InRange((float)reloaded[ProtoDataConstants.TotalPlayedTime], 0.9f, 1.1f);
    }
}
