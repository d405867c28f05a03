/*
 * Checks that PathKind.NotRegular gives null for a plain or missing file and otherwise a phrase
 * naming what stands at the path. Each case puts one kind of entry under the same name in a fresh
 * folder.
 */
namespace SnakeRunner.Engine.Tests;

public class PathKindTests
{
    /// <summary>A link is named as a link, whatever it points at: following it would let a plain file stand behind it.</summary>
    [Theory]
    [InlineData("file", null)]
    [InlineData("missing", null)]
    [InlineData("link to a file", "a symbolic link")]
    [InlineData(SpecialFiles.Device, "a symbolic link")]
    [InlineData(SpecialFiles.Fifo, "a FIFO")]
    [InlineData(SpecialFiles.Folder, "a folder")]
    public void A_name_is_told_for_what_it_is_without_following_a_link(string kind, string? expected)
    {
        using var dir = new TempDir();
        string path = dir.File("snakerunner.lock");
        string plain = dir.File("plain.txt");
        File.WriteAllText(plain, "");
        switch (kind)
        {
            case "file":
                File.WriteAllText(path, "");
                break;
            case "link to a file":
                File.CreateSymbolicLink(path, plain);
                break;
            case "missing":
                break;
            // The other kinds come from SpecialFiles; the device case must be told as a link, not
            // as the device behind it.
            default:
                SpecialFiles.Make(kind, path);
                break;
        }

        Assert.Equal(expected, PathKind.NotRegular(path));
    }
}
