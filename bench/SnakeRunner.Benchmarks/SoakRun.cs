using KPL.GameEventProto;
using SnakeRunner.Collect;
using SnakeRunner.Testing;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Headless;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Lets the pilot play many levels in a row headless and watches for what
/// a long session would reveal: error lines, scene objects left behind by earlier levels, and managed
/// memory that keeps growing. The scene is measured each time a level has been laid out, at the end
/// of that frame, so every sample is taken at the same point of a level's life: everything outside
/// the new level's roads (crowd, camera, screens, end platform, telemetry, and anything an earlier
/// level left behind) must come to the same count every time.
/// Telemetry goes to an <see cref="EventCollector"/> on a loopback port, as in a session with a network,
/// so events leave the store as they are sent; <see cref="Offline"/> keeps them on disk instead, where
/// the store grows to its bound of 500 events and the heap with it.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Frames a single level may take before the run is declared stuck (about three minutes of play).</summary>
    public const int FramesPerLevelLimit = 6_000;

    /// <summary>Layouts whose objects differ from the first one's are described up to this many times.</summary>
    private const int MaxChangesKept = 10;

    private readonly int _levels;
    private readonly int _seed;
    private readonly string _dataDirectory;
    private readonly int _memoryBaselineLevel;

    /// <param name="levels">How many levels must end, won or lost.</param>
    /// <param name="memoryBaselineLevel">The level after which the memory baseline is taken; below <paramref name="levels"/>.</param>
    public SoakRun(int levels, int seed, string dataDirectory, int memoryBaselineLevel = 10)
    {
        if (levels < 1)
            throw new ArgumentOutOfRangeException(nameof(levels), "A soak plays at least one level.");
        if (memoryBaselineLevel < 1 || memoryBaselineLevel >= levels)
            throw new ArgumentOutOfRangeException(nameof(memoryBaselineLevel), "The memory baseline must come after a played level and before the last one.");
        _levels = levels;
        _seed = seed;
        _dataDirectory = dataDirectory;
        _memoryBaselineLevel = memoryBaselineLevel;
    }

    /// <summary>Report no network, so every event stays in the store (up to its bound) instead of reaching the collector.</summary>
    public bool Offline { get; init; }

    /// <summary>Called after each layout with the runtime played, the levels ended so far, the objects outside the new roads and the objects on them.</summary>
    public Action<Runtime, int, int, int>? LevelLaidOut { get; set; }

    public SoakResult Run()
    {
        var sink = new MemoryLogSink();
        var errors = new List<string>();
        var counts = new List<int>();
        var levelContent = new List<int>();
        var first = new Dictionary<string, int>();
        long baseline = 0;
        long end = 0;
        int baselineLevel = _memoryBaselineLevel;
        string? stuck = null;
        var changes = new List<string>();

        using var stopCollector = new CancellationTokenSource();
        Task? collecting = null;
        var runtime = new Runtime(new RuntimeOptions { Seed = _seed, Log = new Log(sink), DataDirectory = _dataDirectory });
        runtime.Application.IsNetworkReachable = !Offline;
        if (!Offline)
            collecting = StartCollector(runtime, stopCollector.Token);
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            RunSummary summary = runtime.FindObjectOfType<RunSummary>()
                ?? throw new InvalidOperationException("The game scene has no run summary.");
            PathsVertexManager paths = runtime.FindObjectOfType<PathsVertexManager>()
                ?? throw new InvalidOperationException("The game scene has no level path manager.");
            bool laidOut = false;
            paths.onEndPathsCreated += () => laidOut = true;

            int frame = 0;
            int levelStartFrame = 0;
            int lastEnded = 0;
            // Layout n + 1 follows the end of level n; the run stops once the layout after the last level is measured.
            while (true)
            {
                runtime.Step(HeadlessHost.StepSeconds);
                frame++;
                Drain(sink, errors);
                if (summary.LevelsEnded != lastEnded)
                {
                    lastEnded = summary.LevelsEnded;
                    levelStartFrame = frame;
                }
                if (laidOut)
                {
                    laidOut = false;
                    int ended = summary.LevelsEnded;
                    HashSet<SceneObject> roads = CurrentRoads(paths);
                    Dictionary<string, int> byName = CountByName(runtime, roads);
                    int count = byName.Values.Sum();
                    int roadObjects = roads.Sum(r => CountByName(r).Values.Sum());
                    counts.Add(count);
                    levelContent.Add(roadObjects);
                    if (counts.Count == 1)
                        first = byName;
                    else if (count != counts[0] && changes.Count < MaxChangesKept)
                        changes.Add($"after level {ended}: {Difference(first, byName)}");
                    LevelLaidOut?.Invoke(runtime, ended, count, roadObjects);
                    if (ended == baselineLevel)
                        baseline = SettledManagedMemory();
                    if (ended >= _levels)
                    {
                        end = SettledManagedMemory();
                        break;
                    }
                }
                if (runtime.QuitRequested)
                {
                    stuck = $"the game quit on its own after {summary.LevelsEnded} levels";
                    break;
                }
                if (frame - levelStartFrame > FramesPerLevelLimit)
                {
                    stuck = $"level {summary.LevelsEnded + 1} did not end within {FramesPerLevelLimit} frames";
                    break;
                }
            }
            return new SoakResult(counts, levelContent, baselineLevel, baseline, end, errors, summary.LevelsEnded, summary.Line(runtime.Time.FrameCount), stuck, changes);
        }
        finally
        {
            runtime.NotifyQuit();
            // Torn down, the event sender lets its last store write land before the data folder goes.
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
            stopCollector.Cancel();
            collecting?.Wait(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>Listens on a free loopback port and points the game's telemetry at it; the batches go to a file in the data folder.</summary>
    private Task StartCollector(Runtime runtime, CancellationToken stop)
    {
        int port = LoopbackPort.Free();
        var collector = new EventCollector(port, Path.Combine(_dataDirectory, "collected-events.jsonl"), TextWriter.Null);
        using var listening = new ManualResetEventSlim();
        Task running = Task.Run(() => collector.RunAsync(stop, listening.Set));
        if (!listening.Wait(TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException($"The event collector did not start on port {port}.");
        TelemetryEndpointOverride.Set(runtime, new Uri($"{collector.Prefix}ev"));
        return running;
    }

    /// <summary>
    /// Every object of every loaded scene, the persistent one included, active or not, counted by name,
    /// leaving out the hierarchies in <paramref name="skipped"/>.
    /// </summary>
    public static Dictionary<string, int> CountByName(Runtime runtime, IReadOnlySet<SceneObject>? skipped = null)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (SceneObject root in runtime.AllRootObjects())
            Count(root, counts, skipped);
        return counts;
    }

    /// <summary>One object and everything below it, counted by name.</summary>
    public static Dictionary<string, int> CountByName(SceneObject root)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        Count(root, counts, null);
        return counts;
    }

    /// <summary>
    /// The roads of the level just laid out. What they carry varies from level to level (the number of
    /// extras follows each generated road's length), so they are counted apart; the roads of earlier
    /// levels are not among them and still count as left over.
    /// </summary>
    private static HashSet<SceneObject> CurrentRoads(PathsVertexManager paths)
    {
        var roads = new HashSet<SceneObject>();
        foreach (PathsVertexFollowed entry in paths.listPaths)
        {
            if (entry.pathVertex is { } holder)
                roads.Add(holder.SceneObject);
        }
        return roads;
    }

    /// <summary>Managed heap in use once everything unreachable, finalisable objects included, has been collected.</summary>
    public static long SettledManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Count(SceneObject o, Dictionary<string, int> counts, IReadOnlySet<SceneObject>? skipped)
    {
        if (skipped?.Contains(o) == true)
            return;
        counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
        ListView<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Count(children[i].SceneObject, counts, skipped);
    }

    /// <summary>Moves the log's lines out of memory as they come, keeping only the errors, so the log itself does not grow the heap.</summary>
    private static void Drain(MemoryLogSink sink, List<string> errors)
    {
        foreach ((LogSeverity severity, string message) in sink.Drain())
        {
            if (severity == LogSeverity.Error)
                errors.Add(message);
        }
    }

    private static string Difference(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        IEnumerable<string> names = before.Keys.Union(after.Keys).Order(StringComparer.Ordinal);
        return string.Join(", ", names
            .Select(n => (Name: n, Delta: after.GetValueOrDefault(n) - before.GetValueOrDefault(n)))
            .Where(d => d.Delta != 0)
            .Select(d => $"'{d.Name}' {d.Delta:+0;-0}"));
    }
}
