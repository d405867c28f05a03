/*
 * Starts the game in a window on a virtual X screen, sends it a signal through libc's kill, and
 * checks how it ends. The test waits for the window and the game scene before signalling, then
 * requires exit within five seconds with code 0. Only after the exit does it read the output and
 * the saved files.
 */
using System.Runtime.InteropServices;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using Xunit.Abstractions;

namespace SnakeRunner.Tests.Window;

/// <summary>SIGTERM and SIGHUP end the game in its window by the same quit path as the close button.</summary>
public sealed class WindowSignalTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]
    public void A_signal_closes_the_window_with_everything_saved_and_exit_code_0(int signal, string name)
    {
        using VirtualScreen screen = VirtualScreen.Start();
        // Disposal runs in reverse order of declaration: game, data directory, X connection, then
        // screen.
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--autoplay", "--offline", "--data-dir", data.Path, "--seed", "5");
        game.WaitForWindow(x);
        game.WaitForGameScene();
        Thread.Sleep(1500);
        // Taken before the signal, so a save it triggers cannot predate this by clock order.
        DateTime sent = DateTime.UtcNow;
        Assert.Equal(0, kill(game.Process.Id, signal));

        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(5)), $"the game still ran 5 s after {name}:\n{game.Output}");
        // Unlike the timed overload, this also waits for asynchronously redirected output to reach
        // its end.
        game.Process.WaitForExit();
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains($"Stopped by {name}", StringComparison.Ordinal));
        // The counters are written on the way out, so a file newer than the signal shows the quit path ran.
        string counters = Path.Combine(data.Path, "proto_info_storage.data");
        // A missing file yields a 1601 date, so it fails here too.
        Assert.True(File.GetLastWriteTimeUtc(counters) >= sent.AddMilliseconds(-20), "the counters were not saved at quit");
        List<Event> stored = new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents();
        Assert.Contains(stored, e => e.StringFields["event_type"] == GameEventInfos.StartLevel);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")), "no preferences saved");
        output.WriteLine($"window {name}: exit {game.Process.ExitCode}, {stored.Count} events stored, counters written {(File.GetLastWriteTimeUtc(counters) - sent).TotalMilliseconds:0} ms after the signal");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
