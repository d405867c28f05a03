namespace SnakeRunner.Tests.Window;

/// <summary>A press and release that reach the real game together, as from <c>xdotool click</c> or a touchpad tap, still count.</summary>
public sealed class QuickClickTests
{
    [SkippableFact]
    public void A_press_and_release_sent_together_start_the_run()
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path, "--seed", "2");
        game.WaitForWindow(x);
        game.WaitForGameScene();
        Thread.Sleep(500);
        Assert.DoesNotContain("The crowd sets off.", game.Output);
        // The level starts at the first press on the steering surface.
        x.QuickClick(270, 600);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Output.Contains("The crowd sets off.") && watch.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(50);
        Assert.True(game.Output.Contains("The crowd sets off."), $"the quick click did not start the run:\n{game.Output}");
    }
}
