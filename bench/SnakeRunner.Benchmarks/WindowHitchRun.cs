using System.Diagnostics;
using System.Globalization;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The game as a player starts it, in a fresh process: the start-up screen, then the pilot playing
/// at the game's 30 fps for a few minutes. Every frame's length is kept from the start-up screen's
/// first frame on, so the first use of anything (the scene, a level's layout, the first wall, the
/// first cherry) shows as the frame it made late; level changes (the end of a level through the
/// frames after the next layout) are reported apart, beside the run's median frame.
/// Run: <c>xvfb-run -a -s "-screen 0 540x960x24" dotnet SnakeRunner.Benchmarks.dll window-hitches [seconds] [seed] [cold]</c>;
/// "cold" leaves out the start-up screen's warm-up, to see what it saves.
/// </summary>
public static class WindowHitchRun
{
    public const string Command = "window-hitches";

    /// <summary>A frame longer than this after the start-up screen's first is a hitch a player can see.</summary>
    public const double HitchMilliseconds = 50;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 180;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        using var stop = new StopSignal();
        var frames = new FrameRecorder { Stop = stop, Seconds = seconds };
        int result = PilotedWindow.Run(Command, seed, "Frame recorder", frames, stop, runtime =>
        {
            StartupScene.Register(runtime, warmUp: !args.Contains("cold"));
            return StartupScene.Name;
        });
        Console.WriteLine(frames.Report());
        return result;
    }

    /// <summary>Times each frame from one Update to the next and notes where the game was.</summary>
    private sealed class FrameRecorder : Behaviour
    {
        // Frames after a layout that still count as the level change.
        private const int FramesAfterLayout = 3;

        public StopSignal? Stop;
        public double Seconds;
        private readonly Stopwatch _clock = new();
        private readonly List<(double Ms, string Where)> _frames = new(8192);
        private RunSummary? _summary;
        private PathsVertexManager? _paths;
        private int _ended;
        private int _afterLayout = -1;
        private bool _changing;
        private int _level = 1;
        private int _updates;

        protected override void Update()
        {
            // Frame n's time runs from its Update to the next one's, its drawing included; the first
            // frame's drawing makes the start-up screen's first frame, so timing starts at the second.
            if (!_clock.IsRunning)
            {
                if (++_updates == 2)
                    _clock.Start();
                return;
            }
            double ms = _clock.Elapsed.TotalMilliseconds;
            _clock.Restart();
            Watch();
            string where = _summary is null ? "start-up screen" : _changing ? $"change to level {_level}" : $"level {_level}";
            _frames.Add((ms, where));
            if (_afterLayout >= 0 && ++_afterLayout > FramesAfterLayout)
            {
                _changing = false;
                _afterLayout = -1;
            }
            if (_frames.Count >= Seconds * 30)
                Stop?.Request();
        }

        private void Watch()
        {
            if (_summary is null && Runtime.FindObjectOfType<RunSummary>() is { } summary)
            {
                _summary = summary;
                _paths = Runtime.FindObjectOfType<PathsVertexManager>();
                if (_paths is not null)
                    _paths.onEndPathsCreated += () => _afterLayout = 0;
            }
            if (_summary is not null && _summary.LevelsEnded != _ended)
            {
                _ended = _summary.LevelsEnded;
                _level = _ended + 1;
                _changing = true;
            }
        }

        public string Report()
        {
            if (_frames.Count == 0)
                return "window hitches: no frames were recorded";
            double[] sorted = _frames.Select(f => f.Ms).Order().ToArray();
            double median = sorted[sorted.Length / 2];
            var changes = _frames.Where(f => f.Where.StartsWith("change", StringComparison.Ordinal)).ToList();
            double changeMax = changes.Count > 0 ? changes.Max(f => f.Ms) : double.NaN;
            var worst = _frames.Select((f, i) => (f.Ms, f.Where, Frame: i + 3)).OrderByDescending(f => f.Ms).Take(6);
            CultureInfo c = CultureInfo.InvariantCulture;
            return string.Create(c, $"window hitches: {_frames.Count} frames over {_frames.Sum(f => f.Ms) / 1000:0} s, median {median:0.0} ms, " +
                $"{_frames.Count(f => f.Ms > HitchMilliseconds)} over {HitchMilliseconds:0} ms, longest {sorted[^1]:0.0} ms; " +
                $"level changes {_ended}, their longest frame {changeMax:0.0} ms ({changeMax / median:0.00}x the median)") + Environment.NewLine +
                "longest frames: " + string.Join("; ", worst.Select(w => string.Create(c, $"{w.Ms:0.0} ms at frame {w.Frame} ({w.Where})")));
        }
    }
}
