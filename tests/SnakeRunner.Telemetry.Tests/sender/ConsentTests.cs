/*
 * Follows what the player's choices do to stored events, counters, the installation id and the
 * requests a loopback server receives. Tests switch the network with Online and the server's
 * answer with Status, then step frames until the sender has reacted. Settled fixtures have already
 * made one request, so later checks count from there. Seeded fixtures put files in the data folder
 * first, to play the part of an earlier run.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>The player's say: the sharing switch and the deletion of their data, against a loopback endpoint.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class ConsentTests
{
    /// <summary>
    /// Leaves the switch off on disk, as an earlier run would. Save is needed because the sender
    /// reads the preference through a store of its own.
    /// </summary>
    private static void WriteOff(string folder)
    {
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), Log.Silent());
        prefs.SetInt(GameEventSender.SharingPreference, 0);
        prefs.Save();
    }

    /// <summary>
    /// Sleeps a millisecond per frame because posts travel in real time while game time moves only
    /// by steps. The condition is evaluated once more at the end, so it must still hold then and
    /// not just for a moment.
    /// </summary>
    private static void StepUntil(SenderFixture f, Func<bool> done)
    {
        for (int i = 0; i < 1500 && !done(); i++)
        {
            f.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the sender did not get there in 1500 frames");
    }

    [Fact]
    public void Off_drops_the_waiting_and_refused_events_sends_nothing_and_stops_the_counters_until_a_level_after_it_is_on_again()
    {
        using SenderFixture f = new SenderFixture().Settled();
        f.Online = false;
        f.Sender.SendStartLevelEvent(1, 3, 3);
        f.Sender.SendEvent("offline", "kept");
        // Only the file's presence matters here, so its bytes need not form valid events.
        File.WriteAllBytes(f.Sender.RejectedEventsPath!, [1, 2, 3]);
        Assert.Equal(2, f.StoredEvents().Count);
        Assert.Equal(1, f.Graph.GetProtoDataManager()!.GetNbPlayedGames());

        f.Sender.SetSharing(false);
        Assert.Empty(f.StoredEvents());
        Assert.False(File.Exists(f.Sender.RejectedEventsPath), "the refused events were kept");
        f.Online = true;
        // Taken after the switch went off; the same value 3 s later shows that the clock stands
        // still.
        float appTime = f.Time.GetTotalAppTime();
        f.Sender.SendEndLevelEvent(1, win: true);
        f.Sender.SendStartLevelEvent(2, 3, 3);
        f.Seconds(3f);
        // The single request is the one made while settling, so being online again sent nothing.
        Assert.Single(f.Server!.Requests);
        Assert.Empty(f.StoredEvents());
        Assert.Equal(appTime, f.Time.GetTotalAppTime());
        Assert.Equal(0, f.Graph.GetProtoDataManager()!.GetNbPlayedGames());

        // On again in the middle of a level: its end is sent, the counters wait for the next level.
        f.Sender.SetSharing(true);
        f.Sender.SendEndLevelEvent(2, win: false);
        f.Sender.SendStartLevelEvent(3, 3, 3);
        f.Seconds(2f);
        IReadOnlyList<LoopbackServer.Received> requests = f.WaitForRequests(2);
        Assert.Equal([GameEventInfos.EndLevel, GameEventInfos.StartLevel], requests[1].EventTypes());
        // Levels 1 and 3 make the 2. Level 2 began while sharing was off and isn't counted,
        // although its end is sent.
        Assert.Equal(2, f.Graph.GetProtoDataManager()!.GetNbPlayedGames());
        Assert.True(f.Time.GetTotalAppTime() > appTime);
    }

    [Fact]
    public void Off_at_start_clears_what_an_earlier_run_stored_and_sends_not_even_the_start_events()
    {
        using var f = new SenderFixture(seed: folder =>
        {
            WriteOff(folder);
            new GameEventStorage(folder, Log.Silent()).SaveEvents(Samples.ThreeEvents());
        });
        // Gives the sender 3 s online in which it could post, so the empty request list means
        // something.
        f.Seconds(3f);
        Assert.False(f.Sender.IsSharing);
        Assert.Empty(f.StoredEvents());
        Assert.Empty(f.Server!.Requests);
    }

    [Fact]
    public void Delete_my_data_asks_for_the_old_id_until_a_2xx_and_sends_under_a_new_id_from_then_on()
    {
        using SenderFixture f = new SenderFixture().Settled();
        string old = f.Sender.InstallationId!;
        f.Online = false;
        f.Sender.SendEvent("before", "deletion");
        // Set before the network returns, so that no request can be confirmed before the test
        // allows it.
        f.Server!.Status = 503;
        f.Online = true;

        f.Sender.DeleteMyData();
        string renewed = f.Sender.InstallationId!;
        Assert.NotEqual(old, renewed);
        Assert.True(InstallationIdProvider.IsWellFormed(renewed));
        // A fresh provider reads the id from the folder, which shows the new one is already on
        // disk when DeleteMyData returns.
        Assert.Equal(renewed, new InstallationIdProvider(f.DataFolder, Log.Silent()).GetInstallationId());
        Assert.Empty(f.StoredEvents());
        string pending = f.DataFolder + DeletionRequests.FileName;
        // A second request proves that a 503 leaves the deletion waiting. The file then still
        // holds the old id just once, so asking again adds no line.
        StepUntil(f, () => f.Server.Requests.Count(r => r.Path.EndsWith("/ev/delete", StringComparison.Ordinal)) >= 2);
        Assert.Equal(old + "\n", File.ReadAllText(pending));
        Assert.Equal(1, f.Sender.DeletionsWaiting);

        f.Server.Status = 200;
        StepUntil(f, () => f.Sender.DeletionsWaiting == 0);
        LoopbackServer.Received[] asked = [.. f.Server.Requests.Where(r => r.Path.EndsWith("/ev/delete", StringComparison.Ordinal))];
        Assert.All(asked, r => Assert.Equal($"{{\"installation_id\":\"{old}\"}}", r.Text));
        Assert.Contains(asked[0].Headers, h => h.Name == "X-App-Key" && h.Value == SenderFixture.AndroidKey);
        Assert.False(File.Exists(pending), "the confirmed request is still kept");

        f.Sender.SendEvent("after", "deletion");
        // A path ending in /ev is an event post; deletion requests end in /ev/delete and don't
        // match.
        StepUntil(f, () => f.Server.Requests[^1].Path.EndsWith("/ev", StringComparison.Ordinal) && f.Server.Requests[^1].EventTypes().Contains("after"));
        Assert.Equal([renewed], f.Server.Requests[^1].Values("installation_id"));
        Assert.DoesNotContain(f.Server.Requests.Where(r => r.Path.EndsWith("/ev", StringComparison.Ordinal)), r => r.EventTypes().Contains("before"));
    }

    /// <summary>A post cut off by the request may still land at the collector: the request comes after it, not before.</summary>
    [Fact]
    public void A_deletion_asked_while_a_post_travels_waits_the_first_back_off()
    {
        using SenderFixture f = new SenderFixture().Settled();
        // Holds back the server's answer, so the post stays under way while the deletion is asked
        // for. The second request is that post, the first came from settling.
        f.Server!.Answering.Reset();
        f.Sender.SendEvent("travelling", "");
        StepUntil(f, () => f.Sender.PostsUnderWay > 0 && f.Server.Requests.Count == 2);
        f.Sender.DeleteMyData();
        Assert.Empty(f.StoredEvents());
        f.Server.Answering.Set();
        int frames = 0;
        for (; frames < 500 && !f.Server.Requests.Any(r => r.Path.EndsWith("/ev/delete", StringComparison.Ordinal)); frames++)
        {
            f.Step();
            Thread.Sleep(1);
        }
        // The lower bound is the first back-off in frames, less one for rounding. If no deletion
        // request came, the loop would end at 500 and break the upper bound.
        Assert.InRange(frames, (int)(SendBackoff.FirstDelaySeconds / SenderFixture.Frame) - 1, 200);
    }

    [Fact]
    public void A_deletion_not_yet_confirmed_is_asked_for_again_at_the_next_start()
    {
        const string earlier = "0b6d1a52-9a3e-4c1f-8d2e-6f1e9b7a3c55";
        using var f = new SenderFixture(seed: folder =>
        {
            Directory.CreateDirectory(folder);
            // One id per line, followed by a line that must be dropped for the waiting count to
            // reach 0.
            File.WriteAllText(folder + DeletionRequests.FileName, earlier + "\nnot an id\n");
        });
        StepUntil(f, () => f.Sender.DeletionsWaiting == 0);
        // The waiting count would also be 0 if the file had been ignored, so this checks that the
        // stored id was really asked about.
        Assert.Single(f.Server!.Requests, r => r.Text == $"{{\"installation_id\":\"{earlier}\"}}");
        // A line that is not an id of ours could never be confirmed: it is not asked about.
        Assert.DoesNotContain(f.Server.Requests, r => r.Text.Contains("not an id", StringComparison.Ordinal));
        Assert.NotEqual(earlier, f.Sender.InstallationId);
    }

    /// <summary>Read as every telemetry file is: what cannot be a list of ours is passed over, and a FIFO in its place does not hang the start.</summary>
    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.Folder)]
    public async Task A_deletion_requests_file_that_is_not_a_plain_file_holds_no_request(string kind)
    {
        using var dir = new TempDir();
        SpecialFiles.Make(kind, dir.Path + DeletionRequests.FileName);
        // Opening a FIFO with no writer can block for good. On another thread with a time limit,
        // that fails the test instead of hanging the test run.
        DeletionRequests requests = await Task.Run(() => new DeletionRequests(dir.Path, Log.Silent())).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, requests.Count);
    }
}
