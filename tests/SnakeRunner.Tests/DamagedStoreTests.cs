using KPL.GameEventProto;
using SnakeRunner.Engine;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// A store a real game wrote, cut or spoilt: every start keeps the events wholly before the damage,
/// and the damaged file is set aside under a name of its own, the newest few kept.
/// </summary>
public sealed class DamagedStoreTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const string StoreName = "event-storage-path-3.dat";

    /// <summary>The store of three real offline levels, short as the first levels are, with at least ten events.</summary>
    private static (byte[] Bytes, List<Event> Events) RealStore()
    {
        using var data = new TempDir();
        (int exit, _, string error) = ProgramProcess.Run(["--headless", "--autoplay", "--offline", "--levels", "3", "--seed", "3", "--data-dir", data.Path]);
        Assert.True(exit == 0, error);
        byte[] bytes = File.ReadAllBytes(data.File(StoreName));
        Assert.True(EventListFile.TryRead(bytes, out List<Event>? events, out string? problem), problem);
        Assert.True(events.Count >= 10, $"the level stored only {events.Count} events");
        return (bytes, events);
    }

    [Fact]
    public void A_store_cut_at_any_offset_keeps_every_event_wholly_before_the_cut()
    {
        (byte[] whole, List<Event> events) = RealStore();
        // Where each event ends: a list of the first k events is laid out byte for byte like the whole
        // list up to the end of its k-th event, but for the count, and then one closing byte.
        int[] ends = [.. Enumerable.Range(0, events.Count + 1).Select(k => EventListFile.Write(events.Take(k).ToList()).Length - 1)];
        Assert.Equal(whole.Length - 1, ends[^1]);
        using var dir = new TempDir();
        var counts = new int[events.Count + 1];
        for (int cut = 0; cut < whole.Length; cut++)
        {
            string folder = Path.Combine(dir.Path, cut.ToString());
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, StoreName), whole[..cut]);
            var log = new Log();

            List<Event> kept = new GameEventStorage(folder, log).GetSavedEvents();

            int expected = ends.Skip(1).Count(end => end <= cut);
            Assert.True(expected == kept.Count, $"cut at {cut} of {whole.Length}: kept {kept.Count} events, {expected} lie wholly before it");
            Assert.Equal(Event.ToJson(events.Take(expected).ToList()), Event.ToJson(kept));
            // The kept events are the store now, and the cut file lies beside it.
            Assert.Equal(Event.ToJson(kept), Event.ToJson(new GameEventStorage(folder, Log.Silent()).GetSavedEvents()));
            Assert.Equal(whole[..cut], File.ReadAllBytes(Assert.Single(StoredFileAside.Copies(Path.Combine(folder, StoreName)))));
            counts[kept.Count]++;
            Directory.Delete(folder, recursive: true);
        }
        output.WriteLine($"{whole.Length} cuts of a store of {events.Count} events; cuts keeping 0, 1, ... events: {string.Join(", ", counts)}");
    }

    [Fact]
    public void Each_game_started_on_a_damaged_store_keeps_its_whole_events_and_sets_the_file_aside_under_a_new_name()
    {
        (byte[] whole, List<Event> events) = RealStore();
        using var data = new TempDir();
        string store = data.File(StoreName);
        var sizes = new List<int>();
        int starts = StoredFileAside.KeptCopies + 2;
        for (int start = 0; start < starts; start++)
        {
            // A cut in the middle of a different event each time, the second half of the file lost.
            int keep = 1 + start;
            int cut = EventListFile.Write(events.Take(keep).ToList()).Length + 7;
            File.WriteAllBytes(store, whole[..cut]);
            sizes.Add(cut);

            using GameProcess game = GameProcess.Start("--headless", "--offline", "--frames", "40", "--seed", "3", "--data-dir", data.Path);
            Assert.Equal(0, game.WaitForExit(Patience));

            List<Event> stored = new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents();
            Assert.Equal(Event.ToJson(events.Take(keep).ToList()), Event.ToJson(stored.Take(keep).ToList()));
            Assert.Contains($"keeping the {keep} whole events before the damage", File.ReadAllText(data.File("log.txt")));
        }

        string[] copies = StoredFileAside.Copies(store);
        output.WriteLine(string.Join('\n', copies.Select(Path.GetFileName)));
        Assert.Equal(StoredFileAside.KeptCopies, copies.Length);
        // The newest copies, each the file of its own start.
        Assert.Equal(sizes.TakeLast(StoredFileAside.KeptCopies), copies.Select(c => (int)new FileInfo(c).Length));
    }
}
