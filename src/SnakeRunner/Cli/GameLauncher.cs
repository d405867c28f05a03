using System.Runtime.CompilerServices;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Headless;
using SnakeRunner.Window;

namespace SnakeRunner.Cli;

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

    /// <summary>The exit code of a run refused because another game already uses its data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    /// <summary>The files the game keeps in its data folder, whose fixed-name temporary files older versions left behind.</summary>
    public static readonly string[] DataFiles = ["prefs.json", "event-storage-path-3.dat", "game_event_iid.dat", "proto_info_storage.data"];

    public const string GameSceneChoice = "game";
    public const string ColumnSceneChoice = "column";
    public const string DelayedSceneChoice = "delayed";

    public static int Run(HostOptions options, TextWriter error)
    {
        // First of all, so that a signal during start-up takes the quit path as well.
        using var stop = new StopSignal();
        // Before any file of the folder is touched, even the write test below: a second game on it must change nothing.
        DataFolderLock? folderLock = null;
        if (Directory.Exists(options.DataDirectory) && Lock(options.DataDirectory, out folderLock, out _) == LockOutcome.Held)
            return RefuseSecondInstance(options, error);
        DataFolderAccess access = DataFolder.Prepare(options.DataDirectory, out string? problem);
        if (access == DataFolderAccess.CannotBeMade)
        {
            error.WriteLine($"The data folder '{options.DataDirectory}' cannot be made: {problem} Name another with --data-dir.");
            return DataFolderExitCode;
        }
        // A folder this run has just made is locked now; a read-only one is written by nobody and needs no lock.
        // A writable folder whose lock cannot be held is refused like a folder in use: without the lock two games could share it.
        if (folderLock is null && access == DataFolderAccess.Writable)
        {
            switch (Lock(options.DataDirectory, out folderLock, out string? lockProblem))
            {
                case LockOutcome.Held:
                    return RefuseSecondInstance(options, error);
                case LockOutcome.Unusable:
                    return RefuseUnlockable(options, lockProblem!, error);
            }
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

        using (folderLock)
        using (fileSink)
        {
            var console = new ConsoleLogSink(options.Verbose);
            var log = fileSink is null ? new Log(console) : new Log(console, fileSink);
            if (access == DataFolderAccess.ReadOnly)
                log.Warning($"The data folder '{options.DataDirectory}' cannot be written ({problem}); playing without saving: progress, settings, telemetry and the log last for this run only.");
            try
            {
                // The folder is ours alone now, so any temporary file in it is a left-over of a run that was stopped mid-write.
                if (access == DataFolderAccess.Writable)
                    AtomicFile.RemoveStaleTemps(options.DataDirectory, DataFiles, log);
                Runtime runtime;
                int result;
                if (options.Headless)
                {
                    runtime = SetUp(options, access == DataFolderAccess.ReadOnly, log);
                    result = new HeadlessHost(runtime, options.Fps).Run(options.Frames, stop);
                }
                else
                {
                    // The game is set up on a worker while the window opens, which takes the main thread as long again.
                    Task<Runtime> setUp = Task.Run(() => SetUp(options, access == DataFolderAccess.ReadOnly, log));
                    result = RunWindow(log, setUp, options, stop);
                    runtime = setUp.GetAwaiter().GetResult();
                }
                // A bounded run ends with one line that sums it up, so runs can be compared.
                if ((options.Levels is not null || options.Frames is not null) && runtime.FindObjectOfType<RunSummary>() is { } summary)
                    Console.Out.WriteLine(summary.Line(runtime.Time.FrameCount));
                if (stop.Signal is { } signal)
                    log.Notice($"Stopped by {signal}; everything the game held is saved.");
                return result;
            }
            // Designer data that no level can be played with stops the game before it starts, in one line.
            catch (LevelDesignRefusedException e)
            {
                log.Error(e.Message);
                return RefusedContentExitCode;
            }
            catch (Exception e)
            {
                log.Exception(e, "The host stopped");
                return 1;
            }
        }
    }

    /// <summary>The runtime with its scenes registered and the first one loaded; throws <see cref="LevelDesignRefusedException"/> for designer data no level can be played with.</summary>
    private static Runtime SetUp(HostOptions options, bool readOnlyData, Log log)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = options.DataDirectory,
            ReadOnlyData = readOnlyData,
            ContentDirectory = options.ContentDirectory,
            Seed = options.Seed,
            Log = log,
        });
        if (options.TelemetryEndpoint is { } endpoint)
            TelemetryEndpointOverride.Set(runtime, endpoint);
        if (options.Offline)
            runtime.Application.IsNetworkReachable = false;
        // A collector on this machine needs no network but the loopback one, which is always there.
        else if (options.TelemetryEndpoint is { } local && TelemetryEndpoint.IsLoopback(local))
            runtime.Application.IsNetworkReachable = true;
        log.Notice($"SnakeRunner {runtime.Application.Version} ({(options.Headless ? "headless" : "window")}), data in '{options.DataDirectory}'.");
        _ = GameAssets.Of(runtime).Design;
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
            GameScene.Register(runtime, options.Autoplay, options.Levels ?? 0, options.HumanPilot ? new HumanLimits(options.Seed ?? 0) : null);
            StartupScene.Register(runtime, warmUp: !options.Headless);
            // A player sees the start-up screen; headless runs go straight to the game.
            runtime.Scenes.LoadScene(options.Headless ? GameScene.Name : StartupScene.Name);
        }
        return runtime;
    }

    private enum LockOutcome
    {
        Taken,
        Held,
        Unusable,
    }

    private static LockOutcome Lock(string folder, out DataFolderLock? folderLock, out string? problem)
    {
        problem = null;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folder);
            return folderLock is null ? LockOutcome.Held : LockOutcome.Taken;
        }
        catch (DataFolderLockException e)
        {
            folderLock = null;
            problem = e.Message;
            return LockOutcome.Unusable;
        }
    }

    /// <summary>One line, and in the window a short notice, saying why the folder cannot be locked; the exit code of a folder in use.</summary>
    private static int RefuseUnlockable(HostOptions options, string problem, TextWriter error)
    {
        string message = $"The data folder '{options.DataDirectory}' cannot be kept for this game alone ({problem}); this copy exits without touching it. Remove that, or name another folder with --data-dir.";
        error.WriteLine(message);
        if (!options.Headless)
            ShowNotice("SnakeRunner cannot keep its data folder", message);
        return DataFolderInUseExitCode;
    }

    /// <summary>One line on the error stream, and in the window a short notice, naming the folder that is in use.</summary>
    private static int RefuseSecondInstance(HostOptions options, TextWriter error)
    {
        string message = $"SnakeRunner is already running with the data folder '{options.DataDirectory}'; this copy exits without touching it.";
        error.WriteLine(message);
        if (!options.Headless)
            ShowNotice("SnakeRunner is already running", message);
        return DataFolderInUseExitCode;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowNotice(string title, string message) => WindowNotice.Show(title, message);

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
    private static int RunWindow(Log log, Task<Runtime> setUp, HostOptions options, StopSignal stop) =>
        new WindowHost(log, setUp, options.Fps, options.TuneNoise ? WindowHost.TuningTitle : WindowHost.Title).Run(options.FrameLimit, options.Screenshot, stop);
}
