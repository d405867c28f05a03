using System.Diagnostics;
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// Starts the real game process with the pilot playing offline, so events go to the store while the
/// preferences and counters are saved, and kills it without warning again and again on one data
/// folder. After every kill each file must read back whole and nothing stored may be lost or doubled.
/// </summary>
public sealed partial class ProcessKillTests(ITestOutputHelper output)
{
    private const int Kills = 30;
    private const string PrefsFile = "prefs.json";
    private const string EventsFile = "event-storage-path-3.dat";
    private const string IdFile = "game_event_iid.dat";
    private const string CountersFile = "proto_info_storage.data";
    private const string TempSuffix = AtomicFile.TempSuffix;

    private static readonly string[] StoredFiles = [PrefsFile, EventsFile, IdFile, CountersFile];

    /// <summary>The files a write-aimed kill may wait for; the id is written only once, by the first run.</summary>
    private static readonly string[][] WriteTargets =
    [
        new[] { PrefsFile },
        new[] { EventsFile },
        new[] { CountersFile },
        new[] { PrefsFile, EventsFile, CountersFile },
    ];

    private enum KillMoment
    {
        /// <summary>While the game starts: the id, the first events and the first counters are being written.</summary>
        StartingUp,
        /// <summary>Anywhere in the first two and a half seconds of play.</summary>
        Playing,
        /// <summary>Just after one of the stored files or its temporary file starts to change, so the kill lands mid-write.</summary>
        Writing,
        /// <summary>Just after the installation id file starts to be written, at the first start.</summary>
        WritingTheId,
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b", "c" }, 5, "")]
    [InlineData(new string[0], new[] { "a" }, 5, "")]
    [InlineData(new[] { "a", "b", "c" }, new[] { "b", "c", "d" }, 3, "")]
    [InlineData(new[] { "a", "b", "c" }, new[] { "b", "c", "d" }, 5, "lost: a")]
    [InlineData(new[] { "a", "b", "c" }, new[] { "a", "c", "d" }, 3, "lost: b")]
    [InlineData(new[] { "a", "b" }, new[] { "a" }, 5, "lost: b")]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b", "b" }, 5, "duplicated: b")]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a" }, 5, "the events kept are not the head of the list in their old order")]
    [InlineData(new[] { "a" }, new[] { "a", "b", "c" }, 2, "3 events kept, more than the cap of 2")]
    public void The_history_check_tells_lost_doubled_and_reordered_events(string[] before, string[] after, int cap, string expected)
    {
        Assert.Equal(expected, string.Join(';', StoredEventHistory.Problems(before, after, cap)));
    }

    [Fact]
    public void Thirty_kills_in_a_row_leave_every_stored_file_whole_and_every_stored_event_once()
    {
        using var data = new TempDir();
        var random = new Random(20_261_223);
        var clock = Stopwatch.StartNew();
        string? installationId = null;
        List<string> events = [];
        int level = 0;
        int playedGames = 0;
        int killsDuringWrites = 0;
        int runsThatStoredEvents = 0;

        for (int run = 0; run < Kills; run++)
        {
            // The first kill goes for the installation id, which only the first run writes.
            KillMoment moment = run == 0 ? KillMoment.WritingTheId : (KillMoment)random.Next(3);
            Dictionary<string, DateTime> tempsBefore = TempFileTimes(data.Path);
            GameRun game = GameRun.Start(data.Path, seed: random.Next(1, 1_000_000));
            string how;
            try
            {
                how = KillAt(game, moment, random);
            }
            finally
            {
                game.KillAndWait();
            }

            List<string> replaced = FreshTemps(data.Path, tempsBefore);
            if (replaced.Count > 0)
                killsDuringWrites++;
            string context = $"kill {run + 1} ({how}, seed {game.Seed})";

            Assert.True(game.ErrorLines.Count == 0, $"{context}: the game wrote warnings or errors:\n{string.Join('\n', game.ErrorLines)}");
            Assert.False(game.ExitedByItself, $"{context}: the game stopped before it was killed:\n{game.Output}");

            StoredState state = ReadBack(data.Path, context);

            if (state.InstallationId is not null)
            {
                installationId ??= state.InstallationId;
                Assert.True(installationId == state.InstallationId, $"{context}: the installation id changed from {installationId} to {state.InstallationId}");
            }
            else
            {
                Assert.True(installationId is null, $"{context}: the installation id file is gone");
            }

            List<string> problems = StoredEventHistory.Problems(events, state.Events, GameEventSender.MaximumNumberOfEventsPersisted);
            Assert.True(problems.Count == 0, $"{context}: the stored events are not a consistent list:\n{string.Join('\n', problems)}");
            foreach (string e in state.Events)
                Assert.Equal(installationId, InstallationIdOf(e));
            if (state.Events.Count > events.Count)
                runsThatStoredEvents++;
            events = state.Events;

            // A run starts from what the last one saved and only counts up, so a saved value never goes back.
            Assert.True(state.Level >= level, $"{context}: the saved level went back from {level} to {state.Level}");
            Assert.True(state.PlayedGames >= playedGames, $"{context}: the played-games counter went back from {playedGames} to {state.PlayedGames}");
            level = state.Level;
            playedGames = state.PlayedGames;

            output.WriteLine($"{context}: {state.Events.Count} events, level {state.Level}, played games {state.PlayedGames}"
                + (replaced.Count > 0 ? $", killed mid-write of {string.Join(", ", replaced)}" : ""));
        }

        output.WriteLine($"{Kills} kills, {killsDuringWrites} during a write, in {clock.Elapsed.TotalSeconds:F1} s");
        // Without these the kills would have tested nothing: the stored files must have been busy.
        Assert.NotNull(installationId);
        Assert.True(runsThatStoredEvents >= Kills / 3, $"only {runsThatStoredEvents} of {Kills} runs stored an event");
        Assert.True(level > 1, "no run saved a level won");
        Assert.True(killsDuringWrites > 0, "no kill landed while a stored file was being replaced");
    }

    /// <summary>Waits for the chosen moment and tells how it was chosen.</summary>
    private static string KillAt(GameRun game, KillMoment moment, Random random)
    {
        switch (moment)
        {
            case KillMoment.StartingUp:
            {
                int delay = random.Next(0, 400);
                Thread.Sleep(delay);
                return $"{delay} ms after launch";
            }
            case KillMoment.Playing:
            {
                int delay = random.Next(0, 2500);
                game.WaitForFirstLine();
                Thread.Sleep(delay);
                return $"{delay} ms after the first line";
            }
            default:
            {
                bool id = moment == KillMoment.WritingTheId;
                int delay = id ? 0 : random.Next(0, 1500);
                int spin = random.Next(0, 100);
                // Preferences are saved a second after a change, far less often than events and
                // counters, so most kills wait for one file alone.
                string[] targets = id ? new[] { IdFile } : WriteTargets[random.Next(WriteTargets.Length)];
                game.WaitForFirstLine();
                Thread.Sleep(delay);
                string? written = WaitForWrite(game, targets, TimeSpan.FromSeconds(3));
                SpinFor(TimeSpan.FromTicks(spin * TimeSpan.TicksPerMicrosecond));
                return written is null
                    ? $"{delay} ms after the first line, no write seen"
                    : $"{spin} us after {written} changed, {delay} ms after the first line";
            }
        }
    }

    /// <summary>
    /// Polls the given stored files and their temporary files until one of them is created or changed, so the
    /// kill follows the start of a write whether the file is replaced or rewritten in place; null when
    /// nothing is written in time.
    /// </summary>
    private static string? WaitForWrite(GameRun game, string[] targets, TimeSpan limit)
    {
        string[] watched = [.. targets.Select(name => Path.Combine(game.DataFolder, name))];
        // A missing file reads as the far past rather than failing, so its creation shows as a change.
        DateTime[] before = [.. watched.Select(File.GetLastWriteTimeUtc)];
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !game.HasExited)
        {
            for (int i = 0; i < watched.Length; i++)
            {
                if (File.GetLastWriteTimeUtc(watched[i]) != before[i])
                    return Path.GetFileName(watched[i]);
            }
            // Each write makes a temporary file of its own name, so the folder is listed for one.
            foreach (string path in Directory.EnumerateFiles(game.DataFolder, "*" + TempSuffix))
            {
                string name = Path.GetFileName(path);
                if (targets.Any(t => AtomicFile.IsTempName(name, t)))
                    return name;
            }
        }
        return null;
    }

    private static bool IsFresh(string temp, Dictionary<string, DateTime> tempsBefore)
    {
        DateTime written = File.GetLastWriteTimeUtc(temp);
        // A missing file gives the far past rather than an exception.
        if (written.Year < 1700)
            return false;
        return !tempsBefore.TryGetValue(Path.GetFileName(temp), out DateTime before) || written != before;
    }

    private static void SpinFor(TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time)
            Thread.SpinWait(10);
    }

    private static Dictionary<string, DateTime> TempFileTimes(string folder) =>
        Directory.GetFiles(folder, "*" + TempSuffix).ToDictionary(t => Path.GetFileName(t), File.GetLastWriteTimeUtc);

    /// <summary>The temporary files this run created or rewrote and never renamed: it was killed while replacing those files.</summary>
    private static List<string> FreshTemps(string folder, Dictionary<string, DateTime> tempsBefore) =>
        Directory.GetFiles(folder, "*" + TempSuffix).Where(t => IsFresh(t, tempsBefore)).Select(t => Path.GetFileName(t)).Order().ToList();

    /// <summary>Reads every file of the data folder with the game's own readers; any complaint fails the test.</summary>
    private static StoredState ReadBack(string folder, string context)
    {
        var state = new StoredState();
        foreach (string path in Directory.GetFiles(folder).Order())
        {
            string name = Path.GetFileName(path);
            var sink = new MemoryLogSink();
            var log = new Log(sink);
            switch (name)
            {
                case PrefsFile:
                    state.Level = new PreferenceStore(path, log).GetInt(GameManager.LevelKey);
                    break;
                case EventsFile:
                    state.Events = [.. new GameEventStorage(folder, log).GetSavedEvents().Select(e => Event.ToJson([e]))];
                    break;
                case IdFile:
                    Assert.True(InstallationIdFile.TryRead(File.ReadAllBytes(path), out string? id, out string? problem), $"{context}: {name}: {problem}");
                    state.InstallationId = id;
                    break;
                case CountersFile:
                    Assert.True(ProtoDataFile.TryRead(File.ReadAllBytes(path), out OrderedDictionary<string, object>? counters, out string? trouble), $"{context}: {name}: {trouble}");
                    state.PlayedGames = counters.TryGetValue(ProtoDataConstants.PlayedGames, out object? played) ? (int)played : 0;
                    break;
                case GameLauncher.LogFileName or GameLauncher.PreviousLogFileName:
                    File.ReadAllText(path);
                    break;
                case DataFolderLock.FileName:
                    break;
                default:
                    // A temporary file left by a kill is never read; anything else, a ".corrupt" file above all, should not be here.
                    bool leftTemp = StoredFiles.Any(stored => AtomicFile.IsTempName(name, stored));
                    Assert.True(leftTemp, $"{context}: unexpected file {name} in the data folder");
                    break;
            }
            Assert.True(sink.Lines.Count == 0, $"{context}: reading {name} complained: {string.Join(" / ", sink.Lines.Select(l => l.Message))}");
        }
        return state;
    }

    private static string? InstallationIdOf(string eventJson)
    {
        using JsonDocument document = JsonDocument.Parse(eventJson);
        return document.RootElement.GetProperty("events")[0].GetProperty("installation_id").GetString();
    }

    private sealed class StoredState
    {
        public string? InstallationId;
        public List<string> Events = [];
        public int Level;
        public int PlayedGames;
    }

    /// <summary>One game process, headless with the pilot, offline, on the given data folder.</summary>
    private sealed class GameRun
    {
        private readonly Process _process;
        private readonly ManualResetEventSlim _firstLine = new();
        private readonly List<string> _lines = [];
        private readonly List<string> _errorLines = [];
        private bool _killed;

        private GameRun(Process process, string dataFolder, int seed)
        {
            _process = process;
            DataFolder = dataFolder;
            Seed = seed;
        }

        public string DataFolder { get; }

        public int Seed { get; }

        public bool HasExited => _process.HasExited;

        public bool ExitedByItself { get; private set; }

        public string Output
        {
            get { lock (_lines) return string.Join('\n', _lines.TakeLast(40)); }
        }

        public IReadOnlyList<string> ErrorLines
        {
            get { lock (_errorLines) return [.. _errorLines]; }
        }

        public static GameRun Start(string dataFolder, int seed)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (string argument in new[] { GameProgram(), "--headless", "--autoplay", "--offline", "--data-dir", dataFolder, "--seed", seed.ToString() })
                info.ArgumentList.Add(argument);
            var process = new Process { StartInfo = info };
            var run = new GameRun(process, dataFolder, seed);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (run._lines)
                    run._lines.Add(e.Data);
                run._firstLine.Set();
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (run._errorLines)
                    run._errorLines.Add(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return run;
        }

        public void WaitForFirstLine()
        {
            if (!_firstLine.Wait(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("The game printed nothing within 30 s.");
        }

        public void KillAndWait()
        {
            if (_process.HasExited)
            {
                ExitedByItself = !_killed;
            }
            else
            {
                _killed = true;
                try
                {
                    _process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended on its own between the check and the kill.
                    ExitedByItself = true;
                }
            }
            _process.WaitForExit();
            _process.Dispose();
        }

        /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
        private static string DotnetHost() =>
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

        /// <summary>The program is built beside the test assembly, with its runtime and dependency files.</summary>
        private static string GameProgram()
        {
            string program = typeof(GameLauncher).Assembly.Location;
            string config = Path.ChangeExtension(program, ".runtimeconfig.json");
            Assert.True(File.Exists(config), $"the game program {program} has no {Path.GetFileName(config)} beside it, so it cannot be started");
            return program;
        }
    }
}
