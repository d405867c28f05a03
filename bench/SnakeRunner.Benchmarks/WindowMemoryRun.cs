using System.Globalization;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The real game with the pilot playing level after level in the window host, its frame rate not
/// capped and each frame a headless step of game time, and the process's resident memory read after each level ends: the window's memory as the
/// system sees it (managed heap, raylib's buffers, the GL driver's copies of meshes and textures).
/// Run: <c>xvfb-run -a -s "-screen 0 540x960x24" dotnet SnakeRunner.Benchmarks.dll window-memory [levels] [baseline] [seed]</c>
/// </summary>
public static class WindowMemoryRun
{
    public const string Command = "window-memory";

    public static int Run(string[] args)
    {
        int levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        int baseline = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        int seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        if (baseline < 1 || levels <= baseline)
        {
            Console.Error.WriteLine($"window-memory: the levels ({levels}) must be more than the baseline level ({baseline}), which is at least 1.");
            return SoakCommand.Refused;
        }
        using var stop = new StopSignal();
        var watch = new LevelMemory { Stop = stop, Levels = levels };
        int result = PilotedWindow.Run(Command, seed, "Memory watcher", watch, stop);
        IReadOnlyList<long> resident = watch.Resident;
        if (resident.Count < levels)
        {
            Console.Error.WriteLine($"window-memory: the window closed after {resident.Count} of {levels} levels.");
            return 1;
        }
        double growth = (resident[levels - 1] - resident[baseline - 1]) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window memory: {resident[0] / 1048576.0:0.0} MiB after level 1, {resident[baseline - 1] / 1048576.0:0.0} MiB after level {baseline}, " +
            $"{resident[levels - 1] / 1048576.0:0.0} MiB after level {levels}, {growth:+0.0;-0.0} MiB over the last {levels - baseline} levels"));
        return result;
    }

    /// <summary>Reads the process's memory the frame after each level ends, and stops the window once enough levels have.</summary>
    private sealed class LevelMemory : Behaviour
    {
        private const float HeadlessStep = 1f / 30f;

        public StopSignal? Stop;
        public int Levels;
        private RunSummary? _summary;
        private int _ended;
        private readonly List<long> _resident = new();

        public IReadOnlyList<long> Resident => _resident;

        protected override void Update()
        {
            Time.TargetFrameRate = 0;
            // Each uncapped frame plays a headless step's worth of game time, so fifty levels take minutes, not an hour.
            if (Time.TimeScale != 0f)
                Time.TimeScale = HeadlessStep / MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
            _summary ??= Runtime.FindObjectOfType<RunSummary>();
            if (_summary is null || _summary.LevelsEnded == _ended)
                return;
            _ended = _summary.LevelsEnded;
            long resident = ResidentBytes();
            _resident.Add(resident);
            (long InUse, long Free)? native = NativeHeap.Read();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {_ended,3}: resident {resident / 1048576.0,7:0.0} MiB  managed heap committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,6:0.0} MiB  " +
                $"C heap in use {native?.InUse / 1048576.0,6:0.0} MiB, free {native?.Free / 1048576.0,6:0.0} MiB  frame {Time.FrameCount}"));
            if (_ended >= Levels)
                Stop?.Request();
        }
    }

    /// <summary>The process's resident set as the system counts it, from /proc on Linux.</summary>
    public static long ResidentBytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        return Environment.WorkingSet;
    }
}
