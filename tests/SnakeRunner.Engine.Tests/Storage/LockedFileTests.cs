using System.Diagnostics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

/// <summary>
/// A file another program holds locked is waited out for a moment, not taken as bad: five tries
/// over a third of a second (pauses of 20, 40, 80 and 160 ms). On Linux a lock does not stop a read,
/// so each test stands in a reader that fails, as a sharing violation does, for as long as the lock is held.
/// </summary>
public class LockedFileTests
{
    private const string SharingViolation = "The process cannot access the file because it is being used by another process.";

    /// <summary>A reader that fails while the lock is held and counts its tries.</summary>
    private sealed class HeldFile(int heldMilliseconds)
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();

        public int Tries { get; private set; }

        public long Elapsed => _since.ElapsedMilliseconds;

        public BoundedRead Read(string path, long max)
        {
            Tries++;
            return _since.ElapsedMilliseconds < heldMilliseconds ? new BoundedRead(BoundedReadStatus.Unreadable, null, SharingViolation) : BoundedFile.Read(path, max);
        }
    }

    /// <summary>A lock let go after a quarter of a second is read through; one held on counts as unreadable after the fifth try.</summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(60_000, false)]
    public void A_preferences_file_is_waited_for_a_third_of_a_second_in_five_tries(int heldMilliseconds, bool read)
    {
        using var dir = new TempDir();
        string file = dir.File("prefs.json");
        var earlier = new PreferenceStore(file, Log.Silent());
        earlier.SetInt("level", 9);
        earlier.Save();
        byte[] before = File.ReadAllBytes(file);
        var held = new HeldFile(heldMilliseconds);
        var log = new MemoryLogSink();

        var store = new PreferenceStore(file, new Log(log), reader: held.Read);
        store.SetInt("level", 1);
        store.Save();

        Assert.Equal(5, held.Tries);
        Assert.InRange(held.Elapsed, 300, 5_000);
        if (read)
        {
            Assert.Empty(log.Lines);
            Assert.Equal(1, new PreferenceStore(file, Log.Silent()).GetInt("level"));
        }
        else
        {
            Assert.Contains("cannot be read now (" + SharingViolation + "); it is left as it is", Assert.Single(log.Lines).Message);
            Assert.Equal(before, File.ReadAllBytes(file));
        }
    }

    [Fact]
    public void A_read_that_fails_for_another_reason_than_a_lock_is_not_tried_again()
    {
        using var dir = new TempDir();
        int tries = 0;

        BoundedRead read = TransientIo.Read(dir.File("prefs.json"), 100, (path, max) =>
        {
            tries++;
            return BoundedFile.Read(path, max);
        });

        Assert.Equal((BoundedReadStatus.Missing, 1), (read.Status, tries));
    }
}
