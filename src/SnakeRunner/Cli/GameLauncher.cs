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

    /// <summary>The exit code of a run that cannot start because its data folder cannot be made.</summary>
    public const int DataFolderExitCode = 2;

    public const string GameSceneChoice = "game";
    public const string ColumnSceneChoice = "column";
    public const string DelayedSceneChoice = "delayed";

    public static int Run(HostOptions options, TextWriter error)
    {
        DataFolderAccess access = DataFolder.Prepare(options.DataDirectory, out string? problem);
        if (access == DataFolderAccess.CannotBeMade)
        {
            error.WriteLine($"The data folder '{options.DataDirectory}' cannot be made: {problem} Name another with --data-dir.");
            return DataFolderExitCode;
        }
        FileLogSink? fileSink = null;
        if (access == DataFolderAccess.Writable)
        {
            string logFile = Path.Combine(options.DataDirectory, LogFileName);
            KeepPreviousLog(logFile, Path.Combine(options.DataDirectory, PreviousLogFileName));
            try
            {
                fileSink = new FileLogSink(logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Playing matters more than the log file: the lines still reach the console.
                error.WriteLine($"The log file '{logFile}' cannot be written ({e.Message}); the log goes to the console only.");
            }
        }

        using (fileSink)
        {
            var log = fileSink is null ? new Log(new ConsoleLogSink()) : new Log(new ConsoleLogSink(), fileSink);
            if (access == DataFolderAccess.ReadOnly)
                log.Warning($"The data folder '{options.DataDirectory}' cannot be written ({problem}); playing without saving: progress, settings, telemetry and the log last for this run only.");
            try
            {
                var runtime = new Runtime(new RuntimeOptions
                {
                    DataDirectory = options.DataDirectory,
                    ReadOnlyData = access == DataFolderAccess.ReadOnly,
                    ContentDirectory = options.ContentDirectory,
                    Seed = options.Seed,
                    Log = log,
                });
                if (options.TelemetryEndpoint is { } endpoint)
                    TelemetryEndpointOverride.Set(runtime, endpoint);
                if (options.Offline)
                    runtime.Application.IsNetworkReachable = false;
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
                else if (options.Scene is ColumnSceneChoice or DelayedSceneChoice)
                {
                    EarlierCrowdScene.Register(runtime, weave: options.Autoplay);
                    runtime.Scenes.LoadScene(options.Scene == ColumnSceneChoice ? EarlierCrowdScene.ColumnName : EarlierCrowdScene.DelayedName);
                }
                else
                {
                    GameScene.Register(runtime, options.Autoplay, options.Levels ?? 0);
                    StartupScene.Register(runtime);
                    // A player sees the start-up screen; headless runs go straight to the game.
                    runtime.Scenes.LoadScene(options.Headless ? GameScene.Name : StartupScene.Name);
                }
                using var stop = new StopSignal();
                int result = options.Headless
                    ? new HeadlessHost(runtime, options.Fps).Run(options.Frames, stop)
                    : RunWindow(runtime, options, stop);
                // A bounded run ends with one line that sums it up, so runs can be compared.
                if ((options.Levels is not null || options.Frames is not null) && runtime.FindObjectOfType<RunSummary>() is { } summary)
                    Console.Out.WriteLine(summary.Line(runtime.Time.FrameCount));
                return result;
            }
            catch (Exception e)
            {
                log.Exception(e, "The host stopped");
                return 1;
            }
        }
    }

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
        new WindowHost(runtime, options.Fps, options.TuneNoise ? WindowHost.TuningTitle : WindowHost.Title).Run(options.FrameLimit, options.Screenshot, stop);
}
