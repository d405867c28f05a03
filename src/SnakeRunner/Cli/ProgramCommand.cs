using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>The command line: parses and checks the options, then starts the game in the host they ask for.</summary>
public static class ProgramCommand
{
    /// <summary>Parses <paramref name="args"/> and runs the game; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var configuration = new InvocationConfiguration();
        if (output is not null)
            configuration.Output = output;
        if (error is not null)
            configuration.Error = error;
        return Create().Parse(args).Invoke(configuration);
    }

    public static RootCommand Create()
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window: fixed 1/30 s steps as fast as the machine allows.",
        };
        Option<int?> frames = WholeNumber("--frames", "Stop after this many frames.", minimum: 1);
        Option<int?> seed = WholeNumber("--seed", "Seed of the game's random source, so a seed reproduces a run.", minimum: int.MinValue);
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for preferences and the log file.",
            HelpName = "DIR",
            DefaultValueFactory = _ => AppInfo.DefaultDataPath(),
        };
        dataDir.AcceptLegalFilePathsOnly();
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = $"Save a PNG of the last frame, then exit (after {HostOptions.DefaultScreenshotFrames} frames unless --frames says otherwise).",
            HelpName = "FILE",
        };
        screenshot.AcceptLegalFilePathsOnly();
        screenshot.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var path }] && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--screenshot saves PNG files only; '{path}' does not end in .png.");
        });

        var root = new RootCommand("SnakeRunner: steer a snake of stickmen along a road made anew for every level.")
        {
            headless, frames, seed, dataDir, screenshot,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetResult(screenshot) is not null)
                result.AddError("--screenshot needs the window; it cannot be combined with --headless.");
        });
        root.SetAction(parse =>
        {
            string? shot = parse.GetValue(screenshot);
            var options = new HostOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                DataDirectory = Path.GetFullPath(parse.GetValue(dataDir)!),
                Screenshot = shot is null ? null : Path.GetFullPath(shot),
            };
            return GameLauncher.Run(options, parse.InvocationConfiguration.Error);
        });
        return root;
    }

    private static Option<int?> WholeNumber(string name, string description, int minimum) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            if (result.Tokens is not [{ Value: var text }])
                return null;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                result.AddError($"{name} takes a whole number, not '{text}'.");
            else if (value < minimum)
                result.AddError($"{name} must be at least {minimum}.");
            return value;
        },
    };
}
