using SnakeRunner.Cli;
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

/// <summary>A home folder that cannot be made, a data folder that cannot be written: one line each, never an unhandled exception.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class HostileMachineTests(Xunit.Abstractions.ITestOutputHelper log)
{
    /// <summary>HOME and XDG_DATA_HOME as a user's session might have them, pointing the default data folder at <paramref name="home"/>.</summary>
    private static Dictionary<string, string?> Home(string home) => new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_in_one_line_with_exit_code_2()
    {
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "");
        var error = new StringWriter();

        int exit = ProgramCommand.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data")], new StringWriter(), error);

        Assert.Equal(GameLauncher.DataFolderExitCode, exit);
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder '{Path.Combine(blocker, "data")}' cannot be made: ", line);

        // The default folder under a home that cannot be made, as HOME=/nonexistent for a user.
        (int plainExit, _, string plainError) = ProgramProcess.Run(["--headless", "--frames", "5"], Home(Path.Combine(blocker, "home")));
        Assert.Equal(GameLauncher.DataFolderExitCode, plainExit);
        string plainLine = Assert.Single(plainError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be made: ", plainLine);
        Assert.Contains(Path.Combine(blocker, "home", ".local", "share", "SnakeRunner"), plainLine);
    }

    /// <summary>Neither listing the options nor the line naming where the collector went needs the data folder, so neither makes it, nor fails where it cannot be made.</summary>
    [Fact]
    public void Help_and_collect_never_make_the_data_folder()
    {
        using var dir = new TempDir();
        string home = Path.Combine(dir.Path, "home");
        string blocked = Path.Combine(dir.Path, "a-file", "home");
        File.WriteAllText(Path.Combine(dir.Path, "a-file"), "");

        foreach (string user in new[] { home, blocked })
        {
            (int exit, string output, string error) = ProgramProcess.Run(["--help"], Home(user));
            Assert.True(exit == 0, $"--help exited {exit}: {error}");
            Assert.Contains("--data-dir", output);
            Assert.Equal("", error);

            (int collectExit, string collectOutput, string collectError) = ProgramProcess.Run(
                ["collect", "--port", "8787", "--out", Path.Combine(dir.Path, "events.jsonl")], Home(user));
            Assert.Equal(MovedCommand.ExitCode, collectExit);
            Assert.Equal("", collectOutput);
            Assert.Equal(MovedCommand.Line("collect"), collectError.TrimEnd('\n'));
        }
        Assert.False(Directory.Exists(home), "the data folder's parents were made");
    }

    /// <summary>A data folder the game may read but not write: it plays the level with one warning, reads what was saved, and changes nothing.</summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_plays_without_saving_with_one_warning()
    {
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "data");
        string[] game = ["--headless", "--autoplay", "--levels", "1", "--seed", "4", "--offline", "--telemetry-endpoint", "http://127.0.0.1:9/ev", "--data-dir", data];
        (int firstExit, _, string firstError) = ProgramProcess.Run(game);
        Assert.True(firstExit == 0, firstError);
        Dictionary<string, byte[]> saved = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);
        Assert.Contains(Path.Combine(data, "prefs.json"), saved.Keys);

        using var readOnly = new ReadOnlyFolder(data);
        if (!readOnly.IsReadOnly)
        {
            // Root on a file system without the immutable flag, or without chattr: nothing to show here.
            log.WriteLine($"skipped: {data} could not be made read-only on this machine");
            return;
        }
        (int exit, string output, string error) = ProgramProcess.Run(game);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Contains("levels: 1 ", output);
        string warning = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"[warning] The data folder '{data}' cannot be written (", warning);
        Assert.Contains("playing without saving", warning);
        Assert.Equal(saved.Keys.Order(), Directory.GetFiles(data).Order());
        foreach ((string file, byte[] content) in saved)
            Assert.Equal(content, File.ReadAllBytes(file));
    }
}
