using System.Diagnostics;
using Raylib_cs;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Window;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// One process of <see cref="IdleCpuBench"/>: a 540 × 960 window in one state, its whole process's
/// processor time (the software renderer's threads included) measured over a stretch of wall time
/// after a warm-up, printed as one "cpu:" line. The states: a bare raylib window clearing itself at
/// 30 fps, the floor; the game playing (the pilot at the game's 30 fps); the game paused as Esc
/// pauses it; and the game in the background, as the window host pauses it on losing the focus.
/// Run: <c>xvfb-run -a -s "-screen 0 540x960x24" dotnet SnakeRunner.Benchmarks.dll window-idle-run bare|playing|paused|background [warm-s] [measure-s]</c>
/// </summary>
public static class IdleCpuRun
{
    public const string Command = "window-idle-run";

    public static readonly string[] Modes = ["bare", "playing", "paused", "background"];

    public static int Run(string[] args)
    {
        string mode = args.Length > 1 ? args[1] : "bare";
        double warm = args.Length > 2 ? double.Parse(args[2]) : 3;
        double measure = args.Length > 3 ? double.Parse(args[3]) : 10;
        if (!Modes.Contains(mode))
        {
            Console.Error.WriteLine($"window-idle-run: the mode is one of {string.Join(", ", Modes)}");
            return 2;
        }
        var sample = new CpuSample(warm, measure);
        return mode == "bare" ? Bare(sample) : Game(mode, sample);
    }

    private static int Bare(CpuSample sample)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare window");
        Raylib.SetTargetFPS(30);
        sample.Begin();
        while (!Raylib.WindowShouldClose() && !sample.Tick())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return sample.Report();
    }

    private static int Game(string mode, CpuSample sample)
    {
        using var stop = new StopSignal();
        int result = PilotedWindow.Run(Command, 3, "Processor time probe", new Probe { Mode = mode, Sample = sample }, stop);
        return result != 0 ? result : sample.Report();
    }

    /// <summary>Puts the game in its state once the game scene plays, then ends the run when the stretch is measured.</summary>
    private sealed class Probe : Behaviour
    {
        public string Mode = "";
        public CpuSample Sample = null!;
        private bool _begun;

        protected override void Update()
        {
            if (!_begun)
            {
                if (GameManager.Of(Runtime) is null)
                    return;
                _begun = true;
                Sample.Begin();
            }
            if (Sample.Warm && Mode == "paused")
                GameManager.Of(Runtime)?.SetPause(true);
            if (Sample.Warm && Mode == "background")
                Runtime.NotifyPause(true);
            if (Sample.Tick())
                Runtime.RequestQuit();
        }
    }

    /// <summary>The process's processor time over the stretch that follows the warm-up.</summary>
    private sealed class CpuSample(double warmSeconds, double measureSeconds)
    {
        private readonly Stopwatch _wall = new();
        private TimeSpan _cpuStart;
        private double _wallStart = -1;
        private double _percent = -1;

        public bool Warm => _wall.IsRunning && _wall.Elapsed.TotalSeconds >= warmSeconds;

        public void Begin() => _wall.Start();

        /// <summary>Takes the readings due; true once the stretch is over.</summary>
        public bool Tick()
        {
            double now = _wall.Elapsed.TotalSeconds;
            // The state is set at the end of the warm-up; a second more lets it settle before the count starts.
            if (_wallStart < 0 && now >= warmSeconds + 1)
            {
                _wallStart = now;
                _cpuStart = Cpu();
            }
            if (_wallStart >= 0 && _percent < 0 && now - _wallStart >= measureSeconds)
                _percent = 100 * (Cpu() - _cpuStart).TotalSeconds / (now - _wallStart);
            return _percent >= 0;
        }

        public int Report()
        {
            if (_percent < 0)
            {
                Console.Error.WriteLine("window-idle-run: the window closed before the stretch was measured");
                return 1;
            }
            Console.WriteLine($"cpu: {_percent.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} % of a core");
            return 0;
        }

        private static TimeSpan Cpu()
        {
            using Process self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }
}
