/*
 * Exercises, on a real file system, how data files are replaced whole, how stale temporaries are
 * cleared, and how a data folder is held by one owner. Every test works in its own TempDir and
 * then inspects what is left there, since a stray or missing entry matters as much as the file's
 * content. The cleanup tests depend on the exact form of a temporary's name: the target's name, a
 * dot, 16 lowercase hex digits and .tmp.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class AtomicFileTests
{
    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_neither_followed_nor_made_the_data_file()
    {
        using var dir = new TempDir();
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        string file = dir.File("event-storage-path-3.dat");
        // A write through this predictable name would follow the link and overwrite the victim;
        // renaming the link into place would make the data file a link.
        File.CreateSymbolicLink(file + ".tmp", victim);

        AtomicFile.WriteAllBytes(file, [1, 2, 3]);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void Writers_racing_on_one_file_each_get_their_own_temporary_and_the_file_is_always_one_of_them_whole()
    {
        using var dir = new TempDir();
        string file = dir.File("counters");
        // Each writer has its own byte value and its own length, from 4096 to 16384 bytes, so a
        // mixed or cut-off file equals none of the four.
        byte[][] contents = [.. Enumerable.Range(0, 4).Select(i => Enumerable.Repeat((byte)i, 4096 * (i + 1)).ToArray())];
        var failures = new List<Exception>();
        Parallel.For(0, 4, i =>
        {
            for (int n = 0; n < 100; n++)
            {
                try
                {
                    AtomicFile.WriteAllBytes(file, contents[i]);
                }
                catch (Exception e)
                {
                    // The loop bodies run in parallel and List is not thread-safe, so adding to it
                    // needs the lock.
                    lock (failures)
                        failures.Add(e);
                }
            }
        });
        Assert.Empty(failures);
        Assert.Contains(contents, c => c.AsSpan().SequenceEqual(File.ReadAllBytes(file)));
        Assert.Equal(["counters"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Start_up_removes_our_left_over_temporaries_and_links_but_nothing_else()
    {
        using var dir = new TempDir();
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(dir.File("prefs.json"), "{}");
        File.WriteAllText(dir.File("prefs.json.0123456789abcdef.tmp"), "{\"half");
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"older version");
        // Removing this entry must delete the link and leave its target. It goes although its base
        // name is not in the list passed below; that list is what lets the older prefs.json.tmp go
        // while notes.tmp stays.
        File.CreateSymbolicLink(dir.File("proto_info_storage.data.fedcba9876543210.tmp"), victim);
        File.WriteAllText(dir.File("notes.tmp"), "the player's own");
        File.WriteAllText(dir.File("other.0123456789ABCDEF.tmp"), "not our pattern");
        Directory.CreateDirectory(dir.File("folder.0123456789abcdef.tmp"));
        var log = new MemoryLogSink();

        int removed = AtomicFile.RemoveStaleTemps(dir.Path, ["prefs.json"], new Log(log));

        Assert.Equal(3, removed);
        Assert.Empty(log.Lines);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(
            ["folder.0123456789abcdef.tmp", "notes.tmp", "other.0123456789ABCDEF.tmp", "prefs.json", "victim.txt"],
            Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("prefs.json.0123456789abcdef.tmp", "prefs.json", true)]
    [InlineData("prefs.json.0123456789abcdef.tmp", null, true)]
    [InlineData("prefs.json.0123456789abcdef.tmp", "prefs", false)]
    [InlineData("prefs.json.tmp", null, false)]
    [InlineData("prefs.json.0123456789abcde.tmp", null, false)]
    [InlineData("prefs.json-0123456789abcdef.tmp", null, false)]
    [InlineData(".0123456789abcdef.tmp", null, false)]
    public void Temporary_names_are_told_apart_from_other_files(string name, string? target, bool expected)
    {
        // A null target accepts any non-empty base name; a given target must match the whole of
        // it, so "prefs" does not claim a temporary of prefs.json.
        Assert.Equal(expected, AtomicFile.IsTempName(name, target));
    }
}

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_held_by_one_lock_refuses_a_second_until_the_first_is_released()
    {
        using var dir = new TempDir();
        using (DataFolderLock? first = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(first);
            // The refusal comes back as null, not as an exception, even within the same process.
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        using DataFolderLock? again = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
        Assert.Equal(0, new FileInfo(again.FilePath).Length);
    }
}
