using Fault = SnakeRunner.Tests.MisbehavingCollector.Fault;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// The pilot plays while the collector misbehaves in every way we know of. Posting must never cost a
/// frame more than 5 ms, and every event must still reach the collector exactly once after it recovers.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class NetworkFaultTests(ITestOutputHelper output)
{
    /// <summary>The field our interceptor numbers events with, so the collector can tell each one apart.</summary>
    public const string SeqField = "probe_seq";

    private const float Frame = 1f / 30f;
    private const double FrameBudgetMs = 5;
    // A post every two seconds of game time keeps every phase busy; the game alone reports a few events a level.
    private const int ProbeEveryFrames = 60;

    /// <summary>
    /// What the collector does, for how many frames. Each fault is followed by a healthy spell, long
    /// enough (16 s of game time) for the retry wait that grew during the fault's 15 s to run out, so the
    /// sender is back to normal when the next fault starts; the silent collector lasts longer than the
    /// sender's 15 s request time-out, so a post gives up during it.
    /// </summary>
    private static readonly (Fault Fault, int Frames, TimeSpan AtLeast)[] Plan =
    [
        (Fault.None, 240, TimeSpan.Zero),
        (Fault.ServerError, 450, TimeSpan.Zero),
        (Fault.None, 480, TimeSpan.Zero),
        (Fault.NotHttp, 450, TimeSpan.Zero),
        (Fault.None, 480, TimeSpan.Zero),
        (Fault.MalformedStatusLine, 450, TimeSpan.Zero),
        (Fault.None, 480, TimeSpan.Zero),
        (Fault.CloseAtOnce, 450, TimeSpan.Zero),
        (Fault.None, 480, TimeSpan.Zero),
        (Fault.NeverAnswer, 600, TimeSpan.FromSeconds(17.5)),
        (Fault.None, 450, TimeSpan.Zero),
    ];

    private sealed class Numbering(long first) : EventInterceptor
    {
        public long Next = first;

        public void Intercept(Event.Builder builder) => builder.Put(SeqField, Next++);
    }

    private readonly record struct FrameRecord(double OwnMs, bool SenderActed, Fault Fault);

    /// <summary>One game with its own data folder, log and numbering.</summary>
    private sealed class Game
    {
        public Game(string data, Uri endpoint, DateTime clock, long firstSeq)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 33, DataDirectory = data, Clock = new TickingClock(clock), Log = new Log(Log) });
            Runtime.Application.IsNetworkReachable = true;
            TelemetryEndpointOverride.Set(Runtime, endpoint);
            GameScene.Register(Runtime, autoplay: true);
            Runtime.Scenes.LoadScene(GameScene.Name);
            Sender = GameEventSender.Of(Runtime);
            Numbering = new Numbering(firstSeq);
            Sender.AddInterceptor(Numbering);
        }

        public Runtime Runtime { get; }

        public GameEventSender Sender { get; }

        public Numbering Numbering { get; }

        public MemoryLogSink Log { get; } = new();

        public bool SenderIdle => Sender.PendingEvents.Count == 0 && Sender.PersistedEvents.Count == 0 && Sender.PostsUnderWay == 0 && !Sender.IsSendJobWaiting;

        private int TelemetryLines => Log.Lines.Count(l => l.Message.StartsWith("Telemetry", StringComparison.Ordinal));

        /// <summary>One frame, timed; it counts as the sender's when a post started or ended, the store changed or the sender logged a line.</summary>
        public FrameRecord Step(OwnFrameTime timer, Fault fault)
        {
            int posts = Sender.PostsUnderWay, stored = Sender.PersistedEvents.Count, lines = TelemetryLines;
            double ms = timer.Milliseconds(() => Runtime.Step(Frame));
            bool acted = posts != Sender.PostsUnderWay || stored != Sender.PersistedEvents.Count || lines != TelemetryLines;
            return new FrameRecord(ms, acted, fault);
        }

        public TimeSpan Quit()
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Runtime.NotifyQuit();
            TimeSpan took = watch.Elapsed;
            foreach (SceneObject root in Runtime.AllRootObjects().ToArray())
                Runtime.DestroyImmediate(root);
            return took;
        }
    }

    /// <summary>Plays the plan against the collector, doing to it what the plan says, and returns every frame's time.</summary>
    private static List<FrameRecord> PlayPlan(Game game, MisbehavingCollector collector, OwnFrameTime timer, bool followFaults)
    {
        var frames = new List<FrameRecord>();
        foreach ((Fault fault, int count, TimeSpan atLeast) in Plan)
        {
            collector.Behaviour = followFaults ? fault : Fault.None;
            var phase = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                if (frames.Count % ProbeEveryFrames == 0)
                    game.Sender.SendEvent("network_probe", frames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                frames.Add(game.Step(timer, collector.Behaviour));
                // Real time for the transfers; the silent spell is stretched to outlast the request time-out.
                TimeSpan due = followFaults ? atLeast * (i + 1) / count : TimeSpan.Zero;
                Thread.Sleep(due > phase.Elapsed ? due - phase.Elapsed : TimeSpan.FromMilliseconds(1));
            }
        }
        return frames;
    }

    [Fact]
    public void Posts_to_a_failing_collector_never_slow_a_frame_and_every_event_arrives_once_it_recovers()
    {
        var timer = new OwnFrameTime();
        var start = new DateTime(2027, 3, 1, 9, 0, 0, DateTimeKind.Utc);

        // The same seed plays the same frames, so a healthy collector shows what each frame costs anyway.
        List<FrameRecord> baseline;
        using (var data = new TempDir())
        using (var healthy = new MisbehavingCollector())
        {
            var game = new Game(data.Path, healthy.Endpoint, start, 0);
            baseline = PlayPlan(game, healthy, timer, followFaults: false);
            game.Quit();
            Assert.Empty(game.Log.Messages(LogSeverity.Error));
        }

        using var faultyData = new TempDir();
        using var collector = new MisbehavingCollector();
        var first = new Game(faultyData.Path, collector.Endpoint, start.AddHours(1), 0);
        List<FrameRecord> faulty = PlayPlan(first, collector, timer, followFaults: true);

        // Quitting while a post hangs waits a bounded moment (not the request's own time-out) and keeps
        // that post's events; the margin is for the store's flushed write on a busy disk.
        collector.Behaviour = Fault.NeverAnswer;
        first.Sender.SendEvent("network_probe", "at quit");
        for (int i = 0; i < 300 && first.Sender.PostsUnderWay == 0; i++)
            faulty.Add(first.Step(timer, Fault.NeverAnswer));
        bool hangingAtQuit = first.Sender.PostsUnderWay > 0;
        TimeSpan quitTook = first.Quit();

        // The next start sends what the first run kept.
        collector.Behaviour = Fault.None;
        var second = new Game(faultyData.Path, collector.Endpoint, start.AddHours(2), first.Numbering.Next);
        for (int i = 0; i < 3000 && (i < 120 || !second.SenderIdle); i++)
        {
            second.Step(timer, Fault.None);
            Thread.Sleep(1);
        }
        bool secondDelivered = second.SenderIdle;
        second.Quit();

        Report(baseline, faulty, collector, quitTook, timer);
        Assert.True(hangingAtQuit, "a post was under way at quit");
        Assert.True(quitTook < GameEventSender.QuitWaitForPosts + TimeSpan.FromSeconds(5), $"quitting took {quitTook.TotalMilliseconds:0} ms");
        Assert.True(secondDelivered, "the second run delivered everything it had");

        // Nothing broke: failures are warnings, never errors, and a request gave up on the silent collector.
        Assert.Empty(first.Log.Messages(LogSeverity.Error).Concat(second.Log.Messages(LogSeverity.Error)));
        Assert.Contains(first.Log.Messages(LogSeverity.Warning), m => m.Contains("No answer within 15 s", StringComparison.Ordinal));
        foreach (Fault fault in Plan.Select(p => p.Fault).Where(f => f != Fault.None).Distinct())
            Assert.Contains(faulty, f => f.Fault == fault && f.SenderActed);

        // Exactly once: every numbered event, and each run's two start-up events, reached the collector one time.
        List<(long Time, long? Seq, string Type)> delivered = collector.Delivered;
        Assert.Equal(delivered.Count, delivered.Select(e => e.Time).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, (int)second.Numbering.Next).Select(i => (long)i), delivered.Where(e => e.Seq is not null).Select(e => e.Seq!.Value).Order());
        Assert.Equal(["app_ids", "app_ids", "application_start", "application_start"], delivered.Where(e => e.Seq is null).Select(e => e.Type).Order());
        Assert.Empty(new GameEventStorage(faultyData.Path, Log.Silent()).GetSavedEvents());

        // No frame in which the sender dealt with a failing post took more than 5 ms beyond what
        // the same frame of the game costs against a healthy collector.
        var slow = Enumerable.Range(0, Math.Min(baseline.Count, faulty.Count))
            .Where(i => faulty[i].SenderActed && faulty[i].OwnMs > FrameBudgetMs && faulty[i].OwnMs - baseline[i].OwnMs > FrameBudgetMs)
            .Select(i => $"frame {i} ({faulty[i].Fault}): {faulty[i].OwnMs:0.00} ms, healthy {baseline[i].OwnMs:0.00} ms")
            .ToList();
        Assert.True(slow.Count == 0, "frames slowed by posting: " + string.Join("; ", slow));
    }

    private void Report(List<FrameRecord> baseline, List<FrameRecord> faulty, MisbehavingCollector collector, TimeSpan quitTook, OwnFrameTime timer)
    {
        output.WriteLine($"own frame time leaves out waits for a processor: {timer.LeavesOutWaitsForProcessor}");
        output.WriteLine($"frames {faulty.Count}, connections {collector.ConnectionCount}, quit with a hanging post {quitTook.TotalMilliseconds:0} ms");
        foreach (IGrouping<Fault, (FrameRecord F, int I)> phase in faulty.Select((f, i) => (F: f, I: i)).GroupBy(x => x.F.Fault))
        {
            var acted = phase.Where(x => x.F.SenderActed).ToList();
            double Max(IEnumerable<double> v) => v.DefaultIfEmpty(0).Max();
            output.WriteLine($"{phase.Key,-20} frames {phase.Count(),5}  sender frames {acted.Count,3}  max sender frame {Max(acted.Select(x => x.F.OwnMs)):0.00} ms " +
                $"(healthy {Max(acted.Where(x => x.I < baseline.Count).Select(x => baseline[x.I].OwnMs)):0.00})  frames > 5 ms {phase.Count(x => x.F.OwnMs > FrameBudgetMs)} " +
                $"(healthy {phase.Count(x => x.I < baseline.Count && baseline[x.I].OwnMs > FrameBudgetMs)})  median {Median(phase.Select(x => x.F.OwnMs)):0.000} ms");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
