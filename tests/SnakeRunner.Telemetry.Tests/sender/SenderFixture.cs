using Assets.KPL.Core.Utils;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>
/// A runtime with a data folder, a content folder holding a settings asset, a switchable network, a
/// stepped clock and, when asked, a loopback server the sender posts to. One telemetry object holds
/// the sender, the time tracker, the frame-rate monitor and the graph.
/// </summary>
internal sealed class SenderFixture : IDisposable
{
    public const float Frame = 1f / 30f;
    public const string AndroidKey = "test-android-key-0123456789";
    public const string DevKey = "test-dev-key-42";

    public const string Asset = $$"""
        {
          "AppsFlyerConfig": { "AppsFlyerDevKey": "{{DevKey}}", "AppleAppId": "" },
          "EndPointUrlForDevelopment": "https://dev.example.invalid/ev",
          "EndPointUrlForProduction": "https://events.example.invalid/ev",
          "PrototypeKey": "proto-key",
          "AndroidXAppKey": "{{AndroidKey}}",
          "iOSXAppKey": "test-ios-key"
        }
        """;

    private sealed class SteppedClock : IClock
    {
        public DateTime UtcNow { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    }

    private sealed class FixedAdvertisingId(string? id) : IAdvertisingIdPlatform
    {
        public void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer) => answer(id, id is not null, null);
    }

    private readonly TempDir _folder = new();
    private readonly SteppedClock _clock = new();
    private readonly FixedNetworkStatus _network = new(NetworkReachability.ReachableViaLocalAreaNetwork);

    /// <param name="asset">The settings asset's text, or null for no asset at all.</param>
    /// <param name="server">Whether to run a loopback server and point the sender at it.</param>
    /// <param name="wire">Whether to run the graph's Init, which gives the sender its counters.</param>
    /// <param name="endpoint">Where to post instead, when no server runs.</param>
    /// <param name="seed">Writes files into the data folder before the sender sets itself up.</param>
    public SenderFixture(string? asset = Asset, bool server = true, string? advertisingId = null, bool wire = true, Uri? endpoint = null, Action<string>? seed = null)
    {
        DataFolder = Path.Combine(_folder.Path, "data");
        seed?.Invoke(DataFolder);
        string resources = Path.Combine(_folder.Path, "content", "Resources");
        Directory.CreateDirectory(resources);
        if (asset is not null)
            File.WriteAllText(Path.Combine(resources, "KPLEventSettingsPrototype.asset"), asset);
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = DataFolder,
            ContentDirectory = Path.Combine(_folder.Path, "content"),
            Log = new Log(Log),
            Clock = _clock,
            Seed = 1,
        });
        Runtime.Application.Network = _network;
        AdvertisingIdUtils.SetPlatform(Runtime, new FixedAdvertisingId(advertisingId));
        if (server)
        {
            Server = new LoopbackServer();
            TelemetryEndpointOverride.Set(Runtime, Server.Endpoint);
        }
        if (endpoint is not null)
            TelemetryEndpointOverride.Set(Runtime, endpoint);
        Holder = Runtime.CreateObject("Telemetry");
        Sender = Holder.AddComponent(new GameEventSender());
        Time = Holder.AddComponent(new ProtoTimeManagerBehavior());
        Fps = Holder.AddComponent(new FpsManagerBehavior());
        Graph = Holder.AddComponent(new ApplicationGraph { _gameEventSender = Sender, _protoTimeManager = Time, _fpsManager = Fps });
        if (wire)
            Graph.Init(LogLevel.Release, 60);
    }

    public string DataFolder { get; }
    public MemoryLogSink Log { get; }
    public Runtime Runtime { get; }
    public LoopbackServer? Server { get; }
    public SceneObject Holder { get; }
    public GameEventSender Sender { get; }
    public ProtoTimeManagerBehavior Time { get; }
    public FpsManagerBehavior Fps { get; }
    public ApplicationGraph Graph { get; }

    /// <summary>The fixture's UTC clock, which moves a frame's worth with every step; a test may set it.</summary>
    public DateTime UtcNow
    {
        get => _clock.UtcNow;
        set => _clock.UtcNow = value;
    }

    public bool Online
    {
        set => _network.Reachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public string LogText => string.Join("\n", Log.Lines.Select(l => l.Message));

    /// <summary>What the event file holds once the sender's last write is done, read by a store of its own.</summary>
    public List<Event> StoredEvents()
    {
        Sender.WaitForStore();
        return new GameEventStorage(DataFolder, Runtime.Log).GetSavedEvents();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.UtcNow += TimeSpan.FromSeconds(Frame);
            Runtime.Step(Frame);
        }
    }

    /// <summary>Steps this long, then lets the counters' delayed writes reach the disk.</summary>
    public void Seconds(float seconds)
    {
        Step((int)MathF.Round(seconds / Frame));
        Graph.CountersStorage?.WaitForWrites();
    }

    /// <summary>
    /// Steps frames until the server has <paramref name="count"/> requests and no post is under way;
    /// gives up after 500 frames (about 17 seconds of game time).
    /// </summary>
    public IReadOnlyList<LoopbackServer.Received> WaitForRequests(int count)
    {
        for (int i = 0; i < 500 && (Server!.Requests.Count < count || Sender.PostsUnderWay > 0); i++)
            StepAndLetPostsRun();
        Assert.Equal(count, Server!.Requests.Count);
        return Server.Requests;
    }

    /// <summary>Steps until no post is under way, with the same bound.</summary>
    public void WaitForPosts()
    {
        for (int i = 0; i < 500 && Sender.PostsUnderWay > 0; i++)
            StepAndLetPostsRun();
        Assert.Equal(0, Sender.PostsUnderWay);
    }

    /// <summary>
    /// Only a post under way moves outside the frame loop, so only then does a frame wait a little real
    /// time; the waits between posts, which are game time, pass at full speed.
    /// </summary>
    private void StepAndLetPostsRun()
    {
        Step();
        if (Sender.PostsUnderWay > 0)
            Thread.Sleep(10);
    }

    /// <summary>Lets the set-up's own events go out, so a test starts with nothing pending or stored.</summary>
    public SenderFixture Settled()
    {
        Seconds(GameEventSender.SendJobDebounceTime + Frame);
        WaitForRequests(1);
        return this;
    }

    public void Dispose()
    {
        if (!Holder.IsDestroyed)
            Runtime.DestroyImmediate(Holder);
        Server?.Dispose();
        _folder.Dispose();
    }
}
