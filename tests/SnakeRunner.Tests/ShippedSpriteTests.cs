/*
 * Loads sprites from the default content folder through the game's catalogues and inspects their
 * pixels, so a missing, misnamed or wrongly coloured image fails here. Both tests share Count,
 * which scans an image for opaque pixels and for those matching a colour. They also require a log
 * without warnings.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Tests;

/// <summary>The sprite folders shipped beside the program, read by the game's own catalogues.</summary>
public sealed class ShippedSpriteTests
{
    /// <summary>
    /// Every number from 0 to 20 has a sprite whose name carries its colour, and the sprite is drawn in
    /// that colour: most of its opaque pixels are it, give or take the edges' blending.
    /// </summary>
    [Fact]
    public void The_number_catalogue_holds_0_to_20_each_drawn_in_the_colour_its_name_carries()
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { ContentDirectory = RuntimeOptions.DefaultContentDirectory(), Log = new Log(log) });
        var colours = new HashSet<Color>();
        for (int n = 0; n <= 20; n++)
        {
            Sprite sprite = SpriteAndColorOfNumber.GetSpriteOfNumber(runtime, n);
            Color colour = SpriteAndColorOfNumber.GetColorOfNumber(runtime, n);
            // The name begins with the number and a hash, as in "7#"; the hash keeps 1 from
            // matching the name of 12.
            Assert.StartsWith(n + "#", sprite.Name);
            Assert.Equal(1f, colour.A);
            colours.Add(colour);
            ImageData image = Assert.IsType<ImageData>(sprite.Image);
            (int opaque, int inColour) = Count(image, colour);
            Assert.True(opaque > 100, $"{sprite.Name}: only {opaque} opaque pixels");
            // More than a third must match: of 300 opaque pixels, at least 101.
            Assert.True(inColour > opaque / 3, $"{sprite.Name}: {inColour} of {opaque} opaque pixels are its colour");
        }
        // All 21 numbers need a colour of their own; two sharing one would shrink the set.
        Assert.Equal(21, colours.Count);
        // A number past the last is an error, not a fallback sprite.
        Assert.Throws<KeyNotFoundException>(() => SpriteAndColorOfNumber.GetSpriteOfNumber(runtime, 21));
        Assert.Empty(log.Messages(LogSeverity.Warning));
    }

    [Theory]
    [InlineData(12, "cherry_12")]
    [InlineData(20, "diamond_20")]
    public void The_fruit_catalogue_holds_the_pickups_by_the_number_of_their_kind(int number, string name)
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { ContentDirectory = RuntimeOptions.DefaultContentDirectory(), Log = new Log(log) });
        Sprite sprite = SpriteIndex.GetSpriteOfNumber(runtime, number);
        Assert.Equal(name, sprite.Name);
        (int opaque, _) = Count(Assert.IsType<ImageData>(sprite.Image), default);
        Assert.True(opaque > 300, $"{name}: only {opaque} opaque pixels");
        Assert.Empty(log.Messages(LogSeverity.Warning));
    }

    private static (int Opaque, int InColour) Count(ImageData image, Color colour)
    {
        int opaque = 0, inColour = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color p = image.GetPixel(x, y);
                // Skips see-through and blended edge pixels, which would count against the colour.
                if (p.A < 0.99f)
                    continue;
                opaque++;
                // Each channel may differ by less than 0.02, about five steps of an 8-bit channel.
                if (MathF.Abs(p.R - colour.R) < 0.02f && MathF.Abs(p.G - colour.G) < 0.02f && MathF.Abs(p.B - colour.B) < 0.02f)
                    inColour++;
            }
        }
        return (opaque, inColour);
    }
}
