using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>
/// A telemetry file that another program holds locked is not a bad file: it is tried again for a
/// moment, then left exactly as it is while telemetry sits this run out. Only content that does not
/// decode is set aside, and a counters value of the wrong kind is such content.
/// </summary>
public class UnreadableFileTests
{
    private const string IdFile = "/game_event_iid.dat";
    private const string EventsFile = "/event-storage-path-3.dat";
    private const string CountersFile = "/proto_info_storage.data";
    private const string KeptId = "0f8e2b6c-1d4a-4c3b-9e5f-a1b2c3d4e5f6";

    /// <summary>A data folder from an earlier run: an id, eight stored events and some counters.</summary>
    private static void EarlierRun(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + IdFile, InstallationIdFile.Write(KeptId));
        new GameEventStorage(folder, Log.Silent()).SaveEvents([.. Enumerable.Range(0, 8).Select(Samples.GameEvent)]);
        ProtoDataFile.Save(folder + CountersFile, new OrderedDictionary<string, object> { ["played_games"] = 14, ["total_app_time"] = 90.5f });
    }

    /// <summary>
    /// Holds the files as another program would that takes them for itself: on Windows its lock alone
    /// makes every read fail; on Linux a lock does not stop a read, so the telemetry's reader is told to
    /// fail on them as well, with the error a sharing violation gives, until the returned hold is released.
    /// That reader serves the whole process, so tests running beside this one read their files as usual.
    /// </summary>
    private static IDisposable Lock(string folder, string[] files)
    {
        FileStream[] streams = [.. files.Select(name => new FileStream(folder + name, FileMode.Open, FileAccess.ReadWrite, FileShare.None))];
        var held = new HashSet<string>(files.Select(name => Path.GetFullPath(folder + name)));
        var released = new ManualResetEventSlim(false);
        TelemetryFile.Reader = (path, max) => !released.IsSet && held.Contains(Path.GetFullPath(path))
            ? new BoundedRead(BoundedReadStatus.Unreadable, null, $"The process cannot access the file '{path}' because it is being used by another process.")
            : BoundedFile.Read(path, max);
        return new Hold(() =>
        {
            released.Set();
            foreach (FileStream stream in streams)
                stream.Dispose();
        });
    }

    private sealed class Hold(Action release) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
                release();
        }
    }

    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.GetFiles(folder).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    [Theory]
    [InlineData(new[] { IdFile, EventsFile, CountersFile }, "installation id file")]
    [InlineData(new[] { IdFile }, "installation id file")]
    [InlineData(new[] { EventsFile }, "event file")]
    [InlineData(new[] { CountersFile }, "counters file")]
    public void Files_locked_all_through_the_start_are_left_as_they_are_and_telemetry_sits_the_run_out(string[] locked, string named)
    {
        Dictionary<string, byte[]> before = [];
        IDisposable? hold = null;
        using var f = new SenderFixture(seed: folder =>
        {
            EarlierRun(folder);
            before = Contents(folder);
            hold = Lock(folder, locked);
        });
        try
        {
            // The game's own calls go on quietly: nothing throws, and nothing new is sent.
            f.Sender.SendStartLevelEvent(1, 2, 3);
            f.Sender.SendEndLevelEvent(1, true);
            f.Sender.SendEvent("after the start", "");
            f.Seconds(12f);
            f.Runtime.NotifyQuit();

            Assert.False(f.Sender.IsEnabled);
            string error = Assert.Single(f.Log.Messages(LogSeverity.Error));
            Assert.StartsWith("Telemetry is off for this run: the " + named, error);
            Assert.Contains("it is left as it is", error);
            Assert.Empty(f.Log.Messages(LogSeverity.Warning));
            // Only what the sender had taken before it reached the counters may have gone out.
            Assert.DoesNotContain(f.Server!.Requests, r => r.EventTypes().Contains("after the start"));
        }
        finally
        {
            hold?.Dispose();
            TelemetryFile.Reader = null;
        }
        Dictionary<string, byte[]> after = Contents(f.DataFolder);
        foreach (string name in locked)
            Assert.Equal(before[name.TrimStart('/')], after[name.TrimStart('/')]);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
    }

    [Fact]
    public void A_lock_let_go_within_the_retries_reads_the_files_as_they_are()
    {
        using var f = new SenderFixture(seed: folder =>
        {
            EarlierRun(folder);
            IDisposable hold = Lock(folder, [IdFile, EventsFile, CountersFile]);
            // Let go well inside the third of a second the retries wait in all.
            _ = Task.Delay(60).ContinueWith(_ => hold.Dispose());
        });
        TelemetryFile.Reader = null;
        Assert.True(f.Sender.IsEnabled);
        Assert.Equal(KeptId, f.Sender.InstallationId);
        Assert.Equal(8, f.Sender.PersistedEvents.Count);
        Assert.Equal(14, f.Graph.GetProtoDataManager()!.GetNbPlayedGames());
        Assert.Empty(f.Log.Messages(LogSeverity.Warning));
        Assert.Empty(f.Log.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// How long a lock may last: the reads are tried five times over a third of a second (pauses of
    /// 20, 40, 80 and 160 ms), so a lock let go after a quarter of a second is read through, and one
    /// held on is given up after the fifth try, the file then counting as unreadable.
    /// </summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(60_000, false)]
    public void A_lock_is_waited_out_for_a_third_of_a_second_in_five_tries(int heldMilliseconds, bool read)
    {
        using var folder = new TempDir();
        string path = folder.Path + EventsFile;
        new GameEventStorage(folder.Path, Log.Silent()).SaveEvents([.. Enumerable.Range(0, 3).Select(Samples.GameEvent)]);
        var held = System.Diagnostics.Stopwatch.StartNew();
        int tries = 0;
        TelemetryFile.Reader = (file, max) =>
        {
            if (Path.GetFullPath(file) != Path.GetFullPath(path))
                return BoundedFile.Read(file, max);
            tries++;
            return held.ElapsedMilliseconds < heldMilliseconds
                ? new BoundedRead(BoundedReadStatus.Unreadable, null, "The process cannot access the file because it is being used by another process.")
                : BoundedFile.Read(file, max);
        };
        StoredFileState state;
        try
        {
            state = TelemetryFile.Read(path, EventListFile.MaxFileBytes, out _, out _);
        }
        finally
        {
            TelemetryFile.Reader = null;
        }

        Assert.Equal(read ? StoredFileState.Read : StoredFileState.Unreadable, state);
        Assert.Equal(5, tries);
        Assert.InRange(held.ElapsedMilliseconds, 300, 5_000);
    }

    [Theory]
    [InlineData("total_app_time", 12)]
    [InlineData("played_games", 8f)]
    [InlineData("total_nb_bonus", 2.5f)]
    public void Counters_of_the_wrong_kind_are_a_bad_file_set_aside_and_telemetry_goes_on(string key, object value)
    {
        using var f = new SenderFixture(seed: folder =>
        {
            Directory.CreateDirectory(folder);
            ProtoDataFile.Save(folder + CountersFile, new OrderedDictionary<string, object> { ["total_played_time"] = 3f, [key] = value });
        });
        f.Sender.SendApplicationStartEvent(99999);
        f.Sender.SendStartLevelEvent(1, 2, 3);
        f.Sender.SendEndLevelEvent(1, false);

        string kinds = value is int ? "a 32-bit int, not a 32-bit float" : "a 32-bit float, not a 32-bit int";
        Assert.Contains($"The counter {key} holds {kinds}.", Assert.Single(f.Log.Messages(LogSeverity.Warning)));
        Assert.Empty(f.Log.Messages(LogSeverity.Error));
        Assert.Single(StoredFileAside.Copies(f.DataFolder + CountersFile));
        Assert.Equal(1, f.Graph.GetProtoDataManager()!.GetNbPlayedGames());
        Assert.Equal(["app_ids", "application_start", "start_level", "end_level"], f.WaitForRequests(1)[0].EventTypes());
        // The next save writes a good file in the bad one's place.
        f.Seconds(7f);
        Assert.True(ProtoDataFile.TryRead(File.ReadAllBytes(f.DataFolder + CountersFile), out OrderedDictionary<string, object>? saved, out _));
        Assert.Equal(1, saved[ProtoDataConstants.PlayedGames]);
    }
}
