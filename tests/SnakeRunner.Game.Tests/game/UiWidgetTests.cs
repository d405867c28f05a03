/*
 * Covers small UI helpers that have little to do with one another: a toggle with three looks,
 * sprites looked up by a number in their file name, clamping a cell inside a rectangle, and list
 * shuffling. The tests share no mutable state. The sprite test is the one that touches the disk:
 * it writes a small content folder, points a runtime at it and deletes it afterwards.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// One image serves for all the sprite files, because the lookups are judged by file name and
    /// not by pixels.
    /// </summary>
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4z8DwnyHhPwMAEncD/aH7PDMAAAAASUVORK5CYII=");

    [Fact]
    public void A_three_look_toggle_reads_back_what_was_set()
    {
        var runtime = new Runtime();
        SceneObject o = runtime.CreateObject("Toggle");
        var image = o.AddComponent(new UiImage());
        var toggle = o.AddComponent(new SpritInable { inableSpt = new Sprite("on", null), disableSpt = new Sprite("off", null), highSpt = new Sprite("high", null), image = image });
        toggle.IsInable = true;
        Assert.True(toggle.IsInable);
        toggle.IsInable = false;
        Assert.False(toggle.IsInable);
        // The high look is a state of its own: selecting it leaves IsInable false.
        toggle.IsHigh = true;
        Assert.True(toggle.IsHigh);
        Assert.False(toggle.IsInable);
    }

    [Fact]
    public void Number_sprites_carry_their_colour_in_their_name()
    {
        string content = TempDir.NewPath();
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Number"));
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Fruits"));
        // The digits before # are the number and the hex after it is the colour, so 7 maps to red.
        // A suffix that is no colour yields the default colour instead of an exception, while a
        // number with no file throws. Fruit sprites carry their number after the underscore.
        File.WriteAllBytes(Path.Combine(content, "Resources", "Number", "7#FF0000.png"), TinyPng);
        File.WriteAllBytes(Path.Combine(content, "Resources", "Number", "3#nocolour.png"), TinyPng);
        File.WriteAllBytes(Path.Combine(content, "Resources", "Fruits", "cherry_12.png"), TinyPng);
        try
        {
            var log = new MemoryLogSink();
            var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content, Log = new Log(log) });
            Assert.Equal(Color.Red, SpriteAndColorOfNumber.GetColorOfNumber(runtime, 7));
            Assert.Equal("7#FF0000", SpriteAndColorOfNumber.GetSpriteOfNumber(runtime, 7).Name);
            Assert.Equal(default, SpriteAndColorOfNumber.GetColorOfNumber(runtime, 3));
            Assert.Throws<KeyNotFoundException>(() => SpriteAndColorOfNumber.GetSpriteOfNumber(runtime, 8));
            Assert.Equal("cherry_12", SpriteIndex.GetSpriteOfNumber(runtime, 12).Name);
            Assert.Contains(log.Messages(LogSeverity.Info), m => m.StartsWith("7 : "));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The rectangle is 100 wide with a padding of 10, so values are held between 10 and 90. Its
    /// position of 500 plays no part: the cell is relative to the rectangle.
    /// </summary>
    [Theory]
    [InlineData(-5f, 50f, 10f, 50f)] // below the minimum padding: the padding
    [InlineData(95f, 50f, 90f, 50f)] // above the maximum: size minus padding
    [InlineData(50f, 50f, 50f, 50f)]
    public void A_cell_is_clamped_inside_the_padded_size(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), RectUtility.ClampCellInRect(new Rect(500, 500, 100, 100), new Vector2(x, y), new Vector2(10, 10)));

    /// <summary>
    /// A padding of 60 on a size of 100 gives a lower bound of 60 and an upper bound of 40, so 50
    /// ends at 40.
    /// </summary>
    [Fact]
    public void When_paddings_cross_the_upper_bound_wins() =>
        Assert.Equal(new Vector2(40, 40), RectUtility.ClampCellInRect(new Rect(0, 0, 100, 100), new Vector2(50, 50), new Vector2(60, 60)));

    [Fact]
    public void Shuffling_keeps_the_items_and_an_empty_list_stays_empty()
    {
        var random = new RandomSource(9);
        var empty = new List<int>();
        Assert.Same(empty, ListUtility.Shuffle(empty, random));
        Assert.Empty(empty);
        var items = Enumerable.Range(0, 50).ToList();
        // The list is shuffled in place, so the return value can be ignored. The fixed seed makes
        // the order repeatable, which keeps the inequality check below from failing by chance.
        ListUtility.Shuffle(items, random);
        Assert.Equal(Enumerable.Range(0, 50), items.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), items);
    }
}
