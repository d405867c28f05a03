/*
 * Tests loading text and images by name from a resource folder, and refusing names or files that
 * must not be read. Make fills a TempDir with good and bad samples and returns it with a store and
 * the log the store writes to; each test disposes the folder when done. Failed loads give null or
 * an empty list, so the tests read the log to tell why a file was turned down.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class ResourceStoreTests
{
    /// <summary>
    /// The caller owns the returned folder and must dispose it. path1 is written before path0 so
    /// that name order differs from the order of creation.
    /// </summary>
    private static (TempDir Dir, ResourceStore Store, MemoryLogSink Log) Make()
    {
        var dir = new TempDir();
        Directory.CreateDirectory(dir.File("PathEx"));
        File.WriteAllText(dir.File("PathEx/path1.json"), "one");
        File.WriteAllText(dir.File("PathEx/path0.json"), "zero");
        File.WriteAllText(dir.File("settings.txt"), "s");
        File.WriteAllBytes(dir.File("noise.png"), TinyPng);
        File.WriteAllText(dir.File("broken.png"), "not a png");
        var log = new MemoryLogSink();
        return (dir, new ResourceStore(dir.Path, new Log(log)), log);
    }

    // A 2 x 1 PNG: a red pixel, then a half-transparent blue one.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4z8DwnyHhPwMAEncD/aH7PDMAAAAASUVORK5CYII=");

    [Fact]
    public void Resources_load_by_name_without_extension_and_by_folder_in_name_order()
    {
        var (dir, store, _) = Make();
        using (dir)
        {
            Assert.Equal("zero", store.LoadText("PathEx/path0"));
            Assert.Equal("s", store.LoadText("settings"));
            Assert.Equal(new[] { ("path0", "zero"), ("path1", "one") }, store.LoadAllText("PathEx"));
            Assert.Empty(store.LoadAllText("Nope"));
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("PathEx/missing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("PathEx/../../x")]
    public void Missing_or_escaping_names_give_nothing(string name)
    {
        var (dir, store, _) = Make();
        using (dir)
        {
            // Puts a real file where "../outside" would lead, so a null result shows the name was
            // refused and not merely that nothing was found.
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir.Path)!, "outside.txt"), "secret");
            Assert.Null(store.LoadText(name));
        }
    }

    [Fact]
    public void Images_decode_to_rgba_and_a_bad_image_gives_nothing_with_a_warning()
    {
        var (dir, store, log) = Make();
        using (dir)
        {
            ImageData? image = store.LoadImage("noise");
            Assert.NotNull(image);
            Assert.Equal((2, 1), (image.Width, image.Height));
            Assert.Equal(Color.Red, image.GetPixel(0, 0));
            Assert.Equal(0f, image.GetPixel(1, 0).R);
            Assert.Null(store.LoadImage("broken"));
            Assert.Single(log.Messages(LogSeverity.Warning));
        }
    }

    /// <summary>A FIFO or a never-ending device among the stored paths is named once and skipped; the regular files still load.</summary>
    [Fact]
    public void Files_that_are_not_regular_are_skipped_with_one_warning_each()
    {
        var (dir, store, log) = Make();
        using (dir)
        {
            SpecialFiles.Make(SpecialFiles.Fifo, dir.File("PathEx/path2.json"));
            SpecialFiles.Make(SpecialFiles.Device, dir.File("PathEx/path3.json"));
            // Takes the place of the regular settings.txt that Make wrote.
            SpecialFiles.Make(SpecialFiles.Fifo, dir.File("settings.txt"));

            Assert.Equal(new[] { ("path0", "zero"), ("path1", "one") }, store.LoadAllText("PathEx"));
            Assert.Null(store.LoadText("settings"));
            // Reads path3 a second time; the list of exactly three warnings below shows that this
            // adds no further one.
            Assert.Equal(BoundedReadStatus.NotRegular, store.Read("PathEx/path3").Status);

            Assert.Collection(log.Messages(LogSeverity.Warning),
                m => Assert.Contains("path2.json' could not be read: it is a FIFO, not a regular file", m),
                m => Assert.Contains("path3.json' could not be read: it is a character device, not a regular file", m),
                m => Assert.Contains("'settings' could not be read: it is a FIFO, not a regular file", m));
        }
    }

    /// <summary>An image whose header claims 8,000 x 8,000 pixels would decode to 256 MB; it is refused from its header.</summary>
    [Fact]
    public void An_image_too_large_to_decode_is_refused_from_its_header()
    {
        var (dir, store, log) = Make();
        using (dir)
        {
            byte[] huge = (byte[])TinyPng.Clone();
            // The width sits at byte 16, after the 8-byte signature and the header chunk's 4-byte
            // length and 4-byte type; the height follows at 20.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 8_000);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 8_000);
            // The changed header needs a matching CRC, or the image could be refused as damaged
            // instead of as too large. It covers the 4 type bytes and 13 data bytes from offset
            // 12, and is stored right after them at 12 + 17 = 29.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), Crc32(huge.AsSpan(12, 17)));
            File.WriteAllBytes(dir.File("huge.png"), huge);

            Assert.Null(store.LoadImage("huge"));
            // 8000 x 8000 is 64,000,000 pixels, nearly four times the cap.
            Assert.Contains("is an image of 8000 x 8000, more than the 16777216 pixels", Assert.Single(log.Messages(LogSeverity.Warning)));
        }
    }

    /// <summary>The CRC of a PNG chunk, over its type and data.</summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The bitwise, low-bit-first CRC-32 that PNG uses: the register starts as all ones, each
        // byte is folded in over eight shifts, and the result is inverted. Changing any of these
        // gives a checksum that PNG readers reject.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
