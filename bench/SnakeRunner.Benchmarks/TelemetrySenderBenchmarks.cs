using Assets.KPL.Core.Utils;
using BenchmarkDotNet.Attributes;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// What telemetry costs the frame loop: one event sent (enrich, build, queue), the frame in which a
/// 500-event batch is built and its post started to a loopback server, and a frame while that post
/// is still under way. The longest telemetry frame is the larger of the last two.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MaxColumn]
public class TelemetrySenderBenchmarks
{
    private const float Frame = 1f / 30f;
    private const int BatchSize = 500;
    private const int SendsPerIteration = 2000;

    private string _folder = null!;
    private LoopbackEndpoint _server = null!;
    private Uri _endpoint = null!;
    private Runtime _runtime = null!;
    private GameEventSender _sender = null!;
    private SceneObject _holder = null!;
    private string _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "snakerunner-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "content", "Resources"));
        File.WriteAllText(Path.Combine(_folder, "content", "Resources", "KPLEventSettingsPrototype.asset"), """
            {
              "AppsFlyerConfig": { "AppsFlyerDevKey": "bench-dev-key", "AppleAppId": "" },
              "EndPointUrlForDevelopment": "https://dev.example.invalid/ev",
              "EndPointUrlForProduction": "https://events.example.invalid/ev",
              "PrototypeKey": "",
              "AndroidXAppKey": "bench-android-key",
              "iOSXAppKey": "bench-ios-key"
            }
            """);
        _server = new LoopbackEndpoint();
        _endpoint = _server.Uri;
        _document = ValueDocument.ToJson(new()
        {
            ["levelId"] = 12, ["level_score"] = 840, ["level_obstacle"] = 0, ["level_bonus"] = 0,
            ["total_soft_currency"] = 0, ["fps"] = 30, ["total_app_time"] = 3600.25f, ["level_time"] = 41.5f,
        });
        NewSender();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Target = nameof(SendEvent))]
    public void FreshSender() => NewSender();

    /// <summary>One game event with a level-score document, online, so it is queued and the send job restarted.</summary>
    [Benchmark(OperationsPerInvoke = SendsPerIteration)]
    public void SendEvent()
    {
        for (int i = 0; i < SendsPerIteration; i++)
            _sender.SendEvent("level_score_change", _document);
    }

    [IterationSetup(Target = nameof(FrameThatStartsTheBatchPost))]
    public void FiveHundredEventsAboutToLeave()
    {
        _server.Answering.Set();
        DrainPosts();
        for (int i = 0; i < BatchSize; i++)
            _sender.SendEvent("level_score_change", _document);
        for (int i = 0; i < (int)(GameEventSender.SendJobDebounceTime / Frame) - 1; i++)
            _runtime.Step(Frame);
    }

    /// <summary>The frame whose send job builds the 500-event batch text and hands the post to the background.</summary>
    [Benchmark]
    public void FrameThatStartsTheBatchPost()
    {
        for (int i = 0; i < 3 && _sender.PendingEvents.Count > 0; i++)
            _runtime.Step(Frame);
    }

    [IterationSetup(Target = nameof(FrameWhileTheBatchIsPosted))]
    public void BatchPostUnderWay()
    {
        if (_sender.PostsUnderWay > 0)
            return;
        FiveHundredEventsAboutToLeave();
        _server.Answering.Reset();
        FrameThatStartsTheBatchPost();
    }

    /// <summary>A frame while the server has not answered the 500-event post yet.</summary>
    [Benchmark]
    public void FrameWhileTheBatchIsPosted() => _runtime.Step(Frame);

    private void NewSender()
    {
        if (_runtime is not null)
        {
            _server.Answering.Set();
            DrainPosts();
            _runtime.DestroyImmediate(_holder);
        }
        string data = Path.Combine(_folder, "data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = data, ContentDirectory = Path.Combine(_folder, "content"), Seed = 1 });
        _runtime.Application.Network = new FixedNetworkStatus(NetworkReachability.ReachableViaLocalAreaNetwork);
        TelemetryEndpointOverride.Set(_runtime, _endpoint);
        AdvertisingIdUtils.Platform = new DesktopAdvertisingIdPlatform(_runtime.Routines);
        _holder = _runtime.CreateObject("Telemetry");
        _sender = _holder.AddComponent(new GameEventSender());
        var time = _holder.AddComponent(new ProtoTimeManagerBehavior());
        var fps = _holder.AddComponent(new FpsManagerBehavior());
        _holder.AddComponent(new ApplicationGraph { _gameEventSender = _sender, _protoTimeManager = time, _fpsManager = fps }).Init(KPL.GameEventProto.LogLevel.Release, 60);
        for (int i = 0; i < 60; i++)
            _runtime.Step(Frame);
        DrainPosts();
    }

    /// <summary>Steps until no post is under way, giving up after ten seconds.</summary>
    private void DrainPosts()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((_sender.PostsUnderWay > 0 || _sender.PendingEvents.Count > 0) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _runtime.Step(Frame);
            Thread.Sleep(1);
        }
    }
}
