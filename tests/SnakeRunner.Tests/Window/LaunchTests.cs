using Xunit.Abstractions;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// Many launches in a row, each on a fresh X server of its own, with a client looking for the window
/// the way xdotool does: a short connection for every look, which leaves the server empty between
/// looks. Every launch must either open its window and run, or fail in one clear line with exit
/// code 1; none may crash.
/// </summary>
public sealed class LaunchTests(ITestOutputHelper output)
{
    private const int Launches = 50;
    // A few at a time: enough to keep the run short, few enough to leave the other tests their share of the machine.
    private const int AtOnce = 2;

    [SkippableFact]
    public void Fifty_launches_all_start_or_fail_cleanly()
    {
        Skip.If(VirtualScreen.XvfbPath() is null, "Xvfb is not installed (apt-get install xvfb); the window tests need a virtual X screen.");
        var outcomes = new string[Launches];
        Parallel.For(0, Launches, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i => outcomes[i] = Launch(i + 1));
        foreach (string outcome in outcomes)
            output.WriteLine(outcome);
        string[] failed = [.. outcomes.Where(o => !o.StartsWith("started", StringComparison.Ordinal) && !o.StartsWith("failed cleanly", StringComparison.Ordinal))];
        Assert.True(failed.Length == 0, string.Join("\n\n", failed));
        // A mix would mean launches fail by chance: either the machine can open windows or it cannot.
        Assert.True(outcomes.All(o => o.StartsWith("started", StringComparison.Ordinal)) || outcomes.All(o => o.StartsWith("failed cleanly", StringComparison.Ordinal)),
            string.Join("\n", outcomes.Select(o => o.Split('\n')[0])));
    }

    /// <summary>
    /// One short-lived look for the window, as xdotool's search makes. Its own connection can be refused
    /// while the server resets after the last client left (before the game has connected): that look
    /// then finds nothing, and the next one tries again.
    /// </summary>
    private static bool LookForWindow(string display)
    {
        try
        {
            using var look = new XClient(display);
            return look.FindWindow("SnakeRunner") != 0;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Launch(int number)
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path, "--frames", "30");
        bool seen = false;
        while (!game.Process.HasExited)
        {
            if (!seen)
                seen = LookForWindow(screen.Display);
            Thread.Sleep(5);
        }
        game.Process.WaitForExit();
        int code = game.Process.ExitCode;
        string[] errors = [.. game.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal))];
        if (code == 0 && seen && errors.Length == 0)
            return $"started: launch {number}";
        if (code == 1 && errors.Length == 1)
            return $"failed cleanly: launch {number}: {errors[0]}";
        return $"launch {number}: exit code {code}, window {(seen ? "seen" : "never seen")}, {errors.Length} error lines:\n{game.Output}";
    }
}
