using SnakeRunner.Cli;

namespace SnakeRunner.Tests.Cli;

/// <summary>What a player sees on the terminal: warnings, errors and the start and stop lines; --verbose shows the rest, and the log file always keeps everything.</summary>
public sealed class QuietTerminalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_the_commentary_only_with_verbose_and_the_log_file_keeps_it_always(bool verbose)
    {
        using var data = new TempDir();
        string[] run = ["--headless", "--frames", "20", "--offline", "--seed", "1", "--data-dir", data.Path];
        (int exit, string output, string error) = ProgramProcess.Run(verbose ? [.. run, "--verbose"] : run);

        Assert.Equal(0, exit);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("SnakeRunner ", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("Headless host ran 20 frames", StringComparison.Ordinal));
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        // The controller's start-up lines: commentary a player does not need.
        const string Commentary = "Vibration: no vibration motor";
        Assert.Contains(Commentary, log);
        Assert.Equal(verbose, output.Contains(Commentary, StringComparison.Ordinal));
        if (!verbose)
            Assert.True(lines.Length <= 4, $"a quiet terminal printed {lines.Length} lines:\n{output}");
        Assert.DoesNotContain("[error]", error);
    }
}
