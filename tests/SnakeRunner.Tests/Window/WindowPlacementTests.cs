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
