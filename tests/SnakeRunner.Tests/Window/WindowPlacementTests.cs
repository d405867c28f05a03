using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>A saved window place put back onto the monitors there are now.</summary>
public sealed class WindowPlacementTests
{
    private static readonly (int, int, int, int) Laptop = (0, 0, 1920, 1080);
    private static readonly (int, int, int, int) RightScreen = (1920, 0, 2560, 1440);

    [Theory]
    // Wholly on the laptop's screen: unchanged.
    [InlineData(100, 50, 540, 960, false, 100, 50, 540, 960)]
    // On the second screen while it is plugged in: unchanged; once it is gone, back on the laptop, shrunk to its height.
    [InlineData(2500, 100, 540, 960, true, 2500, 100, 540, 960)]
    [InlineData(2500, 100, 540, 1300, false, 1380, 0, 540, 1080)]
    // Mostly off the left edge: pulled in.
    [InlineData(-500, 100, 540, 960, false, 0, 100, 540, 960)]
    // Title bar above the top: pulled down, though most of the window shows.
    [InlineData(300, -40, 540, 960, false, 300, 0, 540, 960)]
    // A saved sliver comes back at the smallest size.
    [InlineData(10, 10, 30, 20, false, 10, 10, 200, 200)]
    // Straddling two screens with enough on one: left alone.
    [InlineData(1700, 100, 540, 960, true, 1700, 100, 540, 960)]
    public void A_saved_place_is_kept_when_visible_and_moved_onto_a_monitor_otherwise(
        int x, int y, int width, int height, bool twoScreens, int ex, int ey, int ew, int eh)
    {
        var monitors = twoScreens ? new[] { Laptop, RightScreen } : new[] { Laptop };
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Clamp((x, y, width, height), monitors));
    }

    [Theory]
    // A laptop or handheld: the tallest portrait window that leaves a margin and the title bar on screen.
    [InlineData(0, 0, 1280, 800, 442, 64, 396, 704)]
    [InlineData(0, 0, 1920, 1080, 689, 75, 541, 962)]
    [InlineData(0, 0, 3840, 2160, 1370, 118, 1100, 1956)]
    // A panel along the top of a second monitor: below it, centred in what is left.
    [InlineData(1920, 40, 1280, 760, 2372, 102, 375, 668)]
    // A short, narrow work area: the width decides, still 9:16.
    [InlineData(0, 0, 400, 1200, 48, 346, 304, 540)]
    public void A_first_window_is_the_largest_portrait_one_that_fits_the_work_area_centred(
        int x, int y, int width, int height, int ex, int ey, int ew, int eh)
    {
        var first = WindowPlacement.FirstWindow((x, y, width, height));
        Assert.Equal((ex, ey, ew, eh), first);
        Assert.InRange(first.Width * 16 - first.Height * 9, -16, 16);
        Assert.True(first.X >= x && first.Y - WindowPlacement.TitleBar >= y && first.X + first.Width <= x + width && first.Y + first.Height <= y + height);
    }

    [SkippableTheory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void A_first_start_opens_a_window_that_fits_the_screen(int width, int height)
    {
        using VirtualScreen screen = VirtualScreen.Start($"{width}x{height}x24");
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path);
        ulong window = game.WaitForWindow(x);
        game.WaitForGameScene();
        // A bare X server publishes no work area, so the whole screen is the work area.
        Assert.Equal(WindowPlacement.FirstWindow((0, 0, width, height)), x.Geometry(window));
        x.RequestClose(window);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(10)), game.Output);
    }

    [SkippableFact]
    public void A_moved_and_resized_window_opens_there_again_at_the_next_start()
    {
        using VirtualScreen screen = VirtualScreen.Start("1280x1024x24");
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using (WindowProcess first = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path))
        {
            ulong window = first.WaitForWindow(x);
            first.WaitForGameScene();
            x.MoveResize(window, 300, 40, 600, 900);
            Thread.Sleep(1500);
            x.RequestClose(window);
            Assert.True(first.Process.WaitForExit(TimeSpan.FromSeconds(10)), first.Output);
        }
        using WindowProcess second = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path);
        ulong again = second.WaitForWindow(x);
        second.WaitForGameScene();
        Assert.Equal((300, 40, 600, 900), x.Geometry(again));
        x.RequestClose(again);
        Assert.True(second.Process.WaitForExit(TimeSpan.FromSeconds(10)), second.Output);
    }
}
