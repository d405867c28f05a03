using System.Diagnostics;
using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>
/// Runs the game in a resizable raylib window at the game's target frame rate: pointer input in,
/// one engine frame, the scene drawn, and the window's focus and close passed on to the game.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "SnakeRunner";

    private readonly Runtime _runtime;
    private readonly Log _log;
    private int _appliedFrameRate = int.MinValue;
    private bool _focused = true;

    public WindowHost(Runtime runtime)
    {
        _runtime = runtime;
        _log = runtime.Log;
    }

    /// <summary>Runs until the window closes, the game quits, a stop is requested or <paramref name="frameLimit"/> frames have run.</summary>
    /// <param name="screenshot">A PNG to save of the last frame.</param>
    public int Run(int? frameLimit, string? screenshot, StopSignal stop)
    {
        if (OperatingSystem.IsLinux() && !X11Display.CanOpen(out string reason))
        {
            _log.Error($"There is no display to open the window on: {reason}. Use --headless, or xvfb-run for a virtual screen.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        // Esc belongs to the game (pause), not to raylib's close-the-window default.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!Raylib.IsWindowReady())
        {
            _log.Error("The window could not be opened; raylib's warnings above say why. Use --headless to run without one.");
            return 1;
        }
        try
        {
            return Loop(frameLimit, screenshot, stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(int? frameLimit, string? screenshot, StopSignal stop)
    {
        using var renderer = new SceneRenderer(_log);
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(_log);
        if (audio is not null)
            _runtime.Audio = audio;
        var pointer = new PointerBridge();
        var keyboard = new KeyboardBridge();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        int result = 0;
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose() && !stop.IsRequested)
        {
            ApplyTargetFrameRate();
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            _runtime.Screen.Width = width;
            _runtime.Screen.Height = height;
            TrackFocus();
            pointer.Poll(_runtime.Input, height);
            keyboard.Poll(_runtime.Keyboard);

            _runtime.Step(Raylib.GetFrameTime());
            audio?.Update();
            KeyboardBridge.ApplyFullScreen(_runtime.Screen);
            frames++;
            bool last = _runtime.QuitRequested || frames >= frameLimit;

            Raylib.BeginDrawing();
            renderer.Draw(_runtime, width, height);
            if (last && screenshot is not null)
            {
                screenshotTaken = true;
                result = SaveScreenshot(screenshot);
            }
            Raylib.EndDrawing();
            if (last)
                break;
        }
        _runtime.NotifyQuit();
        _runtime.Audio = SilentAudioBackend.Instance;
        double seconds = clock.Elapsed.TotalSeconds;
        _log.Info($"Window host ran {frames} frames in {seconds:0.00} s ({frames / Math.Max(seconds, 1e-9):0.0} frames per second).");
        if (screenshot is not null && !screenshotTaken)
        {
            _log.Error($"The window closed after {frames} frames, before the screenshot was taken.");
            return 1;
        }
        return result;
    }

    // The game may change its target frame rate at any time, so it is read again every frame.
    private void ApplyTargetFrameRate()
    {
        int target = _runtime.Time.TargetFrameRate;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused)
            return;
        _focused = focused;
        _log.Info(focused ? "The window has the focus again; the game resumes." : "The window lost the focus; the game is paused.");
        _runtime.NotifyPause(!focused);
    }

    private int SaveScreenshot(string path)
    {
        // Text is still in raylib's batch; draw it before reading the back buffer.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, path))
            {
                _log.Error($"The screenshot could not be written to '{path}'.");
                return 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        _log.Info($"Screenshot of frame {_runtime.Time.FrameCount} ({image.Width} x {image.Height}) saved to '{path}'.");
        return 0;
    }
}
