/*
 * Checks loading of text and images by extensionless name from a folder of real files. Make fills
 * a temporary folder and opens a store on it, and each test disposes that folder when done. Names
 * that lead nowhere or out of the folder, and images that can't be decoded, must give null instead
 * of throwing.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class ResourceStoreTests
{
    /// <summary>
    /// The caller owns Dir and must dispose it; Log is the sink the store writes its warnings to.
    /// </summary>
    private static (TempDir Dir, ResourceStore Store, MemoryLogSink Log) Make()
    {
        var dir = new TempDir();
        Directory.CreateDirectory(dir.File("PathEx"));
        // Written in reverse name order, so a sorted result can't simply be the order of creation.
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
            // An unknown folder gives an empty result, not null or an exception.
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
            // This file really exists next to the store's folder, so "../outside" gives null
            // because the name leads out, not because nothing is there.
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
            // Exactly one warning: the broken image logged it, and the good one logged none.
            Assert.Single(log.Messages(LogSeverity.Warning));
        }
    }
}
