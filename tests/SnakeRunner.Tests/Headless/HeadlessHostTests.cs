/*
 * Tests how the headless host runs a game: the length of its steps, what ends the run, the single
 * quit call and the start-up log line. Small behaviours placed in a bare runtime act as probes,
 * one recording each frame and one requesting a stop from inside a frame. Run steps the runtime on
 * the calling thread's behalf and returns only when the run is over, so the assertions read
 * finished results.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Headless;

namespace SnakeRunner.Tests.Headless;

public sealed class HeadlessHostTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Null never equals a frame count, so such a recorder never asks to quit.
        /// </summary>
        public int? QuitAtFrame { get; set; }

        public List<float> Deltas { get; } = new();

        public int QuitCalls { get; private set; }

        protected override void Update()
        {
            Deltas.Add(Time.DeltaTime);
            if (Time.FrameCount == QuitAtFrame)
                Runtime.RequestQuit();
        }

        protected override void OnApplicationQuit() => QuitCalls++;
    }

    /// <summary>
    /// Whichever limit comes first wins: with 10 frames allowed and a quit requested in frame 3,
    /// the run ends at 3.
    /// </summary>
    [Theory]
    [InlineData(5, null, 5)]
    [InlineData(null, 7, 7)]
    [InlineData(10, 3, 3)]
    public void Steps_of_a_thirtieth_until_the_frame_limit_or_the_game_quits_then_tells_the_game_once(int? frames, int? quitAt, int expectedFrames)
    {
        var runtime = new Runtime();
        var recorder = runtime.CreateObject("Recorder").AddComponent<Recorder>();
        recorder.QuitAtFrame = quitAt;

        int exit = new HeadlessHost(runtime).Run(frames);

        Assert.Equal(0, exit);
        Assert.Equal(expectedFrames, runtime.Time.FrameCount);
        // Exact equality is meant: the step is a fixed value, not one measured from a clock.
        Assert.All(recorder.Deltas, d => Assert.Equal(1f / 30f, d));
        Assert.Equal(1, recorder.QuitCalls);
    }

    [Theory]
    [InlineData(null, 1f / 30f)]
    [InlineData(60, 1f / 60f)]
    public void Fps_sets_the_headless_step(int? fps, float step)
    {
        var runtime = new Runtime();
        var recorder = runtime.CreateObject("Recorder").AddComponent<Recorder>();
        new HeadlessHost(runtime, fps).Run(4);
        Assert.All(recorder.Deltas, d => Assert.Equal(step, d));
    }

    [Fact]
    public void A_requested_stop_ends_the_run_after_the_current_frame()
    {
        var runtime = new Runtime();
        using var stop = new StopSignal();
        var recorder = runtime.CreateObject("Recorder").AddComponent<Recorder>();
        runtime.CreateObject("Stopper").AddComponent(new StopAt(stop, frame: 4));

        // With no frame limit, only the stop signal can end this run.
        new HeadlessHost(runtime).Run(frames: null, stop);

        // The stop is requested during the update of frame 4; that frame is completed and a fifth
        // is not begun.
        Assert.Equal(4, runtime.Time.FrameCount);
        Assert.Equal(1, recorder.QuitCalls);
    }

    [Fact]
    public void Logs_once_how_long_after_the_process_start_the_first_frame_was_ready()
    {
        var sink = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(sink) });
        double before = ProcessAge.Milliseconds()!.Value;

        new HeadlessHost(runtime).Run(frames: 5);

        double after = ProcessAge.Milliseconds()!.Value;
        // Single fails on no match as well as on two, which is what proves the line is logged
        // once.
        string line = Assert.Single(sink.Messages(LogSeverity.Notice), m => m.StartsWith("The first ", StringComparison.Ordinal));
        Match m = Regex.Match(line, @"^The first headless frame was ready (\d+) ms after the process started\.$");
        Assert.True(m.Success, line);
        double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // Whole milliseconds: the logged age lies between the ages read around the run.
        Assert.InRange(ms, Math.Floor(before), Math.Ceiling(after));
    }

    private sealed class StopAt : Behaviour
    {
        private readonly StopSignal _stop;
        private readonly int _frame;

        /// <summary>
        /// Takes its signal and frame through the constructor, so the test adds a ready-made
        /// instance instead of naming the type.
        /// </summary>
        public StopAt(StopSignal stop, int frame)
        {
            _stop = stop;
            _frame = frame;
        }

        protected override void Update()
        {
            if (Time.FrameCount == _frame)
                _stop.Request();
        }
    }
}
