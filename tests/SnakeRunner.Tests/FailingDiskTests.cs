using SnakeRunner.Cli;
using System.Diagnostics;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// A real game whose data folder turns read-only for a while, and real games whose standard output
/// and error are full or closed: each failure is one warning (and one line when it clears), and the
/// run ends as it would have, without a stack trace.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FailingDiskTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static string[] Game(string data, string levels) => ["--headless", "--autoplay", "--offline", "--levels", levels, "--seed", "3", "--data-dir", data];

    /// <summary>Levels started, by the line each start writes (the telemetry lines wait for a disk that may refuse them).</summary>
    private static int LevelsStarted(GameProcess game) => game.Lines.Count(l => l == "The crowd sets off.");

    private static void WaitForLevels(GameProcess game, int count)
    {
        var clock = Stopwatch.StartNew();
        while (LevelsStarted(game) < count)
        {
            Assert.True(clock.Elapsed < Patience && !game.HasExited, $"{count} levels did not start");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_data_folder_read_only_for_three_levels_gives_one_warning_per_failing_file_and_one_line_when_it_clears()
    {
        using var data = new TempDir();
        using GameProcess game = GameProcess.Start(Game(data.Path, "6"));
        WaitForLevels(game, 2);
        // Stopped while the folder changes, so the game sees it change between two of its frames.
        game.Signal(GameProcess.SIGSTOP);
        var readOnly = new ReadOnlyFolder(data.Path);
        Assert.True(readOnly.IsReadOnly, "the data folder could not be made read-only");
        game.Signal(GameProcess.SIGCONT);
        WaitForLevels(game, 5);
        game.Signal(GameProcess.SIGSTOP);
        readOnly.Dispose();
        game.Signal(GameProcess.SIGCONT);

        Assert.Equal(0, game.WaitForExit(Patience));
        string[] warnings = [.. game.ErrorLines.Where(l => l.StartsWith("[warning]", StringComparison.Ordinal))];
        output.WriteLine(string.Join('\n', warnings));
        Assert.NotEmpty(warnings);
        Assert.Equal(warnings.Length, warnings.Distinct().Count());
        Assert.InRange(warnings.Length, 1, 3);
        string[] cleared = [.. game.Lines.Where(l => l.EndsWith("works again.", StringComparison.Ordinal))];
        output.WriteLine(string.Join('\n', cleared));
        Assert.Equal(warnings.Length, cleared.Length);
        Assert.DoesNotContain(game.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    [InlineData(">/dev/full 2>&-")]
    public void Standard_streams_full_or_closed_change_neither_the_exit_code_nor_the_log(string redirection)
    {
        using var data = new TempDir();
        string program = typeof(GameLauncher).Assembly.Location;
        string command = $"exec dotnet '{program}' {string.Join(' ', Game(data.Path, "1").Select(a => $"'{a}'"))} {redirection}";
        using var shell = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", command]) { UseShellExecute = false })!;
        Assert.True(shell.WaitForExit(Patience), "the game did not end");

        Assert.Equal(0, shell.ExitCode);
        string log = File.ReadAllText(data.File(GameLauncher.LogFileName));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("   at ", log);
        Assert.Contains("Headless host ran", log);

        // A refused option keeps its usage exit code with nowhere to say it.
        string refused = $"exec dotnet '{program}' --fps 0 --data-dir '{data.File("other")}' {redirection}";
        using var usage = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", refused]) { UseShellExecute = false })!;
        Assert.True(usage.WaitForExit(Patience));
        Assert.Equal(1, usage.ExitCode);
    }
}
