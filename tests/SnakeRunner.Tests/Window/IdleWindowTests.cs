using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SnakeRunner.Tests.Window;

/// <summary>The real game paused in a window stops drawing once the overlay is up, keeps polling input, and draws again when a key resumes it.</summary>
public sealed partial class IdleWindowTests
{
    [SkippableFact]
    public void A_paused_window_draws_nothing_until_a_key_resumes_the_game()
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--data-dir", data.Path, "--seed", "2");
        ulong window = game.WaitForWindow(x);
        game.WaitForGameScene();
        Thread.Sleep(300);
        x.Key("Escape");
        Match held = WaitFor(game, HeldLine(), 0);
        int drawnWhenHeld = int.Parse(held.Groups["drawn"].Value);
        Thread.Sleep(1500);
        Assert.DoesNotMatch(ChangedLine(), game.Output);

        x.Key("Escape");
        Match changed = WaitFor(game, ChangedLine(), 0);
        // Not one frame was drawn while the picture was kept, and the idle frames came a few a second.
        Assert.Equal(drawnWhenHeld, int.Parse(changed.Groups["drawn"].Value));
        // At the usual 30 a second the kept frames would number 45 or more.
        Assert.InRange(int.Parse(changed.Groups["held"].Value), 7, 40);

        // Resumed, the window draws every frame again.
        Thread.Sleep(1000);
        x.RequestClose(window);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(10)), $"the game did not quit:\n{game.Output}");
        game.Process.WaitForExit();
        Match ran = WaitFor(game, RanLine(), 0);
        Assert.True(int.Parse(ran.Groups["drawn"].Value) >= drawnWhenHeld + 20, $"too few frames drawn after the resume:\n{game.Output}");
    }

    private static Match WaitFor(WindowProcess game, Regex pattern, int skip)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            MatchCollection found = pattern.Matches(game.Output);
            if (found.Count > skip)
                return found[skip];
            Thread.Sleep(20);
        }
        Assert.Fail($"no line matching '{pattern}' within 10 s:\n{game.Output}");
        return Match.Empty;
    }

    [GeneratedRegex(@"keeps its picture until something does \((?<drawn>\d+) frames drawn so far\)")]
    private static partial Regex HeldLine();

    [GeneratedRegex(@"draws again after keeping the last one for (?<held>\d+) frames \((?<drawn>\d+) frames drawn so far\)")]
    private static partial Regex ChangedLine();

    [GeneratedRegex(@"Window host ran \d+ frames in .*, (?<drawn>\d+) of them drawn")]
    private static partial Regex RanLine();
}
