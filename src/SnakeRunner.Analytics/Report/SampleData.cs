using KPL.GameEventProto;
using SnakeRunner.Collect;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Report;

/// <summary>
/// Sample data for the analytics report: a few players, each with a data folder of its own (so an
/// installation of its own) and a seed of its own, let the pilot play headless against a collector
/// on this machine, in two sessions each; their play is spread over the past week so the time
/// charts have a shape.
/// </summary>
public static class SampleData
{
    /// <summary>Game time the game keeps running after its last level ended, so its last events are posted.</summary>
    private const float DeliverySeconds = 3f;

    private const int MaxFramesPerLevel = 9000;

    /// <summary>The game's own fixed step when it runs headless.</summary>
    private const float StepSeconds = 1f / 30f;

    /// <summary>A player's second session plays from another seed, so it does not replay the first one's roads.</summary>
    private const int SecondSessionSeedOffset = 10_000;

    /// <summary>What one sample player did: its seed, installation and the levels it ended.</summary>
    public sealed record PlayerRun(int Seed, string InstallationId, IReadOnlyList<(int Level, bool Won)> Ends, string Summary);

    /// <summary>Plays <paramref name="players"/> players of <paramref name="levels"/> levels each into the store at <paramref name="databaseFile"/>.</summary>
    public static List<PlayerRun> Play(string databaseFile, string workFolder, int players, int levels, int firstSeed, TextWriter progress, DateTime? now = null)
    {
        DateTime end = now ?? DateTime.UtcNow;
        Directory.CreateDirectory(workFolder);
        var runs = new List<PlayerRun>();
        using var store = new SqliteEventStore(databaseFile);
        var collector = new EventCollector(0, Path.Combine(workFolder, "collected-events.jsonl"), TextWriter.Null, store);
        using var stop = new CancellationTokenSource();
        using var listening = new ManualResetEventSlim();
        Task serving = Task.Run(() => collector.RunAsync(stop.Token, listening.Set));
        try
        {
            if (!listening.Wait(TimeSpan.FromSeconds(10)))
                throw new InvalidOperationException("The collector did not start listening.");
            var endpoint = new Uri($"{collector.Prefix}ev");
            for (int p = 0; p < players; p++)
            {
                // Spread the players over the last week, the first one earliest; each comes back a day
                // and a half later for a second session with the rest of its levels.
                DateTime first = end - TimeSpan.FromHours(24.0 * 7 * (players - p) / players);
                DateTime second = first + TimeSpan.FromHours(36);
                string folder = Path.Combine(workFolder, $"player-{p + 1}");
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
                int firstLevels = levels > 1 ? (levels + 1) / 2 : levels;
                PlayerRun run = PlayOne(folder, firstSeed + p, firstLevels, endpoint, new ShiftedClock(first - DateTime.UtcNow));
                if (levels > firstLevels)
                {
                    PlayerRun again = PlayOne(folder, firstSeed + p + SecondSessionSeedOffset, levels - firstLevels, endpoint, new ShiftedClock((second < end ? second : end) - DateTime.UtcNow));
                    run = run with { Ends = run.Ends.Concat(again.Ends).ToList(), Summary = run.Summary + "; then " + again.Summary };
                }
                runs.Add(run);
                progress.WriteLine($"player {p + 1} (seed {run.Seed}): {run.Summary}");
            }
        }
        finally
        {
            stop.Cancel();
            serving.Wait(TimeSpan.FromSeconds(10));
        }
        return runs;
    }

    private static PlayerRun PlayOne(string dataFolder, int seed, int levels, Uri endpoint, IClock clock)
    {
        Directory.CreateDirectory(dataFolder);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataFolder, Clock = clock, Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = true;
        TelemetryEndpointOverride.Set(runtime, endpoint);
        // The pilot that plays as a person, so the sample wins and loses as players do.
        GameScene.Register(runtime, autoplay: true, human: new HumanLimits(seed));
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            RunSummary summary = runtime.FindObjectOfType<RunSummary>() ?? throw new InvalidOperationException("The game scene has no run summary.");
            for (int frame = 0; frame < MaxFramesPerLevel * levels && summary.LevelsEnded < levels; frame++)
                Step(runtime, frame);
            // The pilot leaves the last end screen alone, so no further level starts while the events go out.
            if (runtime.FindObjectOfType<Pilot>() is { } pilot)
                pilot.Enabled = false;
            for (int frame = 0; frame < DeliverySeconds / StepSeconds; frame++)
                Step(runtime, frame);
            string installation = GameEventSender.Of(runtime).InstallationId ?? "";
            return new PlayerRun(seed, installation, summary.Ends.ToList(), summary.Line(runtime.Time.FrameCount));
        }
        finally
        {
            // Quitting waits for the posts under way.
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>One frame, with a short real pause now and then so the posts in the background can complete.</summary>
    private static void Step(Runtime runtime, int frame)
    {
        runtime.Step(StepSeconds);
        if (frame % 15 == 0)
            Thread.Sleep(2);
    }

    /// <summary>The real clock moved by a fixed offset: sample players play in the past.</summary>
    private sealed class ShiftedClock(TimeSpan offset) : IClock
    {
        public DateTime UtcNow => DateTime.UtcNow + offset;
    }
}
