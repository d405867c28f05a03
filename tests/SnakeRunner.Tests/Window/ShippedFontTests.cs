/*
 * Checks the program's output folder for the font at FontBank.RelativePath and for its licence,
 * which must lie in the same folder; a missing file fails the test when it is read.
 */
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class ShippedFontTests
{
    [Fact]
    public void The_interface_font_ships_next_to_the_program_with_its_licence()
    {
        string font = Path.Combine(AppContext.BaseDirectory, FontBank.RelativePath);
        string licence = Path.Combine(Path.GetDirectoryName(font)!, "DejaVu-LICENSE.txt");

        byte[] header = File.ReadAllBytes(font)[..4];
        // Every TrueType file starts with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, header);
        Assert.Contains("Permission is hereby granted", File.ReadAllText(licence));
    }
}
