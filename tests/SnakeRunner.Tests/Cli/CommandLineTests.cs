/*
 * Drives the command line inside the test process: each test hands ProgramCommand.Run an argument
 * array and judges the run by its exit code, by what reached the writers passed in, and by the log
 * left in the data folder. A fresh TempDir serves as that folder, so no run sees another test's
 * log or preferences. For refused arguments, the absence of a log file is the proof that nothing
 * started. The collection attribute names the same collection as OptionValueTests, which keeps
 * xUnit from running the two classes in parallel.
 */
using SnakeRunner.Cli;

namespace SnakeRunner.Tests.Cli;

[Collection(GamesInThisProcess.Name)]
public sealed class CommandLineTests
{
    [Fact]
    public void Headless_run_stops_after_the_frames_asked_for_and_logs_no_error_without_loading_raylib()
    {
        using var data = new TempDir();
        var error = new StringWriter();

        int exit = ProgramCommand.Run(new[] { "--headless", "--frames", "45", "--seed", "7", "--data-dir", data.Path }, error: error);

        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        Assert.Contains("ran 45 frames", log);
        Assert.DoesNotContain("[error]", log);
        // Looks at the assemblies of the whole process, so a test elsewhere in this process that
        // loaded the library would make this fail too.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }

    [Fact]
    public void A_new_run_keeps_the_previous_runs_log_beside_its_own()
    {
        using var data = new TempDir();
        // The two runs share these arguments and differ only in the seed; the last assertion needs
        // their logs to differ in text.
        string[] run = { "--headless", "--frames", "3", "--data-dir", data.Path };
        Assert.Equal(0, ProgramCommand.Run(run.Concat(new[] { "--seed", "1" }).ToArray(), new StringWriter(), new StringWriter()));
        // Read before the second run, which puts its own log under this name.
        string first = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));

        Assert.Equal(0, ProgramCommand.Run(run.Concat(new[] { "--seed", "2" }).ToArray(), new StringWriter(), new StringWriter()));

        Assert.Equal(first, File.ReadAllText(Path.Combine(data.Path, GameLauncher.PreviousLogFileName)));
        Assert.NotEqual(first, File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName)));
    }

    [Theory]
    [InlineData("--frames abc", "abc")]
    [InlineData("--frames 0", "--frames takes a whole number of at least 1")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed twelve", "twelve")]
    [InlineData("--fast", "--fast")]
    [InlineData("--scene snake", "snake")]
    [InlineData("--autoplay robot", "robot")]
    [InlineData("--headless --screenshot shot.png", "cannot be combined with --headless")]
    [InlineData("--screenshot shot.jpg", "PNG files only")]
    [InlineData("--telemetry-endpoint http://collector.example.com/ev", "plain http is accepted only for a loopback address")]
    [InlineData("--telemetry-endpoint /ev", "absolute http or https URL")]
    public void Invalid_options_exit_non_zero_with_a_message_saying_what_is_wrong(string arguments, string expected)
    {
        using var data = new TempDir();
        var error = new StringWriter();
        // The data folder goes first so that a row ending in an option without its value stays
        // last: "--frames" gives --data-dir, path, --frames, and nothing follows that could be
        // taken as the number. Splitting at spaces means a row cannot hold a value with a space in
        // it.
        string[] args = new[] { "--data-dir", data.Path }.Concat(arguments.Split(' ')).ToArray();

        int exit = ProgramCommand.Run(args, new StringWriter(), error);

        Assert.NotEqual(0, exit);
        Assert.Contains(expected, error.ToString());
        Assert.False(File.Exists(Path.Combine(data.Path, GameLauncher.LogFileName)), "the game must not start");
    }

    [Fact]
    public void Tune_noise_runs_the_tuning_tool_headless_from_the_saved_values_and_keeps_all_seven()
    {
        using var data = new TempDir();
        var prefs = new SnakeRunner.Engine.PreferenceStore(Path.Combine(data.Path, "prefs.json"), new SnakeRunner.Engine.Log());
        prefs.SetFloat("editorDistanceBetween", 8f);
        prefs.SetInt("editorUseCurve", 1);
        // The run reads its values from this file, so they must be on disk before it starts. Only
        // two of the seven keys are written here.
        prefs.Save();
        var error = new StringWriter();

        int exit = ProgramCommand.Run(new[] { "tune-noise", "--headless", "--frames", "5", "--seed", "2", "--data-dir", data.Path }, error: error);

        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        Assert.Contains("ran 5 frames", log);
        // The saved distance of 8 was used: 120 / 8 is 15 steps, and counting both ends gives 16
        // points.
        Assert.Contains("Noise preview: 16 points", log); // 120 long in steps of 8
        Assert.DoesNotContain("[error]", log);
        string saved = File.ReadAllText(Path.Combine(data.Path, "prefs.json"));
        // The five keys not saved above can only come from the tool. The quotes are part of the
        // search because editorNoiseNormal is also the beginning of editorNoiseNormalY and would
        // otherwise be found inside it.
        foreach (string key in new[] { "editorNoiseNormal", "editorNoiseStepZ", "editorNoiseNormalY", "editorNoiseStepY", "editorDistanceBetween", "editorUseCurve", "editorCurveMagnitude" })
            Assert.Contains($"\"{key}\"", saved);
    }

    [Fact]
    public void Tune_noise_refuses_a_screenshot_without_the_window()
    {
        using var data = new TempDir();
        var error = new StringWriter();

        int exit = ProgramCommand.Run(new[] { "tune-noise", "--headless", "--screenshot", "tune.png", "--data-dir", data.Path }, new StringWriter(), error);

        Assert.NotEqual(0, exit);
        Assert.Contains("cannot be combined with --headless", error.ToString());
        Assert.False(File.Exists(Path.Combine(data.Path, GameLauncher.LogFileName)), "the tool must not start");
    }

    /// <summary>
    /// The second row gives --autoplay no pilot name: the option that follows must not be taken as
    /// one, as "robot" is in the refused rows above. --offline then appears twice, which must be
    /// accepted as well.
    /// </summary>
    [Theory]
    [InlineData("--autoplay human")]
    [InlineData("--autoplay --offline")]
    public void Either_pilot_plays_a_level_to_its_end(string pilot)
    {
        using var data = new TempDir();
        // No --frames here: the run is bounded by --levels 1, so it has to play until the level is
        // over.
        string[] args = new[] { "--headless", "--levels", "1", "--seed", "5", "--offline", "--data-dir", data.Path }.Concat(pilot.Split(' ')).ToArray();

        Assert.Equal(0, ProgramCommand.Run(args, new StringWriter(), new StringWriter()));

        Assert.Contains("won.", File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName)));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var output = new StringWriter();

        // Asking for help is a success: the text goes to the output writer and the exit code is 0.
        int exit = ProgramCommand.Run(new[] { "--help" }, output);

        Assert.Equal(0, exit);
        foreach (string option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--content-dir", "--screenshot", "--telemetry-endpoint", "--offline", "collect", "tune-noise" })
            Assert.Contains(option, output.ToString());
    }
}
