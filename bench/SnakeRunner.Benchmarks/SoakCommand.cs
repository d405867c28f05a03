using System.Diagnostics;
using System.Globalization;
using KPL.GameEventProto;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The long soak: the pilot plays many levels headless, its telemetry posted to a loopback collector
/// (or kept on disk with --offline), and the run fails on an error
/// line, on scene objects left behind by earlier levels, or on managed memory growing past its limit.
/// Run: <c>dotnet run -c Release --project bench/SnakeRunner.Benchmarks -- soak [--levels 300] [--seed 7] [--baseline 10] [--offline]</c>;
/// --levels must be more than --baseline.
/// </summary>
public static class SoakCommand
{
    public const string Command = "soak";

    /// <summary>Exit code of a command line the soak refuses, before anything is played.</summary>
    public const int Refused = 2;

    /// <param name="error">Where a refused command line is explained, in one line; the console's error stream by default.</param>
    public static int Run(string[] args, TextWriter? error = null)
    {
        int levels, seed, baseline;
        try
        {
            levels = CommandOption.Int(args, "--levels", 300);
            seed = CommandOption.Int(args, "--seed", 7);
            baseline = CommandOption.Int(args, "--baseline", 10);
        }
        catch (ArgumentException e)
        {
            (error ?? Console.Error).WriteLine("soak: " + e.Message);
            return Refused;
        }
        if (Refusal(levels, baseline) is { } refusal)
        {
            (error ?? Console.Error).WriteLine(refusal);
            return Refused;
        }
        string data = Path.Combine(Path.GetTempPath(), "snakerunner-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var clock = Stopwatch.StartNew();
            var soak = new SoakRun(levels, seed, data, baseline)
            {
                Offline = args.Contains("--offline"),
                // Offline, the event store fills up to its bound as the run goes on, so its size is shown beside the heap's.
                LevelLaidOut = (runtime, ended, objects, onRoads) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"levels ended: {ended,4}  objects: {objects} + {onRoads} on the roads  heap: {GC.GetTotalMemory(false) / 1024,7} KiB  stored events: {GameEventSender.Of(runtime).PersistedEvents.Count,3}  {clock.Elapsed.TotalSeconds,6:0.0} s")),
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

    /// <summary>
    /// Why the soak cannot run with these counts, or null when it can. Memory is compared between the
    /// end of the baseline level and the end of the last one, so the baseline must be a played level
    /// and the run must go past it.
    /// </summary>
    public static string? Refusal(int levels, int baseline)
    {
        if (baseline < 1)
            return $"soak: --baseline {baseline} must be at least 1, since the memory baseline is taken after a played level.";
        if (levels <= baseline)
            return $"soak: --levels {levels} must be more than --baseline {baseline}, since memory after the last level is compared with memory after level {baseline}.";
        return null;
    }
}
