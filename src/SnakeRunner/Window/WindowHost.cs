using System.Diagnostics;
using Raylib_cs;
using SnakeRunner.Cli;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Runs the game in a resizable raylib window at the game's target frame rate: pointer input in,
/// one engine frame, the scene drawn, and the window's focus and close passed on to the game.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "SnakeRunner";

    /// <summary>The noise tuning tool's own title, so it can be told from the game on a task bar.</summary>
    public const string TuningTitle = "SnakeRunner noise tuning";

    /// <summary>The preference a desktop player can set to a frame rate of their own (60, say; -1 for uncapped); --fps wins over it.</summary>
    public const string FpsPreferenceKey = "desktopFps";

    /// <summary>The stored frame rate that stands for no cap at all.</summary>
    public const int UncappedFps = -1;

    private readonly Task<Runtime> _setUp;

    // Set once the window is open and the set-up it waits for has finished.
    private Runtime _runtime = null!;
    // Frame times a run without a frame limit keeps for its report: the last ten minutes at 30 fps.
    private const int ReportWindowFrames = 18000;

    private const int WarmUpFrames = 60;

    /// <summary>How often input is polled while the host waits for the next frame.</summary>
    private const int InputPollMilliseconds = 2;

    private readonly Log _log;
    private bool _focused = true;

    // raylib keeps a close request (the close button, Alt+F4) only until its next input poll, and the
    // host polls many times a frame, so the request is latched here at every poll.
    private bool _closeRequested;

    private X11ButtonCount? _buttons;

    private readonly GamepadBridge _gamepad = new();

    private readonly IdleFrames _idle;

    private System.Numerics.Vector2 _lastCursor = new(float.NaN);

    private bool _vsync;

    private WindowPlacement? _placement;

    private readonly int? _fps;
    private readonly string _title;

    /// <param name="fps">Frames per second instead of the game's target; null takes the preference, if set.</param>
    public WindowHost(Runtime runtime, int? fps = null, string title = Title)
        : this(runtime.Log, Task.FromResult(runtime), fps, title)
    {
    }

    /// <param name="log">The log of the runtime <paramref name="setUp"/> makes, for the lines written while the window opens.</param>
    /// <param name="setUp">The runtime being set up on another thread; the window opens meanwhile and waits for it before its first frame.</param>
    /// <param name="fps">Frames per second instead of the game's target; null takes the preference, if set.</param>
    public WindowHost(Log log, Task<Runtime> setUp, int? fps = null, string title = Title)
    {
        _setUp = setUp;
        _log = log;
        _idle = new IdleFrames(_log);
        _fps = fps;
        _title = title;
    }

    /// <summary>The frame rate the player chose (--fps, else the screen's choice, which the preference starts): null follows the game, 0 is uncapped.</summary>
    private int? ChosenFps() => _fps ?? _runtime.Screen.FrameRate;

    /// <summary>The stored frame rate: null to follow the game, 0 for uncapped; values outside the range are left alone here.</summary>
    public static int? StoredFps(int stored) => stored switch
    {
        UncappedFps => 0,
        >= 10 and <= HostOptions.MaximumFps => stored,
        _ => null,
    };

    /// <summary>Runs until the window closes, the game quits, a stop is requested or <paramref name="frameLimit"/> frames have run.</summary>
    /// <param name="screenshot">A PNG to save of the last frame.</param>
    public int Run(int? frameLimit, string? screenshot, StopSignal stop)
    {
        // Held from this check on, for the whole run, so the X server cannot reset before GLFW's connection is made.
        string reason = "";
        using X11Display? display = OperatingSystem.IsLinux() ? X11Display.Hold(out reason) : null;
        if (OperatingSystem.IsLinux() && display is null)
        {
            _log.Error($"There is no display to open the window on: {reason}. Use --headless, or xvfb-run for a virtual screen.");
            return 1;
        }
        // Until the set-up is done there are no preferences to save.
        RaylibTrace.Install(_log, () => (_setUp.IsCompletedSuccessfully ? _setUp.Result : null)?.Prefs.Save());
        // While the window opens, workers open the sound device and read the font file: neither needs the window,
        // and probing the sound system takes milliseconds the first frame would otherwise wait for.
        Task<RaylibAudioBackend?> audioOpening = Task.Run(() => RaylibAudioBackend.TryOpen(_log));
        Task<FontBank> fontReading = Task.Run(() => new FontBank(_log));
        bool multisample = Multisampling.Wanted(Environment.GetEnvironmentVariable, Multisampling.HasRenderNode);
        if (!multisample)
            SoftwareRenderThreads.Limit(_log);
        // High-DPI aware: on a dense screen the window gets a full-resolution surface instead of being
        // scaled up by the system, and the text is rasterised at the physical size (see UiOverlay).
        // Hidden until the game is set up, so designer data the game refuses closes a window nobody saw.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, _title);
        using RaylibAudioBackend? audio = audioOpening.GetAwaiter().GetResult();
        try
        {
            _runtime = _setUp.GetAwaiter().GetResult();
        }
        catch
        {
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
            throw;
        }
        // Esc belongs to the game (pause), not to raylib's close-the-window default.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!Raylib.IsWindowReady())
        {
            _log.Error("The window could not be opened; raylib's warnings above say why. Use --headless to run without one.");
            return 1;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        LogMultisampling(multisample);
        _placement = new WindowPlacement(_runtime.Prefs);
        if (screenshot is null)
            _placement.Restore(display?.WorkArea());
        _runtime.Screen.FrameRate ??= StoredFps(_runtime.Prefs.GetInt(FpsPreferenceKey, 0));
        if (ChosenFps() is > 0 and var fps)
            _log.Info($"The window runs at {fps} frames per second, as the player chose (the game asks for 30).");
        if (OperatingSystem.IsLinux())
            X11Errors.Install(OnDisplayLost);
        try
        {
            return Loop(frameLimit, screenshot, audio, fontReading.GetAwaiter().GetResult(), stop);
        }
        finally
        {
            // A destroyed window cannot be closed again; the process is on its way out anyway.
            if (!X11Errors.WindowLost)
                Raylib.CloseWindow();
        }
    }

    /// <summary>The display connection broke (the X server went away or killed this client): save without drawing.</summary>
    private void OnDisplayLost()
    {
        _runtime.Audio = SilentAudioBackend.Instance;
        Quit();
        _log.Error("The connection to the X display was lost; the game saved its data and closed.");
    }

    /// <summary>The one way out of a window run: every behaviour hears that the game quits, and what they keep is saved.</summary>
    private void Quit() => _runtime.NotifyQuit();

    private bool ShouldStop(StopSignal stop) => _closeRequested || stop.IsRequested || X11Errors.WindowLost;

    private int Loop(int? frameLimit, string? screenshot, RaylibAudioBackend? audio, FontBank fonts, StopSignal stop)
    {
        using var renderer = new SceneRenderer(_log, fonts);
        // raylib's GLFW backend cannot rumble, so the pad's motors are driven through the system's own interface.
        using EvdevRumble? evdev = EvdevRumble.Find();
        using XInputRumble? xinput = evdev is null ? XInputRumble.Find() : null;
        _runtime.Vibration.Motor = (IRumbleMotor?)evdev ?? xinput;
        if (audio is not null)
            _runtime.Audio = audio;
        var pointer = new PointerBridge();
        using X11ButtonCount? buttons = OperatingSystem.IsLinux() ? X11ButtonCount.TryOpen() : null;
        _buttons = buttons;
        var keyboard = new KeyboardBridge();
        var busyTimes = new FrameTimes(frameLimit ?? ReportWindowFrames);
        var frameTimes = new FrameTimes(frameLimit ?? ReportWindowFrames);
        var clock = Stopwatch.StartNew();
        long frameStart = clock.ElapsedTicks;
        long warmAllocated = -1;
        int frames = 0;
        int result = 0;
        bool screenshotTaken = false;
        string? firstScene = null;
        while (!ShouldStop(stop))
        {
            long previousStart = frameStart;
            frameStart = clock.ElapsedTicks;
            double frameSeconds = frames == 0 ? 0 : (double)(frameStart - previousStart) / Stopwatch.Frequency;
            if (frames > 0)
                frameTimes.Record(frameSeconds);
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            _runtime.Screen.Width = width;
            _runtime.Screen.Height = height;
            _runtime.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
            TrackFocus();
            keyboard.Deliver(_runtime.Keyboard);
            _gamepad.Deliver(_runtime.Gamepad);

            // The frame's real length from the host's own clock: raylib times only the frames it draws.
            _runtime.Step((float)frameSeconds);
            audio?.Update();
            KeyboardBridge.ApplyFullScreen(_runtime.Screen);
            ApplyVSync();
            frames++;
            if (frames == WarmUpFrames)
                warmAllocated = GC.GetAllocatedBytesForCurrentThread();
            bool last = _runtime.QuitRequested || frames >= frameLimit;

            renderer.Collect(_runtime);
            bool idle = IdleFrames.IsIdle(_runtime, Raylib.IsWindowMinimized());
            bool shot = last && screenshot is not null;
            if (_idle.ShouldDraw(idle && !shot, idle ? renderer.Fingerprint(_runtime, width, height) : 0UL))
            {
                Raylib.BeginDrawing();
                // Before the first frame is shown, every kind of draw is made once out of sight, so none costs a game frame.
                if (frames == 1)
                {
                    // The first frame's text rasterises meanwhile.
                    renderer.PrepareText(_runtime, width, height);
                    RendererWarmUp.Draw(renderer, width, height);
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    renderer.Collect(_runtime);
                }
                renderer.Draw(_runtime, width, height);
                if (shot)
                {
                    screenshotTaken = true;
                    result = SaveScreenshot(screenshot!);
                }
                Raylib.EndDrawing();
            }
            else
            {
                // The picture on screen is still this frame's: only the input poll that ending a frame does is needed.
                Raylib.PollInputEvents();
            }
            // Ending the frame polled raylib's input: take it now, since every later poll replaces it.
            if (SampleInput(pointer, keyboard))
                _idle.SawInput(clock.ElapsedTicks);
            busyTimes.Record((double)(clock.ElapsedTicks - frameStart) / Stopwatch.Frequency);
            _placement?.Track();
            // Start-up time as a player sees it: the first frame on screen, and the first of the scene the start-up screen hands over to.
            if (frames == 1)
            {
                firstScene = _runtime.Scenes.ActiveScene.Name;
                _log.Notice(ProcessAge.FirstFrameLine("window frame"));
            }
            else if (firstScene is not null && _runtime.Scenes.ActiveScene.Name != firstScene)
            {
                _log.Notice(ProcessAge.FirstFrameLine($"window frame of the '{_runtime.Scenes.ActiveScene.Name}' scene"));
                firstScene = null;
            }
            if (last)
                break;
            WaitForNextFrame(clock, frameStart, pointer, keyboard, stop);
        }
        long allocated = warmAllocated < 0 ? -1 : GC.GetAllocatedBytesForCurrentThread() - warmAllocated;
        Quit();
        _runtime.Audio = SilentAudioBackend.Instance;
        if (X11Errors.WindowLost)
        {
            _log.Error("The game window was destroyed by another program; the game saved its data and closed.");
            return X11Errors.DisplayLostExitCode;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        _log.Notice($"Window host ran {frames} frames in {seconds:0.00} s ({frames / Math.Max(seconds, 1e-9):0.0} frames per second), {_idle.Drawn} of them drawn.");
        ReportFrameTimes(frameTimes, busyTimes, frames, allocated);
        if (screenshot is not null && !screenshotTaken)
        {
            _log.Error($"The window closed after {frames} frames, before the screenshot was taken.");
            return 1;
        }
        return result;
    }

    // The host keeps the game's target frame rate itself rather than leaving it to raylib, so the time
    // a frame really needs is known apart from the wait. The target is read every frame, as the game may change it.
    // While it waits, the host keeps polling input every couple of milliseconds: raylib only sees the
    // button and key states at each poll, so a quick click or tap inside the wait would otherwise vanish.
    // An idle window waits longer, until input cuts the wait back to the usual frame time.
    private void WaitForNextFrame(Stopwatch clock, long frameStart, PointerBridge pointer, KeyboardBridge keyboard, StopSignal stop)
    {
        int target = ChosenFps() ?? _runtime.Time.TargetFrameRate;
        bool idle = IdleFrames.IsIdle(_runtime, Raylib.IsWindowMinimized());
        if (target <= 0 && !idle)
            return;
        long end = _idle.NextFrame(idle, frameStart, clock.ElapsedTicks, target);
        long pollEvery = Stopwatch.Frequency * InputPollMilliseconds / 1000;
        long nextPoll = clock.ElapsedTicks + pollEvery;
        long remaining;
        while ((remaining = end - clock.ElapsedTicks) > 0 && !ShouldStop(stop))
        {
            if (clock.ElapsedTicks >= nextPoll)
            {
                Raylib.PollInputEvents();
                if (SampleInput(pointer, keyboard))
                {
                    _idle.SawInput(clock.ElapsedTicks);
                    end = _idle.NextFrame(idle, frameStart, clock.ElapsedTicks, target);
                }
                nextPoll = clock.ElapsedTicks + pollEvery;
            }
            // Sleep while the wait is long, then spin the last stretch that the scheduler cannot hit.
            if (remaining * 1000 / Stopwatch.Frequency > 2)
                Thread.Sleep(1);
            else
                Thread.SpinWait(64);
        }
    }

    /// <summary>Hands what raylib's last input poll saw to the engine's pointer queue and the keyboard's samples; once per poll. True when the player did anything.</summary>
    private bool SampleInput(PointerBridge pointer, KeyboardBridge keyboard)
    {
        _closeRequested |= Raylib.WindowShouldClose();
        (int presses, int releases) = _buttons?.Take() ?? (0, 0);
        var poll = new PointerPoll(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            presses, releases, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        pointer.Poll(_runtime.Input, poll);
        bool moved = poll.Cursor != _lastCursor;
        _lastCursor = poll.Cursor;
        bool keys = keyboard.Sample(_runtime.Keyboard);
        bool pad = _gamepad.Sample(GamepadBridge.Read());
        return moved || poll.Down || poll.Pressed || poll.Released || presses + releases > 0 || keys || pad || _closeRequested;
    }

    /// <param name="allocated">Bytes the loop allocated after the warm-up; negative when the run was shorter.</param>
    private static void ReportFrameTimes(FrameTimes frameTimes, FrameTimes busyTimes, int frames, long allocated)
    {
        if (busyTimes.Count == 0)
            return;
        double frame = frameTimes.Count > 0 ? frameTimes.Median() : busyTimes.Median();
        double busy = busyTimes.Median();
        // Allocation is counted after the warm-up, when loading and first uploads are over.
        string allocation = allocated < 0 || frames <= WarmUpFrames
            ? ""
            : $", {allocated / (double)(frames - WarmUpFrames):0} bytes allocated per frame after frame {WarmUpFrames}";
        Console.WriteLine($"window frame time: median {frame * 1000:0.0} ms ({1 / Math.Max(frame, 1e-9):0.0} fps), " +
                          $"work {busy * 1000:0.0} ms ({1 / Math.Max(busy, 1e-9):0.0} fps possible) over {busyTimes.Count} frames{allocation}");
    }

    /// <summary>Brings the swap interval in line with the player's v-sync choice after a frame.</summary>
    private void ApplyVSync()
    {
        if (_runtime.Screen.VSync == _vsync)
            return;
        _vsync = _runtime.Screen.VSync;
        if (_vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void LogMultisampling(bool asked)
    {
        if (!asked)
        {
            _log.Info("OpenGL is drawn in software here, so the window is not multisampled; edges are drawn without anti-aliasing.");
            return;
        }
        int? samples = Multisampling.SamplesPerPixel();
        if (samples > 1)
            _log.Info($"Multisampling asked for 4x; the driver reports {samples} samples per pixel.");
        else if (samples is not null)
            _log.Info("The driver gave no multisampled window; edges are drawn without anti-aliasing.");
    }

    /// <summary>A window without the focus, or minimised, is in the background: the game pauses and stays paused on return.</summary>
    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused == _focused)
            return;
        _focused = focused;
        _log.Info(focused ? "The window is back in the foreground; Esc or a click resumes the game." : "The window went to the background; the game is paused.");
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
