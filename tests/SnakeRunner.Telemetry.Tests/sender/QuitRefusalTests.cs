using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class QuitRefusalTests
{
    /// <summary>
    /// The post of a batch is under way as the game quits, and the endpoint refuses its content while
    /// quitting waits for it: the batch goes to the rejected-events file, not back to the store, so the
    /// next start with that data folder posts only its own events.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(422)]
    public void A_batch_refused_while_the_game_quits_is_not_posted_again_at_the_next_start(int status)
    {
        using var earlier = new TempDir();
        using (SenderFixture f = new SenderFixture().Settled())
        {
            f.Server!.Status = status;
            f.Server.Answering.Reset();
            f.Sender.SendEvent("refused at quit", "");
            f.Seconds(GameEventSender.SendJobDebounceTime + SenderFixture.Frame);
            Assert.Equal(1, f.Sender.PostsUnderWay);
            // The answer comes while quitting waits for the post, well inside its two seconds.
            _ = Task.Delay(200).ContinueWith(_ => f.Server.Answering.Set());
            f.Runtime.NotifyQuit();

            Assert.Empty(f.StoredEvents());
            Assert.Equal(["refused at quit"], Rejected(f.DataFolder));
            foreach (string file in Directory.GetFiles(f.DataFolder))
                File.Copy(file, earlier.File(Path.GetFileName(file)));
        }
        using var next = new SenderFixture(seed: data =>
        {
            Directory.CreateDirectory(data);
            foreach (string file in Directory.GetFiles(earlier.Path))
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        });
        next.Seconds(6f);
        next.WaitForPosts();
        Assert.Equal(["app_ids"], next.Server!.Requests.SelectMany(r => r.EventTypes()));
        Assert.Equal(["refused at quit"], Rejected(next.DataFolder));
    }

    private static string[] Rejected(string folder)
    {
        Assert.True(EventListFile.TryRead(File.ReadAllBytes(folder + RejectedEventsFile.FileName), out List<Event>? events, out string? problem), problem);
        return [.. events.Select(e => e.StringFields["event_type"])];
    }
}
