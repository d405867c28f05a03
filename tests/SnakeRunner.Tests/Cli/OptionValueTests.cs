/*
 * Checks option values at and beyond the limits of what the program accepts. BadValues pairs an
 * option and a value with the name the error line must contain, and the first theory runs each
 * pair against the game and, for the options in its filter, against tune-noise. Rows are built
 * before any test has a folder, so special files appear in them only as marker names, which
 * Special turns into real paths inside the test's own TempDir. The other two theories cover
 * accepted range ends and data folders that cannot be made.
 */
using SnakeRunner.Cli;

namespace SnakeRunner.Tests.Cli;

/// <summary>
/// Every option of the game and of the tuning tool with values a hand or a script may give it: each
/// bad one is refused in one line naming the option, with the usage-error exit code, before the game
/// starts; never a stack trace.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class OptionValueTests
{
    private const int UsageError = 1;

    public static TheoryData<string[], string> BadValues()
    {
        var rows = new TheoryData<string[], string>();
        // None of these may pass as a whole number: 99999999999 and its negative lie outside the
        // 32-bit range, and ٣ is a digit, but not an ASCII one.
        string[] notWhole = ["", "abc", "1e3", "1.5", "99999999999", "-99999999999", "٣", "ｆｉｖｅ", "0x10"];
        foreach (string option in new[] { "--frames", "--levels", "--fps", "--seed" })
        {
            foreach (string value in notWhole)
                rows.Add([option, value], option);
        }
        // --seed is left out because negative seeds are valid; the lowest 32-bit value is accepted
        // further down.
        foreach (string option in new[] { "--frames", "--levels", "--fps" })
        {
            rows.Add([option, "0"], option);
            rows.Add([option, "-1"], option);
        }
        // 9 and 241 lie one step outside the accepted range, whose ends 10 and 240 are tested
        // below.
        rows.Add(["--fps", "9"], "--fps");
        rows.Add(["--fps", "241"], "--fps");
        rows.Add(["--fps", "2147483647"], "--fps");
        foreach (string value in new[] { "", " ", "snake", "GAME", "gämé" })
            rows.Add(["--scene", value], "--scene");
        foreach (string value in new[] { "", " ", "ftp://127.0.0.1/ev", "http://example.com/ev", "http://[::1", "évènement" })
            rows.Add(["--telemetry-endpoint", value], "--telemetry-endpoint");
        foreach (string value in new[] { "", " ", SpecialFiles.Fifo, SpecialFiles.Device, SpecialFiles.Folder + "-absent", "a-file" })
            rows.Add(["--content-dir", value], "--content-dir");
        // The last two carry the accepted .png ending, so they must be refused for what lies at
        // the path, not for the extension.
        foreach (string value in new[] { "", "shot.jpg", "ünïcødé", SpecialFiles.Fifo + ".png", SpecialFiles.Folder + ".png" })
            rows.Add(["--screenshot", value], "--screenshot");
        // Only blank values belong here; a special file as data folder ends with a different exit
        // code and has its own test.
        rows.Add(["--data-dir", ""], "--data-dir");
        rows.Add(["--data-dir", " "], "--data-dir");
        return rows;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_refused_in_one_line_naming_the_option_with_the_usage_exit_code(string[] option, string named)
    {
        using var dir = new TempDir();
        // Only a name inside the temporary folder, not created here, so that its existence after a
        // run shows the game started.
        string data = dir.File("data");
        string[] value = [option[0], Special(dir, option[1])];
        foreach (string[] command in new[] { Array.Empty<string>(), ["tune-noise"] })
        {
            // tune-noise is tried only with the options listed; rows for --levels, --fps, --scene
            // and --telemetry-endpoint run against the game alone.
            if (command.Length > 0 && option[0] is not ("--frames" or "--seed" or "--data-dir" or "--content-dir" or "--screenshot"))
                continue;
            var output = new StringWriter();
            var error = new StringWriter();
            // --headless is left out: with it, a --screenshot row could be refused for the
            // combination instead of for its value.
            string[] args = [.. command, "--frames", "2", "--data-dir", data, .. value];
            // The option under test replaces its valid default, so it appears only once and the
            // bad value cannot be hidden by a good one.
            if (option[0] == "--frames")
                args = [.. command, "--data-dir", data, .. value];
            if (option[0] == "--data-dir")
                args = [.. command, "--frames", "2", .. value];

            int exit = ProgramCommand.Run(args, output, error);

            // Trimming drops the carriage return of Windows line ends, and blank lines do not
            // count.
            string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length == 1, $"{string.Join(' ', args)} wrote {lines.Length} lines:\n{error}");
            string line = lines[0];
            Assert.Equal(UsageError, exit);
            Assert.Contains(named, line);
            // This is how .NET begins each frame of a printed stack trace.
            Assert.DoesNotContain("   at ", error.ToString());
            // The help after the line would bury it.
            Assert.True(output.ToString() == "", $"{string.Join(' ', args)} also printed:\n{output}");
            Assert.False(Directory.Exists(data), "the game started");
        }
    }

    [Theory]
    [InlineData("--fps", "10")]
    [InlineData("--fps", "240")]
    [InlineData("--seed", "-2147483648")]
    [InlineData("--seed", "2147483647")]
    [InlineData("--levels", "2147483647")]
    public void The_ends_of_each_range_are_taken(string option, string value)
    {
        using var dir = new TempDir();
        var error = new StringWriter();

        // Two frames end the run, so the row asking for 2147483647 levels finishes as well.
        int exit = ProgramCommand.Run(["--headless", "--frames", "2", "--data-dir", dir.Path, option, value], new StringWriter(), error);

        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
    }

    /// <summary>A data folder named by a special file cannot be made: one line, the data folder's own exit code.</summary>
    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.Device)]
    [InlineData("a-file")]
    public void A_data_folder_that_is_a_special_file_is_refused_in_one_line(string kind)
    {
        using var dir = new TempDir();
        var error = new StringWriter();

        int exit = ProgramCommand.Run(["--headless", "--frames", "2", "--data-dir", Special(dir, kind)], new StringWriter(), error);

        Assert.Equal(GameLauncher.DataFolderExitCode, exit);
        Assert.Contains("cannot be made", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>The special file a row names, made in the test's folder; any other value as it is.</summary>
    private static string Special(TempDir dir, string value)
    {
        // Dropping the extension lets a marker with .png added still match its kind, while the
        // file itself is made under the full name.
        string bare = Path.GetFileNameWithoutExtension(value);
        switch (bare)
        {
            case SpecialFiles.Fifo or SpecialFiles.Device or SpecialFiles.Folder:
                SpecialFiles.Make(bare, dir.File(value));
                return dir.File(value);
            case SpecialFiles.Folder + "-absent":
                // Nothing is created: the row needs a path that does not exist.
                return dir.File(value);
            case "a-file":
                File.WriteAllText(dir.File(value), "");
                return dir.File(value);
            default:
                return value;
        }
    }
}
