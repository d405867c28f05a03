using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>The game's events reach a collector on this machine, each post in order, and an outage plus a restart loses or repeats none.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class TelemetryDeliveryTests
{
    /// <summary>A collector on 127.0.0.1 that can be made to answer 503, as a server that is down for a while.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly CancellationTokenSource _stop = new();
        private readonly List<(string Type, long Time)> _received = new();
        private readonly List<int> _postSizes = new();
        private readonly Task _loop;

        public Collector()
        {
            Port = LoopbackPort.Free();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        public int Port { get; }

        /// <summary>
        /// Set by the test thread and read by the serving task, hence volatile. It is looked at
        /// after a request's body has been read, so a change takes effect from that point on.
        /// </summary>
        public volatile bool Down;

        /// <summary>
        /// Hands out a copy, so a test can count and enumerate while further batches arrive.
        /// </summary>
        public List<(string Type, long Time)> Received
        {
            get
            {
                lock (_received)
                    return _received.ToList();
            }
        }

        private async Task Serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync().WaitAsync(_stop.Token);
                }
                catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
                {
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream);
                string body = await reader.ReadToEndAsync();
                if (Down)
                {
                    context.Response.StatusCode = 503;
                }
                else
                {
                    using JsonDocument batch = JsonDocument.Parse(body);
                    lock (_received)
                    {
                        foreach (JsonElement e in batch.RootElement.GetProperty("events").EnumerateArray())
                            _received.Add((e.GetProperty("event_type").GetString()!, e.GetProperty("local_ts_millis").GetInt64()));
                        _postSizes.Add(batch.RootElement.GetProperty("events").GetArrayLength());
                    }
                    context.Response.StatusCode = 200;
                }
                context.Response.Close();
            }
        }

        /// <summary>The events of each accepted post, in the order the posts arrived.</summary>
        public List<List<(string Type, long Time)>> Posts
        {
            get
            {
                lock (_received)
                {
                    var posts = new List<List<(string Type, long Time)>>();
                    int at = 0;
                    foreach (int size in _postSizes)
                    {
                        posts.Add(_received.GetRange(at, size));
                        at += size;
                    }
                    return posts;
                }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            // Rethrows whatever faulted the loop, such as a body that is not JSON, so the failure
            // shows up in the test.
            _loop.Wait(TimeSpan.FromSeconds(5));
            _listener.Close();
        }
    }

    private static (Runtime Runtime, EventCounter Counter) StartGame(string data, Collector collector, DateTime clock)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 21, DataDirectory = data, Clock = new TickingClock(clock), Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = true;
        TelemetryEndpointOverride.Set(runtime, new Uri($"http://127.0.0.1:{collector.Port}/ev"));
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        var counter = new EventCounter();
        GameEventSender.Of(runtime).AddInterceptor(counter);
        return (runtime, counter);
    }

    /// <summary>
    /// Frames of game time; a frame that finds a post under way waits in real time for its answer, so a
    /// busy machine slows the test down instead of letting the game run ahead of its posts.
    /// </summary>
    private static void Play(Runtime runtime, int frames)
    {
        GameEventSender sender = GameEventSender.Of(runtime);
        for (int i = 0; i < frames; i++)
        {
            runtime.Step(1f / 30f);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!sender.PostsAnswered && waited.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(1);
        }
    }

    private static void Quit(Runtime runtime)
    {
        runtime.NotifyQuit();
        // The array fixes the set of roots before destroying them changes it.
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
    }

    [Fact]
    public void Every_event_of_two_runs_with_an_outage_between_arrives_once_and_the_first_ones_in_order()
    {
        using var data = new TempDir();
        using var collector = new Collector();
        var start = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

        (Runtime first, EventCounter firstCount) = StartGame(data.Path, collector, start);
        Play(first, 2400);
        int deliveredWhileUp = collector.Received.Count;
        List<List<(string Type, long Time)>> postsWhileUp = collector.Posts;
        collector.Down = true;
        Play(first, 900);
        Quit(first);

        collector.Down = false;
        (Runtime second, EventCounter secondCount) = StartGame(data.Path, collector, start.AddHours(1));
        Play(second, 300);
        Quit(second);

        List<(string Type, long Time)> received = collector.Received;
        // Each run reports its start before the counter joins: "app_ids" and "application_start".
        int produced = firstCount.Count + secondCount.Count + 4;
        Assert.Equal(produced, received.Count);
        Assert.Equal(received.Count, received.Select(e => e.Time).Distinct().Count());

        // Two posts can be under way at once and reach the collector either way round, so the order
        // holds within each post, and over the whole phase once sorted by the time each event was made.
        // (After the outage a post carries the new run's events before the stored ones, by design.)
        foreach (List<(string Type, long Time)> post in postsWhileUp)
            Assert.Equal(post.OrderBy(e => e.Time), post);
        List<(string Type, long Time)> upPhase = received.Take(deliveredWhileUp).OrderBy(e => e.Time).ToList();
        string[] types = upPhase.Select(e => e.Type).ToArray();
        Assert.Equal(new[] { "app_ids", "application_start", "start_level" }, types[..3]);
        int end = Array.IndexOf(types, "end_level");
        Assert.True(end > 0, "a level ended while the collector was up");
        Assert.Equal("level_score_change", types[end - 1]);
    }

    [Fact]
    public void After_a_scene_reload_events_keep_flowing_through_the_surviving_sender()
    {
        using var data = new TempDir();
        using var collector = new Collector();
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Seed = 21, DataDirectory = data.Path, Clock = new TickingClock(new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc)), Log = new Log(log) });
        runtime.Application.IsNetworkReachable = true;
        TelemetryEndpointOverride.Set(runtime, new Uri($"http://127.0.0.1:{collector.Port}/ev"));
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        GameEventSender sender = GameEventSender.Of(runtime);
        Play(runtime, 300);
        Assert.Contains(collector.Received, e => e.Type == "start_level");

        int before = collector.Received.Count;
        GameManager.Of(runtime)!.ReloadScene();
        Play(runtime, 2400);

        List<string> after = [.. collector.Received.Skip(before).Select(e => e.Type)];
        // The abandoned level ends as lost, then the reloaded scene plays on through the same sender and counters.
        Assert.Equal("end_level", after[0]);
        Assert.Contains("start_level", after);
        Assert.Contains("end_level", after.Skip(1));
        Assert.DoesNotContain("application_start", after);
        Assert.Same(sender, GameEventSender.Of(runtime));
        Assert.Single(runtime.FindObjectsOfType<ApplicationGraph>());
        Assert.DoesNotContain(log.Lines, l => l.Severity != LogSeverity.Info);
        Quit(runtime);
    }
}
