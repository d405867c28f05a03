/*
 * Runs the game and its noise tuning tool as separate processes and checks how they end when their
 * window is closed or taken away. Each test starts a VirtualScreen, connects an XClient to it,
 * launches a WindowProcess, waits for the window, and then acts on that window through the X
 * client. Exit code, time to exit and output are checked afterwards, and the game tests also pass
 * the data folder to AssertSavedAtQuit. A close request must give exit code 0, a lost window or
 * connection 1.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// The real game in a window on a virtual X screen, closed the ways a desktop closes a window: the
/// close button's request, the window destroyed by another program, the connection cut. Each way
/// must end the process promptly with the counters, stored events and preferences on disk.
/// </summary>
public sealed class WindowCloseTests(ITestOutputHelper output)
{
    private const int CloseRuns = 20;
    private const string CountersFile = "proto_info_storage.data";
    private const string EventsFile = "event-storage-path-3.dat";
    private const string PrefsFile = "prefs.json";

    [SkippableFact]
    public void Every_close_request_quits_within_a_second_with_the_files_saved()
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        // The fixed seed repeats the same sequence of delays on each test run, while the game's
        // own seed changes with the run number.
        var random = new Random(15);
        var exits = new List<double>();
        for (int run = 0; run < CloseRuns; run++)
        {
            // Disposal runs in reverse order, so the game process is ended before its data folder
            // is released.
            using var data = new TempDir();
            using WindowProcess game = WindowProcess.Start(screen, "--autoplay", "--offline", "--data-dir", data.Path, "--seed", (run + 1).ToString());
            ulong window = game.WaitForWindow(x);
            // The window can exist before the game scene has drawn, so the random delay is counted
            // from the scene's first reported frame.
            game.WaitForGameScene();
            // Anywhere in the first second and a half of play, between frames or inside one.
            Thread.Sleep(random.Next(0, 1500));
            // Both clocks start before the request is sent: the wall-clock time is compared with
            // file times, the stopwatch measures the quit.
            DateTime requested = DateTime.UtcNow;
            var watch = Stopwatch.StartNew();
            x.RequestClose(window);
            // The wait is longer than the one-second limit, so a slow quit fails below with its
            // measured time and only a longer one is reported as still running.
            bool exited = game.Process.WaitForExit(TimeSpan.FromSeconds(5));
            double seconds = watch.Elapsed.TotalSeconds;
            string context = $"run {run + 1}";
            Assert.True(exited, $"{context}: the game still ran 5 s after the close request:\n{game.Output}");
            // The wait with a timeout can return before the redirected output has been handled;
            // this one also waits for that, so the messages below hold all of it.
            game.Process.WaitForExit();
            Assert.True(game.Process.ExitCode == 0, $"{context}: exit code {game.Process.ExitCode}:\n{game.Output}");
            Assert.True(seconds <= 1.0, $"{context}: the game took {seconds:0.00} s to quit after the close request");
            AssertSavedAtQuit(data.Path, requested, context);
            exits.Add(seconds);
            output.WriteLine($"{context}: quit {seconds * 1000:0} ms after the close request");
        }
        // With 20 runs, index 10 is the eleventh smallest time, the upper of the two middle
        // values.
        output.WriteLine($"{CloseRuns} close requests: slowest quit {exits.Max() * 1000:0} ms, median {exits.Order().ElementAt(exits.Count / 2) * 1000:0} ms");
    }

    [SkippableFact]
    public void The_tuning_tool_has_a_title_of_its_own_and_closes_on_request()
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess tool = WindowProcess.Start(screen, "tune-noise", "--data-dir", data.Path);
        ulong window = tool.WaitForWindow(x, "SnakeRunner noise tuning");
        // FindWindow gives 0 when nothing matches, so this shows that the tool's window is not
        // found under the game's title.
        Assert.Equal(0ul, x.FindWindow("SnakeRunner"));
        Thread.Sleep(500);
        x.RequestClose(window);
        Assert.True(tool.Process.WaitForExit(TimeSpan.FromSeconds(5)), $"the tool still ran 5 s after the close request:\n{tool.Output}");
        tool.Process.WaitForExit();
        Assert.Equal(0, tool.Process.ExitCode);
    }

    /// <summary>
    /// Both cases must save and exit with code 1; they differ in the X call used and in the message
    /// expected.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, "The game window was destroyed by another program; the game saved its data and closed.")]
    [InlineData(true, "The connection to the X display was lost; the game saved its data and closed.")]
    public void A_window_taken_away_saves_and_ends_with_one_clear_line(bool killConnection, string line)
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        using WindowProcess game = WindowProcess.Start(screen, "--autoplay", "--offline", "--data-dir", data.Path, "--seed", "4");
        ulong window = game.WaitForWindow(x);
        game.WaitForGameScene();
        Thread.Sleep(800);
        DateTime requested = DateTime.UtcNow;
        if (killConnection)
            x.KillOwner(window);
        else
            x.Destroy(window);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(5)), $"the game still ran 5 s after its window was taken:\n{game.Output}");
        // Needed before Lines is read: an error line still in the pipe would otherwise be missing
        // from the comparison.
        game.Process.WaitForExit();
        output.WriteLine(game.Output);
        Assert.Equal(1, game.Process.ExitCode);
        AssertSavedAtQuit(data.Path, requested, killConnection ? "connection cut" : "window destroyed");
        // Xlib's own last words start "X Error" or "XIO"; the game's error lines start "[error]".
        string[] errors = [.. game.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains("X Error", StringComparison.Ordinal) || l.Contains("XIO", StringComparison.Ordinal))];
        // Comparing the whole list also rejects a repeated message or any extra Xlib line.
        Assert.Equal(["[error] " + line], errors);
    }

    /// <summary>The counters are written at quit, so a fresh file proves the quit path ran; events and preferences must be whole.</summary>
    private static void AssertSavedAtQuit(string folder, DateTime requested, string context)
    {
        string counters = Path.Combine(folder, CountersFile);
        Assert.True(File.Exists(counters), $"{context}: no counters file");
        // The 20 ms allowance accepts a file time slightly behind the clock reading taken before
        // the request.
        Assert.True(File.GetLastWriteTimeUtc(counters) >= requested.AddMilliseconds(-20), $"{context}: the counters were not saved at quit");
        Assert.True(File.Exists(Path.Combine(folder, EventsFile)), $"{context}: no stored events");
        Assert.True(File.Exists(Path.Combine(folder, PrefsFile)), $"{context}: no preferences");
        // Parse throws on cut-off or malformed JSON, which fails the test; the events file is only
        // checked for existence.
        Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(folder, PrefsFile)));
    }
}
