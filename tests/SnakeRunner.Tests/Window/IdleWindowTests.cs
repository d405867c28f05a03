using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SnakeRunner.Tests.Window;

/// <summary>The real game paused in a window stops drawing once the overlay is up, keeps polling input, and draws again when a key resumes it.</summary>
/// <remarks>Left alone it holds its picture at a few frames a second; a moving mouse brings the usual rate back.</remarks>
public sealed partial class IdleWindowTests
{
    [SkippableTheory]
    // At five frames a second 1.5 s keeps about eight; at the usual 30 a second, 45 or more.
    [InlineData(false, 7, 40)]
    [InlineData(true, 30, 200)]
    public void A_paused_window_draws_nothing_until_a_key_resumes_the_game(bool mouseMoving, int heldAtLeast, int heldAtMost)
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
        if (mouseMoving)
            MoveAround(x, x.Geometry(window), TimeSpan.FromMilliseconds(1500));
        else
            Thread.Sleep(1500);
        Assert.DoesNotMatch(ChangedLine(), game.Output);

        x.Key("Escape");
        Match changed = WaitFor(game, ChangedLine(), 0);
        // Not one frame was drawn while the picture was kept, and the idle frames came at the rate the input calls for.
        Assert.Equal(drawnWhenHeld, int.Parse(changed.Groups["drawn"].Value));
        Assert.InRange(int.Parse(changed.Groups["held"].Value), heldAtLeast, heldAtMost);

        // Resumed, the window draws every frame again.
        Thread.Sleep(1000);
        x.RequestClose(window);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(10)), $"the game did not quit:\n{game.Output}");
        game.Process.WaitForExit();
        Match ran = WaitFor(game, RanLine(), 0);
        Assert.True(int.Parse(ran.Groups["drawn"].Value) >= drawnWhenHeld + 20, $"too few frames drawn after the resume:\n{game.Output}");
    }

    private static void MoveAround(XClient x, (int X, int Y, int Width, int Height) window, TimeSpan length)
    {
        var watch = Stopwatch.StartNew();
        for (int step = 0; watch.Elapsed < length; step++)
        {
            x.MovePointer(window.X + window.Width / 2 + step % 20, window.Y + window.Height / 2);
            Thread.Sleep(30);
        }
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
