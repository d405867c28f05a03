/*
 * Exercises the counters and their storage through CounterFixture: level states, totals, restarts
 * and the timing of writes. A save takes two steps, a hand-over of the values and then, about a
 * second of game time later, a write on a worker thread. Most timing checks therefore look for the
 * file just before and just after that second. SaveDataNow is the other route, which returns once
 * its own write is on disk.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Counters;

public class ProtoDataManagerTests
{
    [Fact]
    public void First_run_answers_zero_until_the_first_save_writes_the_times()
    {
        using var f = new CounterFixture();
        Assert.Equal((0, 0f, 0f), (f.Counters.GetNbPlayedGames(), f.Counters.GetTotalAppTime(), f.Counters.GetTotalPlayedTime()));
        // The times are handed over at about 5 s, so at 5.1 s the file is still a second away.
        f.Seconds(5.1f);
        Assert.False(File.Exists(f.FilePath)); // handed over, written a second later
        f.Seconds(1.1f);
        Assert.True(File.Exists(f.FilePath));
        OrderedDictionary<string, object> stored = ProtoDataFile.Load(f.FilePath, Log.Silent());
        Assert.Equal(new[] { ProtoDataConstants.TotalPlayedTime, ProtoDataConstants.TotalAppTime }, stored.Keys);
        // The file holds the time as it was at the hand-over, about 5 s, while the live counter
        // has gone on to about 6.2 s.
        Assert.InRange((float)stored[ProtoDataConstants.TotalAppTime], 5f, 5.2f);
        Assert.InRange(f.Counters.GetTotalAppTime(), 6f, 6.3f);
        Assert.Contains(f.Log.Messages(LogSeverity.Info), m => m.StartsWith("[ProtoData] Requesting data save on disk\n{"));
    }

    /// <summary>
    /// Walks from stopped to started to paused and back to stopped, trying the forbidden calls on
    /// the way. A refused call must leave the state as it was: the second StartLevel throws and the
    /// count stays at 1. Stopping straight from paused is allowed.
    /// </summary>
    [Fact]
    public void Level_states_allow_only_their_transitions_and_keep_their_messages()
    {
        using var f = new CounterFixture();
        ProtoDataManagerImpl c = f.Counters;
        Assert.Equal("[ProtoData] Level tracking is already stopped, call StartLevel() first", Assert.Throws<InvalidOperationException>(c.StopLevel).Message);
        c.StartLevel();
        Assert.Equal("[ProtoData] Stop level before calling StartLevel()", Assert.Throws<InvalidOperationException>(c.StartLevel).Message);
        Assert.Equal(1, c.GetNbPlayedGames());
        Assert.Equal("[ProtoData] You can't resume a tracking level that is not paused", Assert.Throws<InvalidOperationException>(c.ResumeLevel).Message);
        c.PauseLevel();
        Assert.Equal(ProtoDataManagerImpl.NotStartedMessage, Assert.Throws<InvalidOperationException>(() => c.AddBonus(1)).Message);
        Assert.Equal("[ProtoData] You can't pause a tracking level that is not Started", Assert.Throws<InvalidOperationException>(c.PauseLevel).Message);
        c.StopLevel();
        Assert.Equal(TrackingLevelStatus.Stopped, c.Status);
        Assert.Contains("[ProtoData] Nb Played Games from 0 to 1", f.Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void Counts_are_per_level_and_in_total_and_score_outlives_its_level()
    {
        using var f = new CounterFixture();
        ProtoDataManagerImpl c = f.Counters;
        c.StartLevel();
        c.AddObstacle(3);
        c.AddBonus(2);
        c.SetLevelScore(40);
        c.SetLevelProgress(0.5f);
        c.StopLevel();
        c.StartLevel();
        c.AddObstacle(1);
        // The second level has 1 obstacle of its own and 3 + 1 = 4 in total; it took no bonus, so
        // its own count is 0 beside the total of 2.
        Assert.Equal((1, 4, 0, 2), (c.GetLevelNbObstacle(), c.GetTotalNbObstacle(), c.GetLevelNbBonus(), c.GetTotalNbBonus()));
        // Starting a level doesn't clear score and progress: these are still the first level's
        // values, until a caller sets new ones.
        Assert.Equal((40, 0.5f), (c.GetLevelScore(), c.GetLevelProgress()));
        c.ChangeSoftCurrencyBalance(100);
        c.ChangeSoftCurrencyBalance(-30);
        Assert.Equal(70, c.GetSoftCurrencyBalance());
        Assert.Contains("[ProtoData] Total Obstacle from 3 to 4", f.Log.Messages(LogSeverity.Info));
        Assert.Contains("[ProtoData] Soft Currency from 100 to 70", f.Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void A_restart_continues_from_the_stored_counters_and_times()
    {
        string folder;
        using (var first = new CounterFixture())
        {
            folder = first.DataFolder;
            first.Counters.StartLevel();
            first.Seconds(6.5f);
            first.Counters.StopLevel();
            // Disposing the first fixture deletes its folder, so the file is copied to a sibling
            // folder for the second one to open.
            Directory.CreateDirectory(folder + "-kept");
            File.Copy(first.FilePath, folder + "-kept" + ProtoDataFile.FileName);
        }
        using var second = new CounterFixture(folder + "-kept");
        Assert.Equal(1, second.Counters.GetNbPlayedGames());
        float stored = second.Time.GetTotalAppTime();
        // Of the 6.5 s played only the time handed over at about 5 s is in the copied file, and
        // the second run counts on from there.
        Assert.InRange(stored, 5f, 5.2f);
        second.Seconds(1f);
        Assert.InRange(second.Time.GetTotalAppTime(), stored + 0.9f, stored + 1.1f);
    }

    [Fact]
    public void A_burst_of_hand_overs_writes_the_file_once_with_the_last_counters()
    {
        using var f = new CounterFixture();
        for (int i = 1; i <= 3; i++)
        {
            f.Storage.SaveDatas(new OrderedDictionary<string, object> { [ProtoDataConstants.PlayedGames] = i });
            f.Seconds(0.3f);
        }
        // The three hand-overs are 0.3 s apart, so 0.9 s after the first one nothing is due yet.
        // The 0.8 s that follow end 1.1 s after the last one.
        Assert.False(File.Exists(f.FilePath));
        f.Seconds(0.8f);
        Assert.Equal(3, (int)ProtoDataFile.Load(f.FilePath, Log.Silent())[ProtoDataConstants.PlayedGames]);
    }

    [Fact]
    public void Frames_never_wait_for_a_delayed_write_and_a_write_asked_for_at_once_lands_after_every_earlier_one()
    {
        using var f = new CounterFixture();
        using var took = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the worker inside its first write until the test releases it. The event stays set
        // afterwards, so later writes pass straight through, and the 10 s limit keeps a failed
        // test from blocking the worker for good.
        f.Storage.WorkerTookWrite = () =>
        {
            took.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        // Steps the runtime directly because Seconds would wait for the held worker. 31 frames of
        // 1/30 s are 1.03 s, just past the delay of a write.
        void HandOver(int played)
        {
            f.Storage.SaveDatas(new OrderedDictionary<string, object> { [ProtoDataConstants.PlayedGames] = played });
            for (int i = 0; i < 31; i++)
                f.Runtime.Step(CounterFixture.Frame); // a second on: the delayed write goes to the worker
        }
        HandOver(1);
        Assert.True(took.Wait(TimeSpan.FromSeconds(10)), "the delayed write never reached the worker");
        // The game goes on while the disk is busy, and hands over a newer write meanwhile.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 5 s allowed are shorter than the 10 s the worker can be held, so a frame that waited
        // for the disk would show up here.
        HandOver(2);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "frames waited for the disk");

        // Quitting writes the newest counters while the worker still holds the oldest; it returns once they are on disk.
        using var quit = new ManualResetEventSlim();
        // Runs on its own thread because SaveDataNow has to block here, and the test must stay
        // free to see that and release the worker.
        new Thread(() =>
        {
            f.Storage.SaveDataNow(new OrderedDictionary<string, object> { [ProtoDataConstants.PlayedGames] = 3 });
            quit.Set();
        }).Start();
        Assert.False(quit.Wait(TimeSpan.FromMilliseconds(200)), "quitting did not wait for the write on its way");
        release.Set();
        Assert.True(quit.Wait(TimeSpan.FromSeconds(10)), "quitting never finished");

        // The writes of 1 and 2 were asked for earlier, so neither may land on top of the 3.
        Assert.Equal(3, (int)ProtoDataFile.Load(f.FilePath, Log.Silent())[ProtoDataConstants.PlayedGames]);
    }

    [Fact]
    public void Missing_collaborators_are_refused()
    {
        using var f = new CounterFixture();
        // The exact match also requires the exception to carry no parameter name, since .NET would
        // append that to the message.
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataManagerImpl(null!, f.Fps, f.RoutineLauncher, LogLevel.Release, Log.Silent())).Message);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => f.Counters.Init(null!)).Message);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataStorageFile(null!, f.DataFolder, Log.Silent())).Message);
    }
}
