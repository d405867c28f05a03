/*
 * Tests that preferences keep their types across a save and a reopen, are written out on time, and
 * survive bad files. A restart is played by opening a second PreferenceStore on the same path, so
 * values must have passed through the disk to be seen. Damaged or oversized files must leave an
 * empty store and a warning instead of an exception. One test calls AtomicFile directly to see
 * what a failed rename leaves behind.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_keep_their_type_and_survive_a_restart()
    {
        using var dir = new TempDir();
        var log = new MemoryLogSink();
        var store = new PreferenceStore(dir.File("prefs.json"), new Log(log));
        store.SetInt("level", 12);
        store.SetFloat("volume", 0.1f);
        // The quotes and the line break must be escaped in the JSON file and restored on reading.
        store.SetString("name", "snake \"one\"\n");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var reopened = new PreferenceStore(dir.File("prefs.json"), new Log(log));
        Assert.Equal(12, reopened.GetInt("level"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal("snake \"one\"\n", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // A key read as another type answers the default, as it was never stored that way.
        Assert.Equal(7f, reopened.GetFloat("level", 7f));
        Assert.Equal(3, reopened.GetInt("missing", 3));
        Assert.Empty(log.Lines);

        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new PreferenceStore(dir.File("prefs.json"), new Log(log)).HasKey("level"));
    }

    [Fact]
    public void A_change_is_saved_within_a_second_of_frames_and_on_quit()
    {
        using var dir = new TempDir();
        var t = new TestRuntime(dir.Path);
        string file = Path.Combine(dir.Path, "prefs.json");
        t.Frames(1);
        t.Runtime.Prefs.SetInt("score", 5);
        // A frame is 1/30 s, so 29 frames after the change less than a second has passed and
        // nothing may be on disk; two more frames cross the second.
        t.Frames(29);
        Assert.False(File.Exists(file));
        t.Frames(2);
        Assert.Equal(5, new PreferenceStore(file, Log.Silent()).GetInt("score"));

        t.Runtime.Prefs.SetInt("score", 6);
        // No frame runs after this change, so only the quit notice can have written the 6.
        t.Runtime.NotifyQuit();
        Assert.Equal(6, new PreferenceStore(file, Log.Silent()).GetInt("score"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, a value without its type wrapper,
    /// a number beyond the int range (its maximum is 2147483647), and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": 3}")]
    [InlineData("{\"level\": {\"int\": 99999999999}}")]
    [InlineData("")]
    public void A_corrupt_file_starts_empty_with_a_warning(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        var log = new MemoryLogSink();
        var store = new PreferenceStore(dir.File("prefs.json"), new Log(log));
        Assert.False(store.HasKey("level"));
        Assert.Single(log.Messages(LogSeverity.Warning));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_behind()
    {
        using var dir = new TempDir();
        string file = dir.File("prefs.json");
        // A half-written temporary from an earlier crash must neither be read nor get in the way.
        File.WriteAllText(file + ".0123456789abcdef.tmp", "{\"lev");
        var store = new PreferenceStore(file, Log.Silent());
        store.SetString("name", new string('x', 10_000));
        store.Save();
        // The second content is far shorter than the first, so writing over the old file in place
        // without cutting it would leave a tail of x's.
        store.SetString("name", "short");
        store.Save();
        // The old temporary is still there: saving cleans up only after itself, not after earlier
        // runs.
        Assert.Equal(["prefs.json", "prefs.json.0123456789abcdef.tmp"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.Equal("short", new PreferenceStore(file, Log.Silent()).GetString("name"));
    }

    [Fact]
    public void Atomic_write_keeps_the_old_content_and_no_temporary_when_the_rename_fails()
    {
        using var dir = new TempDir();
        string file = dir.File("data");
        // A folder in the target's place makes the rename fail after the temporary was written.
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        // IOException and UnauthorizedAccessException both derive from SystemException, so either
        // kind of rename failure is accepted.
        Assert.ThrowsAny<SystemException>(() => AtomicFile.WriteAllBytes(file, new byte[] { 9 }));
        Assert.True(Directory.Exists(Path.Combine(file, "inside")));
        Assert.Equal(["data"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>A file past the cap is not parsed (a million keys took 16 s and 1.9 GB): it is set aside whole, with one warning.</summary>
    [Fact]
    public void A_file_over_the_cap_is_set_aside_unread_with_one_warning()
    {
        using var dir = new TempDir();
        string file = dir.File("prefs.json");
        // The text begins with a valid "level" entry, so HasKey answering false below shows that
        // the content was not taken in. It is plain ASCII, so its length in characters is also its
        // size in bytes.
        var text = new System.Text.StringBuilder("{ \"level\": { \"int\": 3 }");
        for (int i = 0; text.Length <= PreferenceStore.MaxFileBytes; i++)
            text.Append($", \"k{i}\": {{ \"int\": {i} }}");
        File.WriteAllText(file, text.Append(" }").ToString());
        // Measured before the store is opened, because opening it moves the file away.
        long size = new FileInfo(file).Length;
        var log = new MemoryLogSink();

        var store = new PreferenceStore(file, new Log(log));

        Assert.False(store.HasKey("level"));
        Assert.False(File.Exists(file));
        Assert.Equal(size, new FileInfo(file + PreferenceStore.SetAsideSuffix).Length);
        Assert.Contains($"is too large ({size} bytes, more than the {PreferenceStore.MaxFileBytes} it may have); kept as '{file}{PreferenceStore.SetAsideSuffix}'",
            Assert.Single(log.Lines).Message);
    }
}
