/*
 * Checks that UI rectangles given in reference pixels land in the right place for windows of other
 * sizes, and that hit testing agrees with drawing. UiLayout.For derives the layout from the window
 * size, UiPlacement.ScreenRect turns a UiRect into left, top, width and height, and
 * UiRect.Contains is compared with that result.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class UiLayoutTests
{
    // A bar of the play screen, 300 x 24 reference pixels from (120, 40).
    private static readonly Rect Bar = new(120f, 40f, 300f, 24f);

    /// <summary>
    /// The expected values follow from a 540 x 960 frame scaled by the smaller of the two window
    /// ratios. At 1920 x 960 the scale is 1 and the side margin (1920 - 540) / 2 = 690, so x is 690
    /// + 120 = 810. At 540 x 1200 the top margin is 120, so y is 160.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 120f, 40f, 300f, 24f)]
    [InlineData(1080, 1920, 240f, 80f, 600f, 48f)]
    [InlineData(1920, 960, 810f, 40f, 300f, 24f)]
    [InlineData(540, 1200, 120f, 160f, 300f, 24f)]
    public void The_reference_frame_fits_the_window_evenly_and_sits_in_its_middle(int width, int height, float x, float y, float w, float h)
    {
        var rect = new UiRect { Rect = Bar };

        Vector4 drawn = UiPlacement.ScreenRect(rect, UiLayout.For(width, height), width, height, fill: 1f);

        Assert.Equal(new Vector4(x, y, w, h), drawn);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 960)]
    [InlineData(540, 1200)]
    public void A_press_counts_as_inside_exactly_where_the_rectangle_is_drawn(int width, int height)
    {
        var rect = new UiRect { Rect = Bar };
        var screen = new Screen { Width = width, Height = height };
        Vector4 drawn = UiPlacement.ScreenRect(rect, UiLayout.For(width, height), width, height, fill: 1f);

        // Presses and drawing both count rows from the top.
        bool Pressed(float x, float yFromTop) => rect.Contains(new Vector2(x, yFromTop), screen);

        // Probes sit one pixel inside two opposite corners, then one pixel beyond the left and
        // bottom edges.
        Assert.True(Pressed(drawn.X + 1f, drawn.Y + 1f));
        Assert.True(Pressed(drawn.X + drawn.Z - 1f, drawn.Y + drawn.W - 1f));
        Assert.False(Pressed(drawn.X - 1f, drawn.Y + 1f));
        Assert.False(Pressed(drawn.X + 1f, drawn.Y + drawn.W + 1f));
    }

    [Theory]
    [InlineData(0.5f, 150f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 300f)]
    public void A_fill_amount_cuts_the_rectangle_from_the_left(float fill, float width)
    {
        Vector4 drawn = UiPlacement.ScreenRect(new UiRect { Rect = Bar }, UiLayout.For(540, 960), 540, 960, fill);

        // The left edge stays put at every fill; only the width shrinks, as 0.5 x 300 = 150.
        Assert.Equal(120f, drawn.X);
        Assert.Equal(width, drawn.Z);
    }
}
