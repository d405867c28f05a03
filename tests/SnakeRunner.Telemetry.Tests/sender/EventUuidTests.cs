using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>Each event's own id: made with the event, kept with it on disk, and sent with it after a restart.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class EventUuidTests
{
    [Fact]
    public void Each_event_gets_its_own_id_which_the_event_file_keeps_and_the_next_run_sends_unchanged()
    {
        using var data = new TempDir();
        string folder = Path.Combine(data.Path, "data");
        string[] made;
        using (var first = new SenderFixture(seed: f => Directory.CreateDirectory(f)))
        {
            first.Settled();
            first.Online = false;
            first.Sender.SendEvent("a", "");
            first.Sender.SendEvent("a", "");
            List<Event> stored = first.StoredEvents();
            made = [.. stored.Select(e => e.StringFields[GameEventSender.EventUuid])];
            Assert.All(made, id => Assert.True(InstallationIdProvider.IsWellFormed(id), id));
            Assert.NotEqual(made[0], made[1]);
            // Written the way every event file is: the general decoder too sees one more text field and nothing else.
            byte[] file = File.ReadAllBytes(new GameEventStorage(first.DataFolder, Log.Silent()).EventStorageFilePath);
            Assert.True(EventListFile.TryReadWithDecoder(file, out List<Event>? back, out string? problem), problem);
            Assert.Equal(Event.ToJson(stored), Event.ToJson(back!));
            CopyFolder(first.DataFolder, folder);
        }

        using var next = new SenderFixture(seed: f => CopyFolder(folder, f));
        next.Seconds(GameEventSender.SendJobDebounceTime + SenderFixture.Frame);
        LoopbackServer.Received post = next.WaitForRequests(1)[0];
        string[] sent = post.Values(GameEventSender.EventUuid);
        Assert.Equal(made, sent.Intersect(made));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
