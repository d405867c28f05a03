namespace SnakeRunner.Engine.Tests;

public class BoundedFileTests
{
    /// <summary>A FIFO with no writer blocks a plain open for ever and /dev/zero never ends; both must come back at once.</summary>
    [Theory]
    [InlineData(SpecialFiles.Fifo, "it is a FIFO, not a regular file")]
    [InlineData(SpecialFiles.Device, "it is a character device, not a regular file")]
    [InlineData(SpecialFiles.Folder, "it is a folder, not a regular file")]
    public async Task What_is_not_a_regular_file_is_refused_without_being_read(string kind, string problem)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        SpecialFiles.Make(kind, path);

        Task<BoundedRead> read = Task.Run(() => BoundedFile.Read(path, 1 << 20));

        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(new BoundedRead(BoundedReadStatus.NotRegular, null, problem), await read);
    }

    [Fact]
    public void A_regular_file_is_read_up_to_its_cap_and_refused_past_it()
    {
        using var dir = new TempDir();
        string path = dir.File("data.bin");
        File.WriteAllBytes(path, new byte[100]);

        BoundedRead whole = BoundedFile.Read(path, 100);
        BoundedRead over = BoundedFile.Read(path, 99);
        BoundedRead missing = BoundedFile.Read(dir.File("none"), 100);
        BoundedRead underMissingFolder = BoundedFile.Read(dir.File("none/data.bin"), 100);

        Assert.Equal(BoundedReadStatus.Read, whole.Status);
        Assert.Equal(100, whole.Content!.Length);
        Assert.Equal(new BoundedRead(BoundedReadStatus.TooLarge, null, "100 bytes, more than the 99 it may have"), over);
        Assert.Equal(new BoundedRead(BoundedReadStatus.Missing, null, null), missing);
        Assert.Equal(new BoundedRead(BoundedReadStatus.Missing, null, null), underMissingFolder);
    }

    /// <summary>
    /// A file whose size says less than it holds, as one that grows between the size check and the
    /// read does: the kernel's own files give their size as 0 and their bytes only when read. Past the
    /// cap such a file is refused, never handed back cut at the cap; at the cap it is read whole.
    /// </summary>
    [Fact]
    public void A_file_that_holds_more_than_its_size_said_is_refused_past_the_cap_and_read_whole_at_it()
    {
        const string grown = "/proc/self/environ";
        byte[] whole = File.ReadAllBytes(grown);
        Assert.Equal(0, new FileInfo(grown).Length);

        BoundedRead over = BoundedFile.Read(grown, whole.Length - 1);
        BoundedRead at = BoundedFile.Read(grown, whole.Length);

        Assert.Equal(new BoundedRead(BoundedReadStatus.TooLarge, null, $"{whole.Length} bytes, more than the {whole.Length - 1} it may have"), over);
        Assert.Equal(BoundedReadStatus.Read, at.Status);
        Assert.Equal(whole, at.Content);
    }

    [Fact]
    public void Text_is_decoded_as_utf8_without_its_byte_order_mark()
    {
        Assert.Equal("{ \"é\": 1 }", BoundedFile.Text([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{ \"é\": 1 }")]));
    }
}
