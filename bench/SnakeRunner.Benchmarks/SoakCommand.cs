using System.Diagnostics;
using System.Globalization;
using KPL.GameEventProto;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The long soak: the pilot plays many levels headless, its telemetry posted to a loopback collector
/// (or kept on disk with --offline), and the run fails on an error
/// line, on scene objects left behind by earlier levels, or on managed memory growing past its limit.
/// Run: <c>dotnet run -c Release --project bench/SnakeRunner.Benchmarks -- soak [--levels 300] [--seed 7] [--baseline 10] [--offline]</c>
/// </summary>
public static class SoakCommand
{
    public const string Command = "soak";

    public static int Run(string[] args)
    {
        int levels = CommandOption.Int(args, "--levels", 300);
        int seed = CommandOption.Int(args, "--seed", 7);
        int baseline = CommandOption.Int(args, "--baseline", 10);
        string data = Path.Combine(Path.GetTempPath(), "snakerunner-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var clock = Stopwatch.StartNew();
            var soak = new SoakRun(levels, seed, data, baseline)
            {
                Offline = args.Contains("--offline"),
                // Offline, the event store fills up to its bound as the run goes on, so its size is shown beside the heap's.
                LevelLaidOut = (ended, objects, onRoads) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"levels ended: {ended,4}  objects: {objects} + {onRoads} on the roads  heap: {GC.GetTotalMemory(false) / 1024,7} KiB  stored events: {GameEventSender.Instance().PersistedEvents.Count,3}  {clock.Elapsed.TotalSeconds,6:0.0} s")),
            };
            SoakResult result = soak.Run();
            Console.WriteLine(result.Report());
            return result.Failures().Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
