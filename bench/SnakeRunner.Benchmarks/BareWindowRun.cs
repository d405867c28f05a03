using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SnakeRunner.Window;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The floor the game's window is measured against: a bare Raylib-cs window of the game's size that
/// clears its background and draws one line of text at 30 fps, paced the way the game's host paces
/// its frames. It reports when its first frame was ready after the process started, its frame
/// times and its resident memory at the end.
/// Run: <c>xvfb-run -a -s "-screen 0 540x960x24" dotnet SnakeRunner.Benchmarks.dll bare-window [frames]</c>
/// </summary>
public static class BareWindowRun
{
    public const string Command = "bare-window";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 150;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare window");
        var clock = Stopwatch.StartNew();
        var intervals = new List<double>(frames);
        long previous = 0;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            long start = clock.ElapsedTicks;
            if (frame > 0)
                intervals.Add((start - previous) * 1000.0 / Stopwatch.Frequency);
            previous = start;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(140, 199, 242, 255));
            Raylib.DrawText("bare window", 180, 460, 32, Color.White);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"The first window frame of the bare window was ready {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started."));
            }
            long end = start + Stopwatch.Frequency / 30;
            while (clock.ElapsedTicks < end)
                Thread.Sleep(1);
        }
        long resident = WindowMemoryRun.ResidentBytes();
        Raylib.CloseWindow();
        double[] sorted = intervals.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare window: {frames} frames, median {(sorted.Length > 0 ? sorted[sorted.Length / 2] : 0):0.0} ms, longest {(sorted.Length > 0 ? sorted[^1] : 0):0.0} ms, resident {resident / 1048576.0:0.0} MiB"));
        return 0;
    }
}
