using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The real game with the pilot playing in the window host, its frame rate not capped, so the
/// median frame time printed on exit is what a frame of the game costs. With "full" the window is
/// put full screen, as F11 does, so it takes the size of the (virtual) screen it runs on.
/// Run: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet SnakeRunner.Benchmarks.dll window-game [frames] [full] [seed]</c>
/// </summary>
public static class WindowGameRun
{
    public const string Command = "window-game";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        bool full = args.Length > 2 && args[2] == "full";
        int seed = args.Length > 3 ? int.Parse(args[3]) : 3;
        var unlimited = new Uncapped { FullScreen = full };
        using var stop = new StopSignal();
        int result = PilotedWindow.Run(Command, seed, "Frame rate not capped", unlimited, stop, frames: frames);
        Console.WriteLine($"window size: {unlimited.DrawnSize}");
        return result;
    }

    /// <summary>Lifts the game's 30 fps cap every frame (the game sets it again at each level) and keeps the full-screen wish.</summary>
    private sealed class Uncapped : Behaviour
    {
        public bool FullScreen;

        /// <summary>The size of the frames drawn, in pixels, as the last frame found it.</summary>
        public string DrawnSize { get; private set; } = "";

        protected override void Update()
        {
            DrawnSize = $"{Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}";
            Time.TargetFrameRate = 0;
            if (FullScreen)
                Runtime.Screen.FullScreen = true;
        }
    }
}
