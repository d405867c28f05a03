using System.Runtime.CompilerServices;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner;

/// <summary>Sets up the log and the runtime, loads the game scene and hands it to the chosen host.</summary>
public static class GameLauncher
{
    public const string LogFileName = "log.txt";

    /// <summary>The run before's log, kept so that a crash can still be read after the game is started again.</summary>
    public const string PreviousLogFileName = "log.previous.txt";

    /// <summary>The exit code of a run refused because the content folder's designer data is unplayable.</summary>
    public const int RefusedContentExitCode = 2;

    /// <summary>The exit code of a run refused because another game already uses its data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    /// <summary>The files the game keeps in its data folder, whose fixed-name temporary files older versions left behind.</summary>
    public static readonly string[] DataFiles = ["prefs.json", "event-storage-path-3.dat", "game_event_iid.dat", "proto_info_storage.data"];

    public static int Run(HostOptions options, TextWriter error)
    {
        // First of all, so that a signal during start-up takes the quit path as well.
        using var stop = new StopSignal();
        FileLogSink fileSink;
        DataFolderLock? folderLock;
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
            // Before any file of the folder is touched: a second game on it must change nothing.
            folderLock = DataFolderLock.TryAcquire(options.DataDirectory);
            if (folderLock is null)
                return RefuseSecondInstance(options, error);
            string logFile = Path.Combine(options.DataDirectory, LogFileName);
            KeepPreviousLog(logFile, Path.Combine(options.DataDirectory, PreviousLogFileName));
            fileSink = new FileLogSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{options.DataDirectory}' cannot be used: {e.Message}");
            return 1;
        }

        using (folderLock)
        using (fileSink)
        {
            var log = new Log(new ConsoleLogSink(), fileSink);
            try
            {
                // The folder is ours alone now, so any temporary file in it is a left-over of a run that was stopped mid-write.
                AtomicFile.RemoveStaleTemps(options.DataDirectory, DataFiles, log);
                var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory, ContentDirectory = options.ContentDirectory, Seed = options.Seed, Log = log });
                if (options.TelemetryEndpoint is { } endpoint)
                    TelemetryEndpointOverride.Set(runtime, endpoint);
                if (options.Offline)
                    runtime.Application.IsNetworkReachable = false;
                // A collector on this machine needs no network but the loopback one, which is always there.
                else if (options.TelemetryEndpoint is { } local && TelemetryEndpoint.IsLoopback(local))
                    runtime.Application.IsNetworkReachable = true;
                log.Info($"SnakeRunner {runtime.Application.Version} ({(options.Headless ? "headless" : "window")}), data in '{options.DataDirectory}'.");
                // Designer data that no level can be played with stops the game before it starts, in one line.
                try
                {
                    _ = GameAssets.Of(runtime).Design;
                }
                catch (LevelDesignRefusedException e)
                {
                    log.Error(e.Message);
                    return RefusedContentExitCode;
                }
                if (options.TuneNoise)
                {
                    NoiseTuningScene.Register(runtime);
                    runtime.Scenes.LoadScene(NoiseTuningScene.Name);
                }
                else
                {
                    GameScene.Register(runtime, options.Autoplay, options.Levels ?? 0);
                    StartupScene.Register(runtime);
                    // A player sees the start-up screen; headless runs go straight to the game.
                    runtime.Scenes.LoadScene(options.Headless ? GameScene.Name : StartupScene.Name);
                }
                int result = options.Headless
                    ? new HeadlessHost(runtime).Run(options.Frames, stop)
                    : RunWindow(runtime, options, stop);
                // A bounded run ends with one line that sums it up, so runs can be compared.
                if ((options.Levels is not null || options.Frames is not null) && runtime.FindObjectOfType<RunSummary>() is { } summary)
                    Console.Out.WriteLine(summary.Line(runtime.Time.FrameCount));
                if (stop.Signal is { } signal)
                    log.Info($"Stopped by {signal}; everything the game held is saved.");
                return result;
            }
            catch (Exception e)
            {
                log.Exception(e, "The host stopped");
                return 1;
            }
        }
    }

    /// <summary>One line on the error stream, and in the window a short notice, naming the folder that is in use.</summary>
    private static int RefuseSecondInstance(HostOptions options, TextWriter error)
    {
        string message = $"SnakeRunner is already running with the data folder '{options.DataDirectory}'; this copy exits without touching it.";
        error.WriteLine(message);
        if (!options.Headless)
            ShowNotice(message);
        return DataFolderInUseExitCode;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowNotice(string message) => WindowNotice.Show("SnakeRunner is already running", message);

    /// <summary>Moves the last run's log aside; if that fails (another copy of the game holds it), the new log simply replaces it.</summary>
    private static void KeepPreviousLog(string log, string previous)
    {
        try
        {
            if (File.Exists(log))
                File.Move(log, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to report it to yet: the log is what could not be moved.
        }
    }

    // Kept out of line so that a headless run never compiles a method that touches the window
    // host's types, and so never loads the native graphics library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(Runtime runtime, HostOptions options, StopSignal stop) =>
        new WindowHost(runtime).Run(options.FrameLimit, options.Screenshot, stop);
}
