using System.Diagnostics;
using SnakeRunner.Cli;
using SnakeRunner.Engine;

namespace SnakeRunner.Headless;

/// <summary>Runs the game without a window: fixed 1/30 s steps (or 1/N s when a frame rate is given), back to back, until told to stop.</summary>
public sealed class HeadlessHost
{
    public const float StepSeconds = 1f / 30f;

    private readonly Runtime _runtime;
    private readonly float _step;

    public HeadlessHost(Runtime runtime, int? fps = null)
    {
        _runtime = runtime;
        _step = fps is > 0 ? 1f / fps.Value : StepSeconds;
    }

    /// <summary>Steps until <paramref name="frames"/> have run, the game asks to quit, or a stop is requested.</summary>
    public int Run(int? frames, StopSignal? stop = null)
    {
        var clock = Stopwatch.StartNew();
        int count = 0;
        while ((frames is null || count < frames) && !_runtime.QuitRequested && stop?.IsRequested != true)
        {
            _runtime.Step(_step);
            count++;
            if (count == 1)
                _runtime.Log.Notice(ProcessAge.FirstFrameLine("headless frame"));
        }
        _runtime.NotifyQuit();
        double seconds = clock.Elapsed.TotalSeconds;
        _runtime.Log.Notice($"Headless host ran {count} frames in {seconds:0.000} s ({count / Math.Max(seconds, 1e-9):0} frames per second).");
        return 0;
    }
}
