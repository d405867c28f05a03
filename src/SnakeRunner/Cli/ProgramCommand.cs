/*
 * Turns the argument array into one HostOptions record and hands it to GameLauncher, whose return
 * value becomes the exit code. Run builds the command tree with Create, parses, then invokes the
 * result. A value refused by a custom parser or validator puts an error in the parse result, so no
 * command's action runs and no data folder is touched. The root command and tune-noise share the
 * same option objects through HostOptionSet, which reads them back for both; the root's action
 * then adds the options that only the game takes.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Window;
using static SnakeRunner.Cli.OptionNumbers;

namespace SnakeRunner.Cli;

/// <summary>The command line: parses and checks the options, then starts the game in the host they ask for.</summary>
public static class ProgramCommand
{
    /// <summary>The value of --autoplay that asks for the pilot with a person's limits.</summary>
    public const string HumanPilotChoice = "human";

    /// <summary>Parses <paramref name="args"/> and runs the game; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        // A stream the caller does not pass falls back to the console, so the writer is installed
        // as soon as one of the two is missing. With both passed, as in a captured run, the
        // process-wide console is left alone.
        if (output is null || error is null)
            QuietConsoleWriter.Install();
        var configuration = new InvocationConfiguration();
        if (output is not null)
            configuration.Output = output;
        if (error is not null)
            configuration.Error = error;
        ParseResult parse = Create().Parse(args);
        // A refused option is said in its own line; the whole help after it would bury that line.
        if (parse.Action is ParseErrorAction refusal)
            refusal.ShowHelp = false;
        return parse.Invoke(configuration);
    }

    /// <summary>
    /// Values are looked up by option object, not by name, so the actions below capture the very
    /// instances that are added to the commands. A second Option with the same name would not read
    /// the first one's value.
    /// </summary>
    public static RootCommand Create()
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window: fixed 1/30 s steps as fast as the machine allows.",
        };
        // The lower bound is inclusive: --frames 1 runs, while --frames 0 is refused with
        // "--frames takes a whole number of at least 1, not '0'."
        Option<int?> frames = WholeNumber("--frames", "Stop after this many frames.", minimum: 1);
        Option<int?> seed = WholeNumber("--seed", "Seed of the game's random source, so a seed reproduces a run.", minimum: int.MinValue, maximum: int.MaxValue);
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for preferences and the log file.",
            HelpName = "DIR",
            DefaultValueFactory = _ => AppInfo.DefaultDataPath(),
            CustomParser = OptionPaths.NotEmpty("--data-dir", "a folder"),
        };
        dataDir.AcceptLegalFilePathsOnly();
        var contentDir = new Option<string?>("--content-dir")
        {
            Description = "Folder of the designer content (scene.json and Resources/), to try a level without a rebuild; defaults to the one next to the program.",
            HelpName = "DIR",
        };
        contentDir.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(contentDir, "a folder");
        // Blank text is skipped by this check and refused by the one above, so an empty value
        // gives one error rather than two.
        OptionPaths.RequireFolder(contentDir);
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = $"Save a PNG of the last frame, then exit (after {HostOptions.DefaultScreenshotFrames} frames unless --frames says otherwise).",
            HelpName = "FILE",
        };
        screenshot.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseSpecialFile(screenshot);
        // The special-file check lets blank text through; it is refused here, since it does not
        // end in .png. Case is ignored: shot.PNG passes, shot.jpg does not.
        screenshot.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var path }] && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--screenshot saves PNG files only; '{path}' does not end in .png.");
        });

        var telemetryEndpoint = new Option<Uri?>("--telemetry-endpoint")
        {
            Description = "Post telemetry to this URL instead of the configured one: https, or plain http to 127.0.0.1 / localhost only.",
            HelpName = "URL",
            CustomParser = result =>
            {
                if (result.Tokens is not [{ Value: var text }])
                    return null;
                if (TelemetryEndpoint.TryParse(text, out Uri? endpoint, out string? problem))
                    return endpoint;
                // Null is also what an absent option yields, so the added error is what keeps a
                // refused URL from quietly falling back to the configured one.
                result.AddError($"--telemetry-endpoint refuses '{text}': {problem}.");
                return null;
            },
        };
        var offline = new Option<bool>("--offline")
        {
            Description = "Report no network: telemetry keeps its events on disk.",
        };

        Option<int?> levels = WholeNumber("--levels", "Stop after this many levels have ended.", minimum: 1);
        Option<int?> fps = WholeNumber("--fps", $"Frames per second instead of the game's 30 (at most {HostOptions.MaximumFps}); the window also takes it from the \"{WindowHost.FpsPreferenceKey}\" preference; headless, the step is 1/N s.", minimum: 10, maximum: HostOptions.MaximumFps);
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let a pilot play: it starts the run, steers and presses the end screens' buttons; alone, the built-in pilot that sees everything; \"human\", one with a person's limits (reacts 0.25 s late, sees only the screen, steers at a hand's pace with a small error, seeded by --seed).",
            HelpName = HumanPilotChoice,
            Arity = ArgumentArity.ZeroOrOne,
        };
        autoplay.AcceptOnlyFromAmong(HumanPilotChoice);

        var scene = new Option<string>("--scene")
        {
            Description = "Which crowd to play: the game itself, or one of the earlier crowds on a plain road (the column or the delayed snake).",
            HelpName = "game|column|delayed",
            DefaultValueFactory = _ => GameLauncher.GameSceneChoice,
        };
        // GameLauncher plays the game for any scene name it does not recognise, so without this
        // check a typo such as "colum" would start the wrong scene. The comparison is
        // case-sensitive.
        scene.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var choice }] && choice is not (GameLauncher.GameSceneChoice or GameLauncher.ColumnSceneChoice or GameLauncher.DelayedSceneChoice))
                result.AddError($"--scene takes {GameLauncher.GameSceneChoice}, {GameLauncher.ColumnSceneChoice} or {GameLauncher.DelayedSceneChoice}, not '{choice}'.");
        });

        var verbose = new Option<bool>("--verbose")
        {
            Description = "Show every log line on the terminal; by default only warnings, errors and the start and stop lines show (the log file keeps all).",
        };
        // The arguments are positional and several share a type (frames and seed, contentDir and
        // screenshot, headless and verbose), so swapping two of them still compiles and silently
        // mixes up their values.
        var host = new HostOptionSet(headless, frames, seed, dataDir, contentDir, screenshot, verbose);
        var root = new RootCommand("SnakeRunner: steer a snake of stickmen along a road made anew for every level.");
        host.AddTo(root);
        // These belong to the root alone. A new game option has to be listed here to be parsed and
        // copied in the action below to have an effect.
        foreach (Option option in new Option[] { telemetryEndpoint, offline, autoplay, levels, scene, fps })
            root.Options.Add(option);
        foreach (string moved in MovedCommand.Names)
            root.Subcommands.Add(MovedCommand.Create(moved));
        root.Subcommands.Add(TuneNoiseCommand(host));
        root.SetAction(parse =>
        {
            // For --autoplay, presence and value are read apart: absent gives no result, so both
            // pilot flags are false; alone it has a result but a null value, so only Autoplay is
            // true; "--autoplay human" sets both.
            HostOptions options = host.Read(parse) with
            {
                TelemetryEndpoint = parse.GetValue(telemetryEndpoint),
                Offline = parse.GetValue(offline),
                Autoplay = parse.GetResult(autoplay) is not null,
                HumanPilot = parse.GetValue(autoplay) == HumanPilotChoice,
                Levels = parse.GetValue(levels),
                Scene = parse.GetValue(scene)!,
                Fps = parse.GetValue(fps),
            };
            return GameLauncher.Run(options, parse.InvocationConfiguration.Error);
        });
        return root;
    }

    /// <summary>The options every command that runs a scene in a host shares, and the check that ties two of them.</summary>
    private sealed record HostOptionSet(
        Option<bool> Headless, Option<int?> Frames, Option<int?> Seed, Option<string> DataDir, Option<string?> ContentDir, Option<string?> Screenshot,
        Option<bool> Verbose)
    {
        public void AddTo(Command command)
        {
            command.Options.Add(Headless);
            command.Options.Add(Frames);
            command.Options.Add(Seed);
            command.Options.Add(DataDir);
            command.Options.Add(ContentDir);
            command.Options.Add(Screenshot);
            command.Options.Add(Verbose);
            command.Validators.Add(result =>
            {
                // Screenshot has no default, so a result exists only when the user typed the
                // option. The check sits on the command because it needs two options at once.
                if (result.GetValue(Headless) && result.GetResult(Screenshot) is not null)
                    result.AddError("--screenshot needs the window; it cannot be combined with --headless.");
            });
        }

        /// <summary>
        /// Paths become absolute against the current directory: --data-dir saves, run from /home/p,
        /// gives /home/p/saves. The data folder has a default and so is not null here, while the
        /// two optional paths stay null because GetFullPath throws on null.
        /// </summary>
        public HostOptions Read(ParseResult parse)
        {
            string? shot = parse.GetValue(Screenshot);
            string? content = parse.GetValue(ContentDir);
            return new HostOptions
            {
                Headless = parse.GetValue(Headless),
                Frames = parse.GetValue(Frames),
                Seed = parse.GetValue(Seed),
                DataDirectory = Path.GetFullPath(parse.GetValue(DataDir)!),
                ContentDirectory = content is null ? null : Path.GetFullPath(content),
                Screenshot = shot is null ? null : Path.GetFullPath(shot),
                Verbose = parse.GetValue(Verbose),
            };
        }
    }

    /// <summary>The noise tuning tool, run by the same hosts as the game and with the host options that apply to it.</summary>
    private static Command TuneNoiseCommand(HostOptionSet host)
    {
        var tune = new Command("tune-noise", "Open the noise tuning tool: edit the noise settings of a road and see its shape at once; the values are kept in the preferences.");
        host.AddTo(tune);
        // TuneNoise is tested before Scene when the runtime is set up, so the record's default
        // scene "game" does no harm here.
        tune.SetAction(parse => GameLauncher.Run(host.Read(parse) with { TuneNoise = true }, parse.InvocationConfiguration.Error));
        return tune;
    }
}
