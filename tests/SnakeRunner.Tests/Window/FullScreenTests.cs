namespace SnakeRunner.Tests.Window;

/// <summary>F11 in the real game on a screen larger than the window: the frame it draws covers the whole monitor.</summary>
public sealed class FullScreenTests
{
    [SkippableTheory]
    [InlineData(1, 1280, 1024)]
    [InlineData(2, 540, 960)]
    public void F11_fills_the_monitor_and_a_second_F11_brings_the_window_back(int presses, int width, int height)
    {
        using VirtualScreen screen = VirtualScreen.Start("1280x1024x24");
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        string shot = Path.Combine(data.Path, "shot.png");
        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path, "--frames", "200", "--screenshot", shot);
        ulong window = game.WaitForWindow(x);
        game.WaitForGameScene();
        for (int i = 0; i < presses; i++)
        {
            x.Key("F11");
            Thread.Sleep(400);
        }
        Thread.Sleep(300);
        Assert.Equal((width, height), (x.Geometry(window).Width, x.Geometry(window).Height));
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), game.Output);
        game.Process.WaitForExit();
        Assert.Equal(0, game.Process.ExitCode);
        // The screenshot is read from the drawn frame, so its size is the size the game laid itself out for.
        Assert.Contains($"({width} x {height}) saved", game.Output);
    }
}
