using KPL.GameEventProto;
using Newtonsoft.Json.Linq;
using SnakeRunner.Engine;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests;

/// <summary>
/// The real telemetry holder and sender, kept offline (events go to a store in a scratch folder, not
/// to the network), with a recorder among the sender's interceptors: it sees every event as it is
/// built, so the events can be read back in the order they were sent, with their values.
/// </summary>
internal sealed class RecordedTelemetry : IDisposable, EventInterceptor
{
    private readonly List<Event.Builder> _sent = new();
    private readonly string _data = TempDir.NewPath();
    private readonly ContentFolder _content = ContentFolder.Repository();

    public RecordedTelemetry()
    {
        Directory.CreateDirectory(_data);
        Runtime = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = _data, ContentDirectory = _content.Root, Log = new Log(LogLines) });
        Runtime.Application.IsNetworkReachable = false;
        SceneObject telemetry = Runtime.CreateObject("Telemetry");
        Holder = telemetry.AddComponent(new ApplicationGraph
        {
            _gameEventSender = telemetry.AddComponent(new GameEventSender()),
            _protoTimeManager = telemetry.AddComponent(new ProtoTimeManagerBehavior()),
            _fpsManager = telemetry.AddComponent(new FpsManagerBehavior()),
        });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink LogLines { get; } = new();

    public ApplicationGraph Holder { get; }

    /// <summary>Starts recording; events sent before are not seen.</summary>
    public void Record() => Holder.gameEventSender!.AddInterceptor(this);

    /// <summary>Every event sent since <see cref="Record"/>, oldest first: its type and its value document.</summary>
    public IReadOnlyList<(string Type, JObject Value)> Events()
    {
        // The sender builds an event only after its interceptors; a builder builds the same event again.
        var batch = JObject.Parse(Event.ToJson(_sent.Select(b => b.Build()).ToList()));
        return batch["events"]!.Select(e => ((string)e["event_type"]!, JObject.Parse((string)e["value"]!))).ToList();
    }

    void EventInterceptor.Intercept(Event.Builder builder) => _sent.Add(builder);

    /// <summary>The events of one type, oldest first.</summary>
    public IReadOnlyList<JObject> Of(string type) => Events().Where(e => e.Type == type).Select(e => e.Value).ToList();

    public void Dispose()
    {
        foreach (SceneObject root in Runtime.AllRootObjects().ToArray())
            Runtime.DestroyImmediate(root);
        _content.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
