/*
 * Runs real game processes against temporary data folders to check who may use a folder and what
 * is on disk once a game ends. The tests start games with shared arguments, wait for a log line
 * that shows how far play has come, and then send signals or start a rival. Afterwards they
 * compare what a process printed as sent with what the storage classes read back from its folder.
 * A game must have exited before its events and counters are read, as they are compared with its
 * complete output.
 */
using KPL.GameEventProto;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Headless;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// Real game processes on one data folder: a second game is refused without touching a file, and
/// SIGTERM and SIGHUP end a game the way Ctrl+C does, with everything it held saved.
/// </summary>
public sealed class DataFolderProcessTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Callers add a frame count when the game must end by itself; without one, the tests signal it
    /// or rely on it still running.
    /// </summary>
    private static string[] Game(string data, params string[] more) =>
        ["--headless", "--autoplay", "--offline", "--data-dir", data, "--seed", "3", .. more];

    /// <summary>
    /// Name, size, time and bytes of every file, so that any change at all shows; files the first game
    /// holds locked (its lock file, a temporary file it was frozen in the middle of) without their bytes.
    /// </summary>
    private static Dictionary<string, (long Size, DateTime Written, byte[] Bytes)> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(p => Path.GetFileName(p), p => (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p), BytesUnlessLocked(p)));

    private static byte[] BytesUnlessLocked(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            // A file locked in both snapshots compares equal here, so only its size and time can
            // show a change.
            return [];
        }
    }

    /// <summary>
    /// Reads the events back from disk through a new storage, cut down to the type and time pairs
    /// that SentEvents gives, so the two lists compare directly.
    /// </summary>
    private static List<(string Type, long Time)> Stored(string folder) =>
        [.. new GameEventStorage(folder, Log.Silent()).GetSavedEvents().Select(e => (e.StringFields["event_type"], e.LongFields["local_ts_millis"]))];

    private static OrderedDictionary<string, object> Counters(string folder)
    {
        // When the file cannot be read, the reader's own account of the problem becomes the
        // failure message.
        Assert.True(ProtoDataFile.TryRead(File.ReadAllBytes(Path.Combine(folder, "proto_info_storage.data")), out OrderedDictionary<string, object>? counters, out string? problem), problem);
        return counters;
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_exits_with_its_own_code_touching_nothing()
    {
        using var data = new TempDir();
        using GameProcess first = GameProcess.Start(Game(data.Path));
        // An ended level means the folder already holds the lock and the game has had events to
        // record, so the second game has something it could damage.
        Assert.True(first.WaitForLine("Telemetry: event end_level", Patience), "the first game ended no level");
        // Frozen, the first game keeps its lock but writes nothing, so every change seen is the second one's.
        first.Signal(GameProcess.SIGSTOP);
        // A signal is delivered asynchronously; the pause lets the freeze take hold before the
        // first snapshot.
        Thread.Sleep(200);
        var before = Snapshot(data.Path);

        using GameProcess second = GameProcess.Start(Game(data.Path, "--frames", "300"));
        int secondExit = second.WaitForExit(Patience);
        var after = Snapshot(data.Path);
        // Resumed before the assertions, since a stopped process would not act on the SIGTERM sent
        // further down.
        first.Signal(GameProcess.SIGCONT);

        Assert.Equal(GameLauncher.DataFolderInUseExitCode, secondExit);
        string line = Assert.Single(second.ErrorLines);
        Assert.Contains($"already running with the data folder '{data.Path}'", line);
        Assert.Empty(second.Lines);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach ((string name, var file) in before)
            Assert.True(file.Size == after[name].Size && file.Written == after[name].Written && file.Bytes.AsSpan().SequenceEqual(after[name].Bytes), $"the second game changed {name}");

        // The first game must still end normally and keep its own data, which shows that the
        // refused one did not disturb it either.
        first.Signal(GameProcess.SIGTERM);
        Assert.Equal(0, first.WaitForExit(Patience));
        List<(string Type, long Time)> sent = first.SentEvents();
        List<(string Type, long Time)> stored = Stored(data.Path);
        int starts = sent.Count(e => e.Type == GameEventInfos.StartLevel);
        output.WriteLine($"two instances: the first sent {sent.Count} events ({starts} level starts) and the refused second none; found afterwards {stored.Count} stored, played_games {Counters(data.Path)[ProtoDataConstants.PlayedGames]}");
        // Take followed by Count gives the smaller of the number sent and the cap: all events
        // below the cap, otherwise exactly the cap.
        Assert.Equal(sent.Take(GameEventSender.MaximumNumberOfEventsPersisted).Count(), stored.Count);
        // When the cap drops events, the oldest go: the stored ones must be the newest sent, in
        // the same order.
        Assert.Equal(sent.TakeLast(stored.Count), stored);
        Assert.Equal(starts, Counters(data.Path)[ProtoDataConstants.PlayedGames]);
    }

    [Fact]
    public void Two_games_started_together_on_a_fresh_folder_run_one_and_refuse_the_other()
    {
        // Which process gets the lock first varies from run to run, so the race is repeated, each
        // time on a new folder.
        for (int trial = 0; trial < 3; trial++)
        {
            using var data = new TempDir();
            using GameProcess a = GameProcess.Start(Game(data.Path, "--frames", "900"));
            using GameProcess b = GameProcess.Start(Game(data.Path, "--frames", "900"));
            int[] exits = [a.WaitForExit(Patience), b.WaitForExit(Patience)];
            // Should neither game exit with 0, this picks b, but the next assertion fails before
            // the choice matters.
            GameProcess ran = exits[0] == 0 ? a : b;

            // Sorting makes the check independent of which game won; it needs the folder-in-use
            // code to be greater than 0.
            Assert.Equal([0, GameLauncher.DataFolderInUseExitCode], exits.Order());
            Assert.Single((exits[0] == 0 ? b : a).ErrorLines);
            List<Event> stored = new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents();
            // Fails on two different ids, the sign of two games writing here, and also when
            // nothing was stored.
            Assert.Single(stored.Select(e => e.StringFields["installation_id"]).Distinct());
            // The whole list is compared without a cap, so 900 frames must not send more events
            // than the storage keeps.
            Assert.Equal(ran.SentEvents(), Stored(data.Path));
            output.WriteLine($"trial {trial + 1}: exit codes {exits[0]} and {exits[1]}; {ran.SentEvents().Count} events sent, {stored.Count} stored, one installation id");
        }
    }

    [Fact]
    public void Help_collect_and_the_tuning_tool_on_its_own_folder_run_while_a_game_holds_its_folder()
    {
        using var data = new TempDir();
        using var other = new TempDir();
        using GameProcess game = GameProcess.Start(Game(data.Path));
        // The game must be up and holding its folder before the commands run, or the refusal
        // expected below could fail to come.
        Assert.True(game.WaitForLine("The first headless frame", Patience));

        var help = new StringWriter();
        Assert.Equal(0, ProgramCommand.Run(["--help", "--data-dir", data.Path], help, new StringWriter()));
        Assert.Contains("--data-dir", help.ToString());
        // This command and the next differ only in the folder: the free one is accepted and the
        // game's own is refused.
        Assert.Equal(0, ProgramCommand.Run(["tune-noise", "--headless", "--frames", "5", "--data-dir", other.Path], new StringWriter(), new StringWriter()));
        var refused = new StringWriter();
        Assert.Equal(GameLauncher.DataFolderInUseExitCode, ProgramCommand.Run(["tune-noise", "--headless", "--frames", "5", "--data-dir", data.Path], new StringWriter(), refused));
        Assert.Contains("already running", refused.ToString());

        // The collect command is expected to answer only with the exit code and text that point to
        // the other program.
        var moved = new StringWriter();
        Assert.Equal(MovedCommand.ExitCode, ProgramCommand.Run(["collect", "--out", Path.Combine(other.Path, "batches.jsonl")], new StringWriter(), moved));
        Assert.Contains("SnakeRunner.Analytics -- collect", moved.ToString());
        // The results above count only if the game was running, and so holding its folder, the
        // whole time.
        Assert.False(game.HasExited);
    }

    [Theory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]
    public void A_signal_takes_the_quit_path_storing_every_event_and_saving_counters_and_preferences(int signal, string name)
    {
        using var data = new TempDir();
        using GameProcess game = GameProcess.Start(Game(data.Path));
        Assert.True(game.WaitForLine("Telemetry: event end_level", Patience), "no level ended");
        // Lets play go on a little after the level's end, so the signal does not arrive right at
        // the event.
        Thread.Sleep(300);
        game.Signal(signal);
        int exit = game.WaitForExit(Patience);

        Assert.Equal(0, exit);
        Assert.Contains(game.Lines, l => l.Contains($"Stopped by {name}", StringComparison.Ordinal));
        List<(string Type, long Time)> sent = game.SentEvents();
        List<(string Type, long Time)> stored = Stored(data.Path);
        // Offline, every event waits on disk; at most the cap of them.
        Assert.Equal(sent.TakeLast(GameEventSender.MaximumNumberOfEventsPersisted), stored);

        // The counters were written on the way out, not five seconds of play earlier.
        string ran = Assert.Single(game.Lines, l => l.StartsWith("Headless host ran ", StringComparison.Ordinal));
        // Split at spaces, the line gives "Headless", "host", "ran" and then the frame count at
        // index 3; a count of 900 means 900 times StepSeconds of game time.
        float gameSeconds = int.Parse(ran.Split(' ')[3]) * HeadlessHost.StepSeconds;
        OrderedDictionary<string, object> counters = Counters(data.Path);
        Assert.Equal(sent.Count(e => e.Type == GameEventInfos.StartLevel), counters[ProtoDataConstants.PlayedGames]);
        // A total left over from a periodic save could be seconds behind, well outside this 0.2 s
        // margin.
        Assert.InRange((float)counters[ProtoDataConstants.TotalAppTime], gameSeconds - 0.2f, gameSeconds + 0.2f);

        // The level reached is saved: one past the levels won, or the last one won when the pilot had not yet moved on.
        var prefs = new PreferenceStore(Path.Combine(data.Path, "prefs.json"), Log.Silent());
        int won = LevelsWon(data.Path);
        // With no level won the range is 1 to 1, as levels start at 1; with two won it is 2 to 3.
        // The wins are counted from stored events, so this needs a run short enough that the cap
        // has dropped none of them.
        Assert.InRange(prefs.GetInt(GameManager.LevelKey), Math.Max(1, won), won + 1);
        output.WriteLine($"{name}: exit {exit}; {sent.Count} events sent, {stored.Count} found stored; played_games {counters[ProtoDataConstants.PlayedGames]}, " +
                         $"total_app_time {counters[ProtoDataConstants.TotalAppTime]} s for {gameSeconds:0.00} s of game time; level {prefs.GetInt(GameManager.LevelKey)}");
    }

    /// <summary>Levels won, as the stored end_level events report them.</summary>
    private static int LevelsWon(string folder) =>
        new GameEventStorage(folder, Log.Silent()).GetSavedEvents().Count(e => e.StringFields["event_type"] == GameEventInfos.EndLevel && e.StringFields["value"].Contains("\"win\":true", StringComparison.Ordinal));
}
