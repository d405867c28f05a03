/*
 * Runs a table of named cases, each on fresh copies of a data folder and a content folder that the
 * case's Break action may damage. The theory finds its case by name, breaks the copies and takes
 * one of two routes. Cases that play run in-process through PlayOneLevel, and their log lines and
 * summary are checked; refused ones go through ProgramCommand and are judged by exit code and log
 * file. PlayedData and IntactRun are made once, on first use, and shared as the starting folder
 * and the yardstick, so cases must work on copies and leave the shared folder alone.
 */
using System.Text;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Headless;

namespace SnakeRunner.Tests;

/// <summary>
/// The game started headless with the pilot on a data folder or a content folder of which one file is
/// corrupt, cut short, empty, missing or holds a hostile value. Each row says what must happen: the
/// game plays a level (with at most the expected warning naming the file, never an exception), or,
/// for the scene's designer data, it refuses to start with one line naming the file and the problem.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class BadInputTests
{
    public enum Outcome
    {
        /// <summary>
        /// Checked by AssertPlayed, which wants exactly one ended level and holds each warning and
        /// error line against Expected.
        /// </summary>
        Plays,
        /// <summary>
        /// Expected must not be null with this outcome, because AssertRefused searches for it in
        /// the one line logged.
        /// </summary>
        Refused,
    }

    /// <summary>
    /// One case. <paramref name="Expected"/> is a fragment every warning and error line must contain
    /// (null: the run logs none at all). <paramref name="Repaired"/>: the game rewrites the broken file,
    /// so a second start on the same data folder logs nothing. <paramref name="SameLevel"/>: the level
    /// plays exactly as it does with intact files.
    /// </summary>
    private sealed record Case(
        string Name,
        Outcome Outcome,
        string? Expected,
        Action<Folders> Break,
        bool Repaired = false,
        bool SameLevel = false,
        Action<Runtime>? BeforeStart = null);

    /// <summary>
    /// The two copies a case may damage. Break receives them as an argument because the table is
    /// built before any test has made its folders.
    /// </summary>
    private sealed record Folders(string Data, string Content)
    {
        public string InData(string name) => Path.Combine(Data, name);

        public string InContent(string name) => Path.Combine(Content, name);
    }

    /// <summary>
    /// Both routes use this one seed. SameLevel compares the summaries of two separate runs, which
    /// means something only if both start from the same seed.
    /// </summary>
    private const int Seed = 5;
    /// <summary>
    /// Ends a run whose pilot gets stuck; LevelsEnded then stays below 1 and AssertPlayed reports
    /// the failure with the log lines.
    /// </summary>
    private const int FrameLimit = 6_000;
    private const string Prefs = "prefs.json";
    private const string EventStore = "event-storage-path-3.dat";
    private const string InstallationId = "game_event_iid.dat";
    private const string Counters = "proto_info_storage.data";
    private const string Scene = "scene.json";
    private const string SettingsAsset = "Resources/KPLEventSettingsPrototype.asset";
    private const string StoredPath = "Resources/PathEx/path0.json";
    private const string NoiseImage = "Resources/NoiseTexture.png";

    /// <summary>
    /// Static fields are initialised in textual order, so PlayedData and IntactRun are still null
    /// while BuildTable runs. The building itself must not read them; the actions it stores run
    /// later and could.
    /// </summary>
    private static readonly Case[] Table = BuildTable();

    /// <summary>
    /// Hands out names rather than cases, since a Case holds delegates, which xunit cannot
    /// serialise, while a string gives each row a test of its own. Names must be unique: the theory
    /// takes the first match, so a duplicate would run the first case twice and the second not at
    /// all.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (Case c in Table)
            data.Add(c.Name);
        return data;
    }

    private static Case[] BuildTable()
    {
        var cases = new List<Case>();

        // Files of the data folder: the game must play on and write them anew.
        foreach ((string file, string expected) in new[]
        {
            (Prefs, "Preferences file"),
            (EventStore, EventStore),
            (InstallationId, InstallationId),
            (Counters, Counters),
        })
        {
            // The fragment for prefs.json is the wording of its warning, and for the other three
            // the file name. Repaired starts the game a second time without breaking the file
            // again, so a file that was not rewritten soundly shows up as a warning there.
            cases.Add(new($"{file} corrupt", Outcome.Plays, expected, f => Corrupt(f.InData(file)), Repaired: true));
            cases.Add(new($"{file} truncated", Outcome.Plays, expected, f => Truncate(f.InData(file)), Repaired: true));
            cases.Add(new($"{file} empty", Outcome.Plays, expected, f => File.WriteAllBytes(f.InData(file), []), Repaired: true));
            // A missing file is what a first start finds, so no line may be logged, unlike for an
            // empty one.
            cases.Add(new($"{file} missing", Outcome.Plays, null, f => File.Delete(f.InData(file)), Repaired: true));
        }
        // Something other than a regular file in a data file's place: one line, then as if it were missing.
        foreach (string file in new[] { Prefs, EventStore, InstallationId, Counters })
        {
            // Opening a FIFO for reading blocks until a writer comes, so a game that opened it
            // blindly would hang here instead of failing. A folder is the one kind not expected to
            // be replaced by a written file, hence no second start for it.
            foreach (string kind in new[] { SpecialFiles.Fifo, SpecialFiles.Device, SpecialFiles.Folder })
                cases.Add(new($"{file} a {kind}", Outcome.Plays, file, f => SpecialFiles.Make(kind, f.InData(file)), Repaired: kind != SpecialFiles.Folder));
        }
        // The content is well-formed, so its size is the only ground for a warning. One byte above
        // the cap is asked for; ManyPreferences ends slightly beyond that.
        cases.Add(new("prefs.json over its cap", Outcome.Plays, "Preferences file", f => File.WriteAllText(f.InData(Prefs), ManyPreferences(PreferenceStore.MaxFileBytes + 1)), Repaired: true));
        cases.Add(new("prefs.json not an object", Outcome.Plays, "Preferences file", f => File.WriteAllText(f.InData(Prefs), "[1, 2, 3]"), Repaired: true));
        // The JSON is sound and only the kind of value is unexpected, so the run must stay silent.
        cases.Add(new("prefs.json level of the wrong type", Outcome.Plays, null, f => File.WriteAllText(f.InData(Prefs), "{ \"level\": { \"string\": \"seven\" } }")));
        // 99999999999 is above int.MaxValue (2147483647), so here the file itself draws the
        // warning, whereas the levels in the loop below fit an int and must pass without one.
        cases.Add(new("prefs.json level beyond an int", Outcome.Plays, "Preferences file", f => File.WriteAllText(f.InData(Prefs), "{ \"level\": { \"int\": 99999999999 } }"), Repaired: true));
        foreach (int level in new[] { 0, -3, int.MaxValue })
            cases.Add(new($"prefs.json level {level}", Outcome.Plays, null, f => File.WriteAllText(f.InData(Prefs), $"{{ \"level\": {{ \"int\": {level} }} }}")));

        // The telemetry settings asset: telemetry is off with one line, the game plays on.
        cases.Add(new("settings asset corrupt", Outcome.Plays, "Telemetry is off: the settings asset \"KPLEventSettingsPrototype\" cannot be read", f => Corrupt(f.InContent(SettingsAsset)), SameLevel: true));
        cases.Add(new("settings asset truncated", Outcome.Plays, "Telemetry is off: the settings asset \"KPLEventSettingsPrototype\" cannot be read", f => Truncate(f.InContent(SettingsAsset)), SameLevel: true));
        cases.Add(new("settings asset empty", Outcome.Plays, "Telemetry is off: the settings asset \"KPLEventSettingsPrototype\" is empty", f => File.WriteAllBytes(f.InContent(SettingsAsset), []), SameLevel: true));
        cases.Add(new("settings asset missing", Outcome.Plays, "Telemetry is off: the settings asset \"KPLEventSettingsPrototype\" is missing", f => File.Delete(f.InContent(SettingsAsset)), SameLevel: true));
        // The fragment runs on into the reason, \"(it is a\", so the line must say what kind of
        // thing was found and not just that reading failed.
        foreach (string kind in new[] { SpecialFiles.Fifo, SpecialFiles.Device })
        {
            cases.Add(new($"settings asset a {kind}", Outcome.Plays, "Telemetry is off: the settings asset \"KPLEventSettingsPrototype\" cannot be read (it is a",
                f => SpecialFiles.Make(kind, f.InContent(SettingsAsset)), SameLevel: true));
        }
        // Only one value is taken out, so the asset still loads and the line differs from the
        // \"Telemetry is off\" of the rows above. Edit fails if the text to remove is not in the
        // asset exactly as written here.
        cases.Add(new("settings asset without its attribution key", Outcome.Plays, "Telemetry: AppsFlyer Dev Key is missing",
            f => Edit(f.InContent(SettingsAsset), t => t.Replace("\"AppsFlyerDevKey\": \"Wd3Ke7Lr2Mt6Ns9Pu4Qv8X\",", "")), SameLevel: true));

        // The scene's designer data: values left out keep their defaults; a file that cannot be read
        // or holds an impossible value is refused by name.
        cases.Add(new("scene.json missing", Outcome.Plays, "is missing; playing the built-in level", f => File.Delete(f.InContent(Scene)), SameLevel: true));
        // The values removed are 5 and 20, and the level must not change, so the defaults in code
        // have to agree with them. The empty object in the next row asks the same of the whole
        // file.
        cases.Add(new("scene.json without some values", Outcome.Plays, null,
            f => Edit(f.InContent(Scene), t => t.Replace("\"pathWidht\": 5.0,", "").Replace("\"paddingEnd\": 20.0,", "")), SameLevel: true));
        cases.Add(new("scene.json as an empty object", Outcome.Plays, null, f => File.WriteAllText(f.InContent(Scene), "{ }"), SameLevel: true));
        // Each edit must match the shipped scene.json to the letter, including spellings such as
        // pathWidht and lenght, or Edit fails. The indexes in the messages follow the shipped
        // order: ReplaceNth with 1 changes the second \"speed\": 16.0, which is expected to be
        // that of listPaths[3]. Numbers appear as .NET prints them, so 1e30 in the file becomes
        // 1E+30 in the message.
        foreach ((string name, Func<string, string> edit, string problem) in new (string, Func<string, string>, string)[]
        {
            ("negative road width", t => t.Replace("\"pathWidht\": 5.0", "\"pathWidht\": -5.0"), "pathWidht is -5 but must be a positive number"),
            ("side limit NaN", t => t.Replace("\"sideLimit\": 2.2", "\"sideLimit\": NaN"), "sideLimit is NaN but must be zero or a positive number"),
            ("start point infinite", t => t.Replace("\"Y\": 0.0", "\"Y\": Infinity"), "StartPoint.Y is Infinity but must be a finite number"),
            ("path speed zero", t => ReplaceNth(t, "\"speed\": 16.0", "\"speed\": 0", 1), "listPaths[3].speed is 0 but must be a positive number"),
            ("path length huge", t => t.Replace("\"lenght\": 110.0", "\"lenght\": 1e30"), "listPaths[5].lenght is 1E+30 but must be a length above 0 and at most 10000"),
            ("path type unknown", t => t.Replace("\"pathType\": \"finalFlight\"", "\"pathType\": 9"), "listPaths[5].pathType is 9 but must be one of"),
            ("no paths", t => JsonValue(t, "listPaths", "[]"), "listPaths must list at least one path"),
            ("density negative", t => t.Replace("\"densiteDiamond\": 2.0", "\"densiteDiamond\": -2"), "densiteDiamond is -2 but must be between 0 and 100"),
            ("density absurd", t => t.Replace("\"densiteDoubleCherry\": 6.0", "\"densiteDoubleCherry\": 1e9"), "densiteDoubleCherry is 1E+09 but must be between 0 and 100"),
            ("block density absurd", t => t.Replace("\"densiteBlock\": 0.5", "\"densiteBlock\": 1e9"), "densiteBlock is 1E+09 but must be between 0 and 100"),
            ("block band NaN", t => t.Replace("\"paddingBlock\": -2.8", "\"paddingBlock\": NaN"), "paddingBlock is NaN but must be a finite number"),
            ("padding negative", t => t.Replace("\"paddingStart\": 32.0", "\"paddingStart\": -20"), "paddingStart is -20 but must be zero or a positive number"),
            ("bobbing frequency zero", t => t.Replace("\"pingPongFrequence\": 0.5", "\"pingPongFrequence\": 0"), "pingPongFrequence is 0 but must be a positive number"),
            ("crowd spacing negative", t => t.Replace("\"socialDistanceOnRunner\": 1.0", "\"socialDistanceOnRunner\": -1"), "socialDistanceOnRunner is -1 but must be between 0.1 and 100"),
            ("noise step zero", t => ReplaceNth(t, "\"distanceBetween\": 5.0", "\"distanceBetween\": 0", 0), "pathNoiseSettings.runner.distanceBetween is 0 but must be a positive number"),
            ("noise step tiny", t => ReplaceNth(t, "\"distanceBetween\": 5.0", "\"distanceBetween\": 0.001", 2), "pathNoiseSettings.finalFlight.distanceBetween is 0.001 but must be at least 0.015"),
            ("flight curve key NaN", t => ReplaceNth(t, "\"Value\": 1.0", "\"Value\": NaN", 1), "pathNoiseSettings.finalFlight.curve[1].Value is NaN but must be a finite number"),
            ("misspelt key", t => t.Replace("\"pathWidht\"", "\"pathWidth\""), "Could not find member 'pathWidth'"),
            ("unknown pattern", t => t.Replace("\"modeSeriaDiamond\": \"random\"", "\"modeSeriaDiamond\": \"zigzag\""), "zigzag"),
            ("a null document", _ => "null", "The level design is empty"),
        })
        {
            cases.Add(new($"scene.json {name}", Outcome.Refused, problem, f => Edit(f.InContent(Scene), edit)));
        }
        // One entry takes 52 characters with its comma, so 30,000 make about 1.56 MB and meet the
        // size limit first. The 2,000 of the next row make about 104 KB, which passes that limit
        // and reaches the one on the number of paths.
        cases.Add(new("scene.json over 1 MB", Outcome.Refused, "the file is too large: ", f => File.WriteAllText(f.InContent(Scene), ManyPaths(30_000))));
        cases.Add(new("scene.json 2,000 path entries", Outcome.Refused, "listPaths lists 2000 paths but a level may have at most 100", f => File.WriteAllText(f.InContent(Scene), ManyPaths(2_000))));
        // Either path of 6000 is within the 10000 allowed for one path; only the sum of 12000
        // breaks the rule for the road.
        cases.Add(new("scene.json a road too long in all", Outcome.Refused, "listPaths add up to a road of 12000 but a level's road may be at most 10000 long",
            f => Edit(f.InContent(Scene), t => JsonValue(t, "listPaths", "[ { \"pathType\": \"runner\", \"lenght\": 6000, \"speed\": 12 }, { \"pathType\": \"finalFlight\", \"lenght\": 6000, \"speed\": 12 } ]"))));
        // The density of 21 and the road of 10000 are each within their own limits. The expected
        // 2100 is 21 for every 100 units of road (21 x 10000 / 100), so 20 would give 2000 and
        // just fit. The other densities are set to 0 to keep their defaults out of the sum.
        cases.Add(new("scene.json too many extras", Outcome.Refused, "the densities ask for 2100 extras (pickups, walls and blocks) on this road but a level may have at most 2000",
            f => File.WriteAllText(f.InContent(Scene), "{ \"densiteDoubleCherry\": 21, \"densiteDObstacleX\": 0, \"densiteDiamond\": 0, \"densiteBlock\": 0, \"listPaths\": [ { \"pathType\": \"runner\", \"lenght\": 10000, \"speed\": 12 } ] }")));
        // Unlike a damaged regular file, which is refused, something that is no regular file
        // counts as no file: one line, then the built-in level.
        foreach (string kind in new[] { SpecialFiles.Fifo, SpecialFiles.Device, SpecialFiles.Folder })
            cases.Add(new($"scene.json a {kind}", Outcome.Plays, "cannot be read (it is a", f => SpecialFiles.Make(kind, f.InContent(Scene)), SameLevel: true));
        // An explicit null differs from a key left out: it would overwrite the default setting, so
        // it has to be refused by name.
        cases.Add(new("scene.json noise settings null", Outcome.Refused, "pathNoiseSettings.flight is null but must be a noise setting",
            f => File.WriteAllText(f.InContent(Scene), "{ \"pathNoiseSettings\": { \"flight\": null } }")));
        // Only the mention of a line position is checked here and in the next row, as the exact
        // complaint depends on where the damage falls.
        cases.Add(new("scene.json corrupt", Outcome.Refused, ", line ", f => Corrupt(f.InContent(Scene))));
        cases.Add(new("scene.json truncated", Outcome.Refused, "line ", f => Truncate(f.InContent(Scene))));
        cases.Add(new("scene.json empty", Outcome.Refused, "the file is empty", f => File.WriteAllBytes(f.InContent(Scene), [])));

        // A stored path: only the authoring tools read them; the game scene lays noise roads.
        cases.Add(new("stored path corrupt", Outcome.Plays, null, f => Corrupt(f.InContent(StoredPath)), SameLevel: true));
        cases.Add(new("stored path truncated", Outcome.Plays, null, f => Truncate(f.InContent(StoredPath)), SameLevel: true));
        cases.Add(new("stored path empty", Outcome.Plays, null, f => File.WriteAllBytes(f.InContent(StoredPath), []), SameLevel: true));
        cases.Add(new("stored path missing", Outcome.Plays, null, f => File.Delete(f.InContent(StoredPath)), SameLevel: true));

        // The noise image: the game makes the same image itself, so the roads do not change.
        cases.Add(new("noise image corrupt", Outcome.Plays, "NoiseTexture", f => Corrupt(f.InContent(NoiseImage)), SameLevel: true));
        cases.Add(new("noise image truncated", Outcome.Plays, "NoiseTexture", f => Truncate(f.InContent(NoiseImage)), SameLevel: true));
        cases.Add(new("noise image empty", Outcome.Plays, "NoiseTexture", f => File.WriteAllBytes(f.InContent(NoiseImage), []), SameLevel: true));
        cases.Add(new("noise image missing", Outcome.Plays, "NoiseTexture", f => File.Delete(f.InContent(NoiseImage)), SameLevel: true));
        cases.Add(new("noise image a FIFO", Outcome.Plays, "NoiseTexture", f => SpecialFiles.Make(SpecialFiles.Fifo, f.InContent(NoiseImage)), SameLevel: true));
        cases.Add(new("noise image a device", Outcome.Plays, "NoiseTexture", f => SpecialFiles.Make(SpecialFiles.Device, f.InContent(NoiseImage)), SameLevel: true));
        // The text begins with the signature of another image format, so a check that merely
        // recognises some image header would not be enough.
        cases.Add(new("noise image not an image", Outcome.Plays, "NoiseTexture", f => File.WriteAllText(f.InContent(NoiseImage), "GIF89a nothing here"), SameLevel: true));

        // Sounds are made in code, so a broken one is a clip without samples or no clip at all.
        cases.Add(new("sound without samples", Outcome.Plays, "Sound 'Jump' has a clip without samples", _ => { },
            SameLevel: true, BeforeStart: r => SoundNamed(r, SoundNames.Jump).clip = new AudioClip(SoundNames.Jump, [])));
        cases.Add(new("sound without a clip", Outcome.Plays, "Sound 'AddStickman' has no clip", _ => { },
            SameLevel: true, BeforeStart: r => SoundNamed(r, SoundNames.AddStickman).clip = null));
        return cases.ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_or_refuses_by_name_with_a_broken_file(string name)
    {
        // The name comes from Cases, which reads the same table, so a match exists.
        Case row = Array.Find(Table, c => c.Name == name)!;
        using var data = new TempDir();
        using var content = new TempDir();
        // Starting from a folder that has been played in gives each data file real content to
        // damage; in an empty folder there would be nothing to corrupt or cut.
        CopyFolder(PlayedData.Value, data.Path);
        CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        var folders = new Folders(data.Path, content.Path);
        // Must follow both copies: CopyFolder does not overwrite, and breaking needs the files in
        // place.
        row.Break(folders);

        if (row.Outcome == Outcome.Refused)
        {
            AssertRefused(row, folders);
            return;
        }
        Run run = PlayOneLevel(folders, row.BeforeStart);
        AssertPlayed(run, row.Expected);
        // Compares the whole summary line, frame count included, with that of the untouched
        // folders.
        if (row.SameLevel)
            Assert.Equal(IntactRun.Value.Summary, run.Summary);
        if (row.Repaired)
        {
            // Same folders, with Break not applied again: what the first run left behind must load
            // without a single warning.
            Run again = PlayOneLevel(folders, row.BeforeStart);
            AssertPlayed(again, expected: null);
        }
    }

    [Fact]
    public void A_refused_level_design_stops_the_program_before_any_frame_with_exit_code_2()
    {
        // This data folder starts empty instead of as a copy of PlayedData; only so does the
        // absence of the event store at the end prove that no frame ran.
        using var data = new TempDir();
        using var content = new TempDir();
        CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        string scene = Path.Combine(content.Path, Scene);
        File.WriteAllText(scene, "{ \"pathWidht\": -1 }");

        int exit = ProgramCommand.Run(["--headless", "--autoplay", "--levels", "1", "--offline", "--data-dir", data.Path, "--content-dir", content.Path], new StringWriter(), new StringWriter());

        Assert.Equal(GameLauncher.RefusedContentExitCode, exit);
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        Assert.Contains($"[error] Level design '{scene}' is refused: pathWidht is -1 but must be a positive number.", log);
        Assert.DoesNotContain("Headless host ran", log);
        Assert.False(File.Exists(Path.Combine(data.Path, EventStore)), "no frame may run, so no event may be stored");
    }

    private static void AssertRefused(Case row, Folders folders)
    {
        // Goes through the command line, not PlayOneLevel, because the exit code and the log file
        // are part of what is promised. The frame limit ends the run should the level be accepted
        // after all.
        int exit = ProgramCommand.Run(
            ["--headless", "--autoplay", "--levels", "1", "--frames", FrameLimit.ToString(), "--offline", "--seed", Seed.ToString(), "--data-dir", folders.Data, "--content-dir", folders.Content],
            new StringWriter(), new StringWriter());
        Assert.Equal(GameLauncher.RefusedContentExitCode, exit);
        string[] problems = File.ReadAllLines(Path.Combine(folders.Data, GameLauncher.LogFileName))
            .Where(l => l.Contains("[error]") || l.Contains("[warning]")).ToArray();
        // Fails on no line as well as on a second one, so a refusal may not bring further warnings
        // with it.
        string line = Assert.Single(problems);
        Assert.Contains($"Level design '{folders.InContent(Scene)}' is refused: ", line);
        Assert.Contains(row.Expected!, line);
    }

    private static void AssertPlayed(Run run, string? expected)
    {
        Assert.True(run.LevelsEnded == 1, $"the pilot did not end a level in {FrameLimit} frames; log:\n{string.Join('\n', run.Problems)}");
        if (expected is null)
        {
            Assert.True(run.Problems.Length == 0, "unexpected lines:\n" + string.Join('\n', run.Problems));
            return;
        }
        // Needed because the loop below would pass on an empty list, and a broken file nobody
        // reported would go unnoticed.
        Assert.NotEmpty(run.Problems);
        foreach (string problem in run.Problems)
        {
            // Applies to each line, so an unrelated warning fails the case even when the expected
            // one is there too.
            Assert.Contains(expected, problem);
            Assert.DoesNotContain(Environment.NewLine, problem);
            Assert.DoesNotContain("Exception", problem);
        }
    }

    /// <summary>
    /// What a run leaves for the assertions: Problems holds the messages above info severity, and
    /// Summary is plain text, so two runs can be compared with one equality check.
    /// </summary>
    private sealed record Run(int LevelsEnded, string Summary, string[] Problems);

    /// <summary>Plays one level in-process with the pilot, offline, as the program's headless host does.</summary>
    private static Run PlayOneLevel(Folders folders, Action<Runtime>? beforeStart)
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Seed = Seed, Log = new Log(log), DataDirectory = folders.Data, ContentDirectory = folders.Content });
        runtime.Application.IsNetworkReachable = false;
        var audio = new RecordingAudioBackend();
        runtime.Audio = audio;
        // Runs after the runtime and its audio exist and before the scene is registered and
        // loaded, so the game starts with the changed assets.
        beforeStart?.Invoke(runtime);
        GameScene.Register(runtime, autoplay: true, stopAfterLevels: 1);
        runtime.Scenes.LoadScene(GameScene.Name);
        // Stops as soon as the game asks to quit, which stopAfterLevels: 1 is there to bring
        // about, or at the frame limit.
        for (int frame = 0; frame < FrameLimit && !runtime.QuitRequested; frame++)
            runtime.Step(HeadlessHost.StepSeconds);
        // Looked up before the teardown below destroys the scene's objects. If there is none, the
        // run counts as 0 levels with an empty summary.
        RunSummary? summary = runtime.FindObjectOfType<RunSummary>();
        int frames = runtime.Time.FrameCount;
        runtime.NotifyQuit();
        // Torn down, the event sender lets its last store write land before the data folder goes.
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
        // Covers the sound rows: a clip without samples must be skipped, not handed to the
        // backend.
        Assert.DoesNotContain(audio.Played, p => p.Clip.Samples.Length == 0);
        // Read after quitting and teardown, so warnings logged while the game shuts down count as
        // well.
        string[] problems = log.Lines.Where(l => l.Severity != LogSeverity.Info).Select(l => l.Message).ToArray();
        return new Run(summary?.LevelsEnded ?? 0, summary?.Line(frames) ?? "", problems);
    }

    /// <summary>A data folder after one played level offline: preferences, the three telemetry files and stored events.</summary>
    private static readonly Lazy<string> PlayedData = new(() =>
    {
        // Not a TempDir, because the folder has to outlive the test that first asks for it; it is
        // removed when the process exits.
        string folder = Path.Combine(Path.GetTempPath(), "snakerunner-played-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        Run run = PlayOneLevel(new Folders(folder, RuntimeOptions.DefaultContentDirectory()), null);
        // Checks the yardstick itself: if intact files already gave warnings, the cases could not
        // blame theirs on the damage.
        AssertPlayed(run, expected: null);
        // An empty or absent file here would leave the damage actions with nothing to work on, so
        // the setup fails at once and says which file it was.
        foreach (string file in new[] { Prefs, EventStore, InstallationId, Counters })
            Assert.True(new FileInfo(Path.Combine(folder, file)).Length > 0, file + " was not written");
        return folder;
    });

    /// <summary>The same level on intact copies of both folders.</summary>
    private static readonly Lazy<Run> IntactRun = new(() =>
    {
        // Plays on copies because a run writes to its data folder, and starts from the same
        // PlayedData as the cases, so saved preferences cannot make the summaries differ.
        using var data = new TempDir();
        using var content = new TempDir();
        CopyFolder(PlayedData.Value, data.Path);
        CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        Run run = PlayOneLevel(new Folders(data.Path, content.Path), null);
        AssertPlayed(run, expected: null);
        return run;
    });

    /// <summary>
    /// An unknown name yields null in spite of the signature, and the caller's assignment to clip
    /// then throws.
    /// </summary>
    private static Sound SoundNamed(Runtime runtime, string name) => Array.Find(GameAssets.Of(runtime).Content.Sounds, s => s.name == name)!;

    internal static void CopyFolder(string from, string to)
    {
        // Folders come first, since File.Copy does not create them. The target folder itself must
        // exist, and a file already there makes the copy throw.
        foreach (string directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Log files stay behind, so the log AssertRefused reads holds no lines from the run
            // that made the folder.
            if (Path.GetFileName(file) is not (GameLauncher.LogFileName or GameLauncher.PreviousLogFileName))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>A level design listing <paramref name="count"/> paths, as a generated file might.</summary>
    private static string ManyPaths(int count) =>
        "{ \"listPaths\": [" + string.Join(",", Enumerable.Repeat("{ \"pathType\": \"runner\", \"lenght\": 50, \"speed\": 12 }", count)) + "] }";

    /// <summary>A well-formed preferences file of at least <paramref name="bytes"/> bytes.</summary>
    private static string ManyPreferences(int bytes)
    {
        // The length is tested before each addition, so the text ends at or a little over the size
        // asked for. It is plain ASCII, so characters and bytes count the same, and the numbered
        // keys never repeat.
        var text = new StringBuilder("{ \"level\": { \"int\": 3 }");
        for (int i = 0; text.Length < bytes; i++)
            text.Append($", \"key{i}\": {{ \"int\": {i} }}");
        return text.Append(" }").ToString();
    }

    /// <summary>Scrambles the middle third of the file, keeping its length.</summary>
    private static void Corrupt(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // With fewer than 3 bytes the start of the range, Length / 3, would be 0 and the damage
        // would not be confined to the middle.
        Assert.True(bytes.Length >= 3, file + " is too short to corrupt");
        // For 10 bytes this changes indexes 3 to 5 (10 / 3 = 3, 20 / 3 = 6). Adding i makes equal
        // bytes come out differently, and the cast keeps the low 8 bits.
        for (int i = bytes.Length / 3; i < 2 * bytes.Length / 3; i++)
            bytes[i] = (byte)(bytes[i] * 31 + 7 + i);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Keeps the first half of the file, as a write cut off by a crash would.</summary>
    private static void Truncate(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // Integer division rounds down: 9 bytes leave 4, and a single byte would leave an empty
        // file.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    private static void Edit(string file, Func<string, string> edit)
    {
        string text = File.ReadAllText(file);
        string edited = edit(text);
        // An edit whose search text is no longer in the file would change nothing, and the case
        // would then test an intact file; this stops it with a clear failure.
        Assert.NotEqual(text, edited);
        // Written without a byte order mark, so the edit is the only thing that can upset the
        // reader.
        File.WriteAllText(file, edited, new UTF8Encoding(false));
    }

    /// <summary>
    /// Counts occurrences from 0: n = 1 replaces the second one and leaves the others alone, where
    /// string.Replace would change them all.
    /// </summary>
    private static string ReplaceNth(string text, string find, string replacement, int n)
    {
        int at = -1;
        for (int i = 0; i <= n; i++)
        {
            // Starting at -1 makes the first search begin at index 0, and each later one begins
            // just behind the start of the previous match.
            at = text.IndexOf(find, at + 1, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' occurs fewer than {n + 1} times");
        }
        return text[..at] + replacement + text[(at + find.Length)..];
    }

    /// <summary>Replaces the value of a top-level key that holds an array.</summary>
    private static string JsonValue(string text, string key, string value)
    {
        // The document is parsed and written out again, so its layout may change as well as the
        // value. A key that is not there would be added rather than reported.
        var root = Newtonsoft.Json.Linq.JObject.Parse(text);
        root[key] = Newtonsoft.Json.Linq.JToken.Parse(value);
        return root.ToString();
    }
}
