/*
 * Turns a folder of benchmark results and a key=value facts file into one Markdown page. Run loads
 * the two inputs into Results and Facts, Render passes them through the section methods, and Write
 * puts the finished text on disk together with two tables carried over from the old page. The
 * section methods append to one shared StringBuilder, so the order of calls in Render is the order
 * of the page. Figures are looked up while a section is rendered, and a failed lookup throws
 * ReportInputException, which Run turns into an error line and exit code 1. Rendering ends before
 * writing starts, so such a failure leaves the old page untouched.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Writes docs/PERFORMANCE.md from one run of <c>bench/report</c>: the BenchmarkDotNet JSON results,
/// and a facts file the script fills with the machine's description, the window runs' frame-time
/// lines and the start-up log lines. Every figure in the page comes from those inputs; a benchmark
/// or a line that is missing stops the report rather than leaving a hole in a table.
/// Run: <c>dotnet SnakeRunner.Benchmarks.dll report RESULTS-FOLDER FACTS-FILE OUT.md</c>
/// </summary>
public static partial class PerformanceReport
{
    public const string Command = "report";

    /// <summary>
    /// The time one frame has at 30 fps, about 33.3 ms. Frames and Building divide by it to express
    /// a measured time as a share or a number of frames.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 30.0;
    /// <summary>
    /// Keep these ascending and keep 200 among them: Frames takes the first and last entries as the
    /// smallest and largest crowd, and reads the 200-member row by that number. Each size also
    /// needs results under "Members=n" in both GameFrameBenchmarks and CrowdBenchmarks, or the
    /// report stops.
    /// </summary>
    private static readonly int[] CrowdSizes = [50, 200, 1000];
    /// <summary>
    /// Passed to the number parsing and to the ToString calls, so that the decimal separator there
    /// is a point whatever the machine's regional settings.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 when the page was written, 2 for a wrong number of arguments and 1 when an input
    /// is missing, unreadable or malformed, so a calling script can tell the cases apart.
    /// </summary>
    public static int Run(string[] args)
    {
        // The count includes the command word itself, which is why the results folder is args[1]
        // and not args[0].
        if (args.Length != 4)
        {
            Console.Error.WriteLine("usage: report RESULTS-FOLDER FACTS-FILE OUT.md");
            return 2;
        }
        try
        {
            Results results = Results.Load(args[1]);
            Facts facts = Facts.Load(args[2]);
            // Render runs to its end before Write is entered, because its result is an argument of
            // the call.
            Write(args[3], Render(results, facts));
            Console.WriteLine($"report written to {args[3]}");
            return 0;
        }
        catch (Exception e) when (e is ReportInputException or IOException or JsonException)
        {
            Console.Error.WriteLine("report: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Writes the page over <paramref name="file"/>, keeping the collector's and the ingest tables of the page it
    /// replaces: those come from their own benches, not from this run, and are carried over as they stand.
    /// </summary>
    public static void Write(string file, string page)
    {
        // The old page has to be read before it is overwritten below, since the carried-over
        // tables exist only there. With no page yet the text is empty and is searched in the same
        // way.
        string old = File.Exists(file) ? File.ReadAllText(file) : "";
        string? collector = MarkedSection.Read(old, CollectorBench.StartMarker, CollectorBench.EndMarker);
        string? ingest = MarkedSection.Read(old, IngestBench.StartMarker, IngestBench.EndMarker);
        // This replaces the whole file, so it must come before the two WriteInto calls, which put
        // the saved sections into the new page. The other way round, it would wipe them out again.
        File.WriteAllText(file, page);
        // A null section means that nothing was found between the markers of the old page, so
        // nothing is put back.
        if (collector is not null)
            CollectorBench.WriteInto(file, collector);
        if (ingest is not null)
            IngestBench.WriteInto(file, ingest);
    }

    /// <summary>
    /// Builds the whole page in memory. Facts and benchmark rows are asked for as each section
    /// needs them, so the first missing one ends the rendering with an exception that names it.
    /// </summary>
    public static string Render(Results results, Facts facts)
    {
        var page = new StringBuilder();
        page.AppendLine("# Performance");
        page.AppendLine();
        page.AppendLine($"Written by `bench/report{(facts.One("mode") == "quick" ? " --quick" : "")}` on {facts.One("date")}; every figure below comes from that one run. " +
                        "Rerun the command to refresh the page rather than editing it. Times are BenchmarkDotNet means unless a column says otherwise; " +
                        "KB and MB are 1,024 and 1,048,576 bytes.");
        page.AppendLine();
        // The same fact also adds "--quick" to the command quoted above, so the page shows the
        // command that was really run as well as the warning.
        if (facts.One("mode") == "quick")
        {
            page.AppendLine("**This is a quick trial of the command: each figure rests on a few short iterations, so read them as rough. " +
                            "Run `bench/report` without `--quick` on a quiet machine for figures to quote.**");
            page.AppendLine();
        }
        Machine(page, results, facts);
        Targets(page, results, facts);
        Frames(page, results);
        Building(page, results);
        PathQueries(page, results);
        Telemetry(page, results);
        Window(page, facts);
        IdleCpuSection.Section(page, facts);
        Startup(page, facts);
        // Startup ends on its paragraph without a blank line after it, unlike the sections before
        // it that are written here, so the separator is added at this point.
        page.AppendLine();
        SessionFigures.Section(page, facts);
        // Trims whatever blank lines the last section left and ends the page with exactly one line
        // break.
        return page.ToString().TrimEnd() + Environment.NewLine;
    }

    /// <summary>
    /// Writes the table that describes the machine and, when Busy returns a load, a bold warning
    /// under it. The .NET row joins two sources: the runtime version from the benchmark JSON and
    /// the SDK version from the facts.
    /// </summary>
    private static void Machine(StringBuilder page, Results results, Facts facts)
    {
        page.AppendLine("## Machine");
        page.AppendLine();
        page.AppendLine("| | |");
        page.AppendLine("|---|---|");
        page.AppendLine($"| processor | {facts.One("cpu")} |");
        page.AppendLine($"| cores | {facts.One("cores")} |");
        page.AppendLine($"| memory | {facts.One("memory")} |");
        page.AppendLine($"| operating system | {facts.One("os")} |");
        page.AppendLine($"| .NET | {results.Runtime} (SDK {facts.One("dotnet")}) |");
        page.AppendLine($"| graphics under the virtual X screen | {facts.One("gl")} |");
        page.AppendLine($"| benchmark job | {facts.One("job")} |");
        page.AppendLine($"| load average (1, 5, 15 min) at start / end | {facts.One("load-start")} / {facts.One("load-end")} |");
        page.AppendLine();
        page.AppendLine("Other work on the machine while the suite runs shows in the load average and widens every figure; " +
                        "compare runs only when the load stayed well below the number of cores.");
        // The pattern both tests for null and unwraps the load. The core count is the first word
        // of the "cores" fact, the same word that Busy parsed.
        if (Busy(facts) is { } load)
            page.AppendLine($"**In this run the one-minute load reached {load.ToString("0.0", Invariant)} on {facts.One("cores").Split(' ')[0]} logical cores: " +
                            "other work shared the machine, so read every figure below as rough.**");
        page.AppendLine();
    }

    /// <summary>Each performance target beside this run's figure, and whether the figure meets it.</summary>
    private static void Targets(StringBuilder page, Results results, Facts facts)
    {
        page.AppendLine("## Targets");
        page.AppendLine();
        page.AppendLine("| target | in this run | |");
        page.AppendLine("|---|---:|---|");
        // The parameter text must match the "Parameters" string of the JSON character for
        // character, as it is part of the lookup key.
        Row game200 = results.Get("GameFrameBenchmarks", "GameFrame", "Members=200");
        Row game1000 = results.Get("GameFrameBenchmarks", "GameFrame", "Members=1000");
        Row bare200 = results.Get("CrowdBenchmarks", "BarePlacementArithmetic", "Members=200");
        Row bare1000 = results.Get("CrowdBenchmarks", "BarePlacementArithmetic", "Members=1000");
        // The verdict is taken from the unrounded quotient while the cell shows the rounded one. A
        // ratio of 3.004 is printed as 3.00× and still counts as not met.
        Target(page, "headless game frame with 200 members ÷ the bare placement arithmetic of the same crowd ≤ 3×", Ratio(game200.MeanNs / bare200.MeanNs), game200.MeanNs / bare200.MeanNs <= 3);
        // The benchmark's mean covers the whole crowd, so it is divided by the crowd size. For
        // example, 12,000 ns for 200 members is 60 ns each, within the 80 ns allowed. Both sizes
        // must pass for the row to be met.
        double perMember = bare200.MeanNs / 200, perMember1000 = bare1000.MeanNs / 1000;
        Target(page, "bare placement arithmetic ≤ 80 ns per member (200 members; 1,000)",
            $"{perMember.ToString("0.0", Invariant)} ns; {perMember1000.ToString("0.0", Invariant)} ns", perMember <= 80 && perMember1000 <= 80);
        Target(page, "game frame with 1,000 members ÷ with 200 ≤ 5×", Ratio(game1000.MeanNs / game200.MeanNs), game1000.MeanNs / game200.MeanNs <= 5);
        // This run is held at 30 fps, so its frame rate says nothing about speed. The work time
        // leaves out the wait for the next frame and can be judged here; the frame-rate targets
        // below use the uncapped runs instead.
        WindowLine game = WindowLine.Parse(facts.One("window-game"));
        Target(page, "window work per frame of the real game at 540 × 960 (median) ≤ 6 ms", game.WorkMs.ToString("0.0", Invariant) + " ms", game.WorkMs <= 6);
        // The name completes two fact keys: "window-game-tall" holds the frame-time line and
        // "window-game-tall-size" the screen size for the label, and likewise for "wide".
        foreach ((string name, string label) in new[] { ("tall", "portrait"), ("wide", "landscape") })
        {
            WindowLine line = WindowLine.Parse(facts.One($"window-game-{name}"));
            Target(page, $"frames per second of the real game, not capped, full screen {Size(facts.One($"window-game-{name}-size"))} ({label}) ≥ 60",
                line.Fps.ToString("0.0", Invariant), line.Fps >= 60);
        }
        foreach ((string key, string label) in new[] { ("startup-window", "`dotnet run`'s build"), ("startup-published", "the release build (single file, ReadyToRun)") })
        {
            // The facts under one key hold lines for more than one kind of first frame.
            // GameSceneLine picks those of the game scene, and the median keeps one slow launch
            // from deciding the verdict.
            double ms = Median(StartupTimes(facts.All(key), GameSceneLine));
            Target(page, $"first window frame of the game scene after the process starts, median, {label} ≤ 500 ms", Ms(ms), ms <= 500);
        }
        // These rows arrive with their figure and verdict already worked out by SessionFigures, as
        // those further down do from IdleCpuSection; only the table formatting is done here.
        foreach ((string target, string figure, bool met) in SessionFigures.Targets(facts))
            Target(page, target, figure, met);
        double release = ParseNumber(facts.One("release-size"), "release-size");
        // The fact is a plain number of bytes. The limit is 70 × 1,048,576 = 73,400,320 bytes, the
        // same megabyte that Bytes prints, so the shown figure and the verdict use one unit.
        Target(page, "release folder for linux-x64 (the trimmed single file and the content folder) ≤ 70 MB", Bytes(release), release <= 70.0 * 1024 * 1024);
        foreach ((string label, string ours, string theirs) in new[]
                 {
                     ("stored-event list decoded ÷ System.Text.Json ≤ 1×", "EventListDecode", "SystemTextJsonDecode"),
                     ("event file loaded ÷ System.Text.Json ≤ 1×", "StorageLoad", "SystemTextJsonLoad"),
                 })
        {
            double ratio = results.Get("TelemetryFormatBenchmarks", ours).MeanNs / results.Get("TelemetryFormatBenchmarks", theirs).MeanNs;
            Target(page, label, Ratio(ratio), ratio <= 1);
        }
        foreach ((string target, string figure, bool met) in IdleCpuSection.Targets(facts))
            Target(page, target, figure, met);
        page.AppendLine();
        Row placement200 = results.Get("CrowdBenchmarks", "FollowLeader", "Members=200");
        // Placement alone against the bare arithmetic, both for 200 members. It is the part of the
        // first target's ratio that is spent before the rest of the frame does anything.
        double placementRatio = placement200.MeanNs / bare200.MeanNs;
        // The explanation appears only when the first target is missed and placement costs more
        // than the bare arithmetic. Without the second condition the text would blame the engine
        // in a run whose figures do not show it.
        if (game200.MeanNs / bare200.MeanNs > 3 && placementRatio > 1)
        {
            // Said from the figures of this run, so the page keeps telling why as long as the first target stays out of reach.
            string rest = placementRatio >= 3
                ? "already more than the whole frame is allowed, with nothing left"
                : $"which leaves {Time(3 * bare200.MeanNs - placement200.MeanNs)} of the allowance";
            page.AppendLine($"The first target is out of reach of a frame that moves the members as scene objects: the crowd's placement through the engine alone " +
                            $"(the member transforms moved, nothing else) takes {Ratio(placementRatio)} the bare arithmetic in this run, {rest} for the rest of the frame " +
                            "(the physics of a broken wall's bricks, the members' animation, the pilot, the screens and the telemetry).");
            page.AppendLine();
        }
        page.AppendLine("That steady frames allocate nothing is held by the frame-allocation tests (`dotnet test`), not by a figure here: " +
                        "the benchmark's average per frame below takes in level changes and crowd top-ups.");
        page.AppendLine();
    }

    /// <summary>
    /// Appends one row of the Targets table. The caller formats the figure and decides the verdict,
    /// since each target has its own unit and its own limit.
    /// </summary>
    private static void Target(StringBuilder page, string target, string figure, bool met) =>
        page.AppendLine($"| {target} | {figure} | {(met ? "met" : "**not met**")} |");

    /// <summary>"1080x1920" as the page writes sizes.</summary>
    private static string Size(string size) => size.Replace("x", " × ", StringComparison.Ordinal);

    /// <summary>
    /// Writes one table row per crowd size, then a paragraph that draws its growth, budget share
    /// and allocation statements from the same rows. The wording follows the figures, so it needs
    /// no editing when they change.
    /// </summary>
    private static void Frames(StringBuilder page, Results results)
    {
        page.AppendLine("## Frame logic by crowd size");
        page.AppendLine();
        page.AppendLine("| members | whole game frame | allocated per frame | crowd placement in the engine | bare placement arithmetic | game frame ÷ bare | placement ÷ bare |");
        page.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");
        // The rows are kept by crowd size because the paragraph after the table compares sizes
        // with each other, which a single pass over the table cannot do.
        var game = new Dictionary<int, Row>();
        var placement = new Dictionary<int, Row>();
        var bare = new Dictionary<int, Row>();
        foreach (int n in CrowdSizes)
        {
            string members = "Members=" + n.ToString(Invariant);
            game[n] = results.Get("GameFrameBenchmarks", "GameFrame", members);
            placement[n] = results.Get("CrowdBenchmarks", "FollowLeader", members);
            bare[n] = results.Get("CrowdBenchmarks", "BarePlacementArithmetic", members);
            // Both ratios on a row have the bare arithmetic of the same crowd size below the line,
            // so they can be compared directly.
            page.AppendLine($"| {n:N0} | {Time(game[n].MeanNs)} | {Bytes(game[n].AllocatedBytes)} | {Time(placement[n].MeanNs)} | {Time(bare[n].MeanNs)} | " +
                            $"{Ratio(game[n].MeanNs / bare[n].MeanNs)} | {Ratio(placement[n].MeanNs / bare[n].MeanNs)} |");
        }
        page.AppendLine();
        int small = CrowdSizes[0], large = CrowdSizes[^1];
        double growth = game[large].MeanNs / game[small].MeanNs;
        // Nanoseconds to milliseconds, then divided by the frame budget. A mean of 1,000,000 ns is
        // 1 ms, which is 0.03 of 33.3 ms and is printed as about 3 %.
        double share = game[200].MeanNs / 1e6 / FrameBudgetMs;
        (double low, double high) = MinMax(CrowdSizes.Select(n => placement[n].MeanNs / bare[n].MeanNs));
        // The maximum is one of the stored values and not a computed one, so the exact comparison
        // further down finds the crowd size it came from. If several sizes share it, the smallest
        // is named.
        double maxAllocated = CrowdSizes.Max(n => game[n].AllocatedBytes);
        page.AppendLine("The whole game frame is one headless step of the real game scene while the pilot plays, the crowd topped up to its size " +
                        "(placement, contacts, physics, themes, telemetry and screens). The two placement columns run the crowd's own placement, " +
                        "and the same arithmetic on plain arrays and the same trail ring, on one winding loop road with the same leader motion; the bare version is checked " +
                        "against the crowd, member by member, before it is timed, so the ratio is what the scene objects and transforms add.");
        page.AppendLine();
        // The crowd factor is an integer division: 1,000 / 50 gives 20. Sizes that do not divide
        // evenly would lose their fraction here.
        page.AppendLine($"In this run the game frame grew {growth:0.0}× from {small:N0} to {large:N0} members (a crowd {large / small}× larger); " +
                        $"at 200 members it used {share:P1} of the {FrameBudgetMs:0.0} ms a frame has at 30 fps. Placement through the engine cost " +
                        $"{Ratio(low)} to {Ratio(high)} the bare arithmetic. " +
                        (maxAllocated == 0
                            ? "No frame allocated managed memory."
                            : $"The most a frame allocated on average was {Bytes(maxAllocated)}, at {CrowdSizes.First(n => game[n].AllocatedBytes == maxAllocated):N0} members. " +
                              "The average takes in the frames in which a level ends and the next is laid out, and those in which the benchmark " +
                              "tops the crowd back up after a wall, so it is an upper bound on what a frame in the middle of a level allocates."));
        page.AppendLine();
    }

    /// <summary>
    /// Gathers rows from three benchmark classes into one table. They are fetched before the first
    /// row is written, and their names must match the benchmark types and methods in the JSON.
    /// </summary>
    private static void Building(StringBuilder page, Results results)
    {
        page.AppendLine("## Level layout and road meshes");
        page.AppendLine();
        page.AppendLine("| what | time | allocated |");
        page.AppendLine("|---|---:|---:|");
        Row layout = results.Get("LevelBenchmarks", "DefaultLevelLayout");
        Row mesh = results.Get("RoadBenchmarks", "RoadMeshPer100Units");
        Row slab = results.Get("RoadBenchmarks", "RoadSlabPer100Units");
        Row split = results.Get("PathBenchmarks", "Split");
        page.AppendLine($"| the designer's level laid out (three frames: old level gone, paths, meshes, extras, crowd, theme) | {Time(layout.MeanNs)} | {Bytes(layout.AllocatedBytes)} |");
        page.AppendLine($"| road mesh with sidewalks, collision strip and materials, per 100 units | {Time(mesh.MeanNs)} | {Bytes(mesh.AllocatedBytes)} |");
        page.AppendLine($"| road slab alone, per 100 units | {Time(slab.MeanNs)} | {Bytes(slab.AllocatedBytes)} |");
        page.AppendLine($"| a level-sized road split into its vertex path | {Time(split.MeanNs)} | {Bytes(split.AllocatedBytes)} |");
        page.AppendLine();
        // The layout time counted in 30 fps frames: 50 ms comes to 1.5. The closing sentence
        // compares this with the three frames the layout is spread over, so a mean above 100 ms is
        // reported as a hitch.
        double frames = layout.MeanNs / 1e6 / FrameBudgetMs;
        page.AppendLine("A new level is laid out while the flash transition covers the screen, spread over three frames. " +
                        $"In this run the whole layout took the time of {frames:0.0} frames at 30 fps, " +
                        (frames <= 3 ? "so it fits within its three frames." : "more than its three frames, so the transition shows a hitch."));
        page.AppendLine();
    }

    private static void PathQueries(StringBuilder page, Results results)
    {
        page.AppendLine("## Path queries");
        page.AppendLine();
        page.AppendLine("| query, one call on a level-sized road | time | allocated |");
        page.AppendLine("|---|---:|---:|");
        // Each name serves twice, as the benchmark method to look up and as the text in the first
        // column, so renaming a benchmark changes the page as well.
        string[] queries = ["GetPointAtDistance", "GetRotationAtDistance", "GetClosestDistanceAlongPath"];
        foreach (string query in queries)
        {
            Row row = results.Get("PathBenchmarks", query);
            page.AppendLine($"| `{query}` | {Time(row.MeanNs)} | {Bytes(row.AllocatedBytes)} |");
        }
        page.AppendLine();
        page.AppendLine("Followers, pickups and meshes make these queries every frame or every build; the closest-distance search " +
                        "looks at every vertex, so it is the one to watch when roads grow longer.");
        page.AppendLine();
    }

    /// <summary>
    /// Writes two tables: each telemetry job beside its System.Text.Json counterpart, and then the
    /// cost of sending inside the frame loop. The summary between them gives the lowest and highest
    /// ratio of the first table.
    /// </summary>
    private static void Telemetry(StringBuilder page, Results results)
    {
        page.AppendLine("## Telemetry beside System.Text.Json");
        page.AppendLine();
        page.AppendLine("| job, 500 events | ours | allocated | System.Text.Json | allocated | ours ÷ System.Text.Json |");
        page.AppendLine("|---|---:|---:|---:|---:|---:|");
        (string Label, string Ours, string Theirs)[] pairs =
        [
            ("batch text for a post", "EventBatchText", "SystemTextJsonBatchText"),
            ("stored-event list encoded", "EventListEncode", "SystemTextJsonEncode"),
            ("stored-event list decoded", "EventListDecode", "SystemTextJsonDecode"),
            ("event file saved (atomic replace)", "StorageSave", "SystemTextJsonSave"),
            ("event file loaded", "StorageLoad", "SystemTextJsonLoad"),
            ("batch posted to a loopback server and answered", "BatchPost", "SystemTextJsonBatchPost"),
        ];
        var ratios = new List<double>();
        foreach ((string label, string ours, string theirs) in pairs)
        {
            // The post to a server is measured in another benchmark class than the format jobs.
            // Both halves of a pair come from the same class, so testing our method's name is
            // enough to choose it.
            string type = ours == "BatchPost" ? "TelemetryPostBenchmarks" : "TelemetryFormatBenchmarks";
            Row a = results.Get(type, ours);
            Row b = results.Get(type, theirs);
            // Collected for the sentence below the table. Under 1 ours was faster: 40 µs against
            // 50 µs gives 0.80×.
            ratios.Add(a.MeanNs / b.MeanNs);
            page.AppendLine($"| {label} | {Time(a.MeanNs)} | {Bytes(a.AllocatedBytes)} | {Time(b.MeanNs)} | {Bytes(b.AllocatedBytes)} | {Ratio(a.MeanNs / b.MeanNs)} |");
        }
        page.AppendLine();
        page.AppendLine("Our formats are fixed by the event service (the batch text) and by the stored-event file the game keeps offline; " +
                        "the System.Text.Json column does the same job with the same fields in its own format, as a yardstick. " +
                        $"In this run ours took {Ratio(ratios.Min())} to {Ratio(ratios.Max())} its time.");
        page.AppendLine();
        page.AppendLine("| in the frame loop | mean | longest iteration | allocated |");
        page.AppendLine("|---|---:|---:|---:|");
        (string Label, string Method)[] frames =
        [
            ("one event sent (enriched, built, queued)", "SendEvent"),
            ("the frame that starts a 500-event post", "FrameThatStartsTheBatchPost"),
            ("a frame while that post is under way", "FrameWhileTheBatchIsPosted"),
        ];
        foreach ((string label, string method) in frames)
        {
            Row row = results.Get("TelemetrySenderBenchmarks", method);
            // The only table that uses MaxNs. A mean can hide an occasional slow iteration, and in
            // a frame loop that one would be noticed.
            page.AppendLine($"| {label} | {Time(row.MeanNs)} | {Time(row.MaxNs)} | {Bytes(row.AllocatedBytes)} |");
        }
        page.AppendLine();
        page.AppendLine("The batch text is written on a background thread, so the frame that starts a post only hands the batch over; " +
                        "the longest telemetry frame is the larger of the last two rows.");
        page.AppendLine();
    }

    /// <summary>
    /// Parses the frame-time line of each window run and lets WindowLine.Row format it. The column
    /// order lives in both places, so a change to this header needs the same change in
    /// WindowLine.Row.
    /// </summary>
    private static void Window(StringBuilder page, Facts facts)
    {
        page.AppendLine("## Window frames under the virtual X screen");
        page.AppendLine();
        page.AppendLine("| scene | median frame | frames per second | median work per frame | frames per second the work allows | allocated per frame | frames |");
        page.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        WindowLine crowd = WindowLine.Parse(facts.One("window-crowd"));
        WindowLine game = WindowLine.Parse(facts.One("window-game"));
        page.AppendLine(crowd.Row("200 stickmen (the game's figure) on a themed road with confetti, a wall and the play screen, frame rate not capped"));
        page.AppendLine(game.Row("the game itself with the pilot playing, at its 30 fps target"));
        // This run and the two after it take their screen size from a separate "-size" fact,
        // because the frame-time line does not carry it.
        page.AppendLine(WindowLine.Parse(facts.One("window-game-uncapped")).Row($"the game, frame rate not capped, {Size(facts.One("window-game-uncapped-size"))}"));
        page.AppendLine(WindowLine.Parse(facts.One("window-game-tall")).Row($"the game, not capped, full screen {Size(facts.One("window-game-tall-size"))}"));
        page.AppendLine(WindowLine.Parse(facts.One("window-game-wide")).Row($"the game, not capped, full screen {Size(facts.One("window-game-wide-size"))}"));
        page.AppendLine();
        // The closing words are chosen from the measured frame rate of the crowd scene; exactly 30
        // counts as "above".
        page.AppendLine("The first two run in a 540 × 960 window on a virtual X screen (`xvfb-run -s \"-screen 0 540x960x24\"`), the last two full screen " +
                        "(as F11 puts it) on virtual screens of their size, all drawn by the machine's software OpenGL, where the window is not " +
                        "multisampled. Work is the time from the start of a frame to the end of its drawing, without the wait for the next frame. " +
                        $"In this run the uncapped 200-member scene drew {crowd.Fps:0.0} frames per second, " +
                        (crowd.Fps >= 30 ? "above" : "below") + " the game's target of 30.");
        page.AppendLine();
    }

    /// <summary>
    /// Writes one row per kind of first frame, with the number of launches behind it. The last row
    /// differs from the others: its times were taken by the script around the whole process, not
    /// read from the program's log.
    /// </summary>
    private static void Startup(StringBuilder page, Facts facts)
    {
        page.AppendLine("## Start-up");
        page.AppendLine();
        page.AppendLine("| from process start to | median | fastest | slowest | launches |");
        page.AppendLine("|---|---:|---:|---:|---:|");
        StartupRow(page, "the first headless frame (`--headless`)", facts.All("startup-headless"), "The first headless frame was ready");
        // The same set of lines feeds this row and the next; only the prefix separates the
        // start-up screen from the game scene. Neither prefix is the beginning of the other, so no
        // line is counted in both rows.
        StartupRow(page, "the first window frame (the start-up screen)", facts.All("startup-window"), "The first window frame was ready");
        StartupRow(page, "the first window frame of the game scene", facts.All("startup-window"), GameSceneLine);
        StartupRow(page, "the first window frame, release build (single file, ReadyToRun)", facts.All("startup-published"), "The first window frame was ready");
        StartupRow(page, "the first window frame of the game scene, release build (single file, ReadyToRun)", facts.All("startup-published"), GameSceneLine);
        // These facts are bare numbers and not log lines, so they go through ParseNumber instead
        // of StartupTimes. All throws when there are none, which means the list has a value for
        // the median, minimum and maximum.
        IReadOnlyList<double> launch = facts.All("launch-headless").Select(v => ParseNumber(v, "launch-headless")).ToList();
        page.AppendLine($"| exit of a one-frame headless run, timed by the script from launching `dotnet` | {Ms(Median(launch))} | {Ms(launch.Min())} | {Ms(launch.Max())} | {launch.Count} |");
        page.AppendLine();
        page.AppendLine("The program logs when its first frame is ready, measured from the moment the operating system started the process " +
                        "(so the .NET host's own start-up is included); the window rows include opening the window and compiling the shaders. " +
                        "Each launch reuses one data folder, as a returning player's does, on files the system has already cached.");
    }

    /// <summary>
    /// Must equal the beginning of the program's log line, quotation marks included, because it is
    /// matched ordinally. If the log wording changes, StartupTimes finds nothing and the report
    /// stops.
    /// </summary>
    internal const string GameSceneLine = "The first window frame of the 'Game' scene was ready";

    /// <summary>
    /// Takes its figures from StartupTimes, which throws on an empty result, so the statistics here
    /// work on at least one launch.
    /// </summary>
    private static void StartupRow(StringBuilder page, string label, IReadOnlyList<string> lines, string prefix)
    {
        List<double> ms = StartupTimes(lines, prefix);
        page.AppendLine($"| {label} | {Ms(Median(ms))} | {Ms(ms.Min())} | {Ms(ms.Max())} | {ms.Count} |");
    }

    /// <summary>The milliseconds of each first-frame line beginning with <paramref name="prefix"/>.</summary>
    internal static List<double> StartupTimes(IReadOnlyList<string> lines, string prefix)
    {
        // The prefix chooses the kind of frame and the regular expression then reads the number. A
        // line ending in "was ready 412.5 ms after the process started" gives 412.5. Lines with
        // the prefix but no such number are dropped, so the launch count can be lower than the
        // number of lines.
        List<double> ms = lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => FirstFrameMs().Match(l))
            .Where(m => m.Success)
            .Select(m => double.Parse(m.Groups[1].Value, Invariant))
            .ToList();
        return ms.Count > 0 ? ms : throw new ReportInputException($"no start-up line beginning \"{prefix}\" among {lines.Count} lines");
    }

    /// <summary>The higher one-minute load of the run's start and end, when it exceeded half the logical cores.</summary>
    private static double? Busy(Facts facts)
    {
        // Only the first word is parsed, so the fact may have text after the number. If that word
        // is not a whole number there is nothing to compare the load with, and the result is null:
        // no warning.
        if (!int.TryParse(facts.One("cores").Split(' ')[0], NumberStyles.Integer, Invariant, out int cores))
            return null;
        // The first word of each load fact is the one-minute average. The higher of start and end
        // is used, so a load that rose or fell during the run is still noticed. An unreadable load
        // stops the report, unlike an unreadable core count.
        double load = Math.Max(ParseNumber(facts.One("load-start").Split(' ')[0], "load-start"), ParseNumber(facts.One("load-end").Split(' ')[0], "load-end"));
        // With 8 cores the limit is 4.0: a load of 4.0 gives null and 4.1 is returned. Dividing by
        // 2.0 keeps the half for odd counts, so 5 cores have a limit of 2.5.
        return load > cores / 2.0 ? load : null;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. The list must not be empty, as there is
    /// no middle to read.
    /// </summary>
    internal static double Median(IReadOnlyList<double> values)
    {
        double[] sorted = [.. values.Order()];
        int middle = sorted.Length / 2;
        // An odd count has one middle value. For an even count the two around the middle are
        // averaged: 10, 20, 30, 40 gives (20 + 30) / 2 = 25.
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static (double, double) MinMax(IEnumerable<double> values)
    {
        // Copied into an array first, so that a lazy sequence is evaluated once and not separately
        // for the minimum and the maximum.
        double[] all = [.. values];
        return (all.Min(), all.Max());
    }

    /// <summary>
    /// Accepts a sign, a decimal point and an exponent but no thousands separators, so "1,024" is
    /// rejected. The second argument is only the fact's name for the error message.
    /// </summary>
    private static double ParseNumber(string text, string what) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out double value)
            ? value
            : throw new ReportInputException($"'{what}' is not a number: \"{text}\"");

    /// <summary>A duration given in nanoseconds, in the unit that keeps three or four figures.</summary>
    internal static string Time(double ns) => ns switch
    {
        < 1e3 => ns.ToString("0.0", Invariant) + " ns",
        < 1e6 => (ns / 1e3).ToString(ns < 1e5 ? "0.00" : "0.0", Invariant) + " µs",
        < 1e9 => (ns / 1e6).ToString(ns < 1e8 ? "0.00" : "0.0", Invariant) + " ms",
        _ => (ns / 1e9).ToString("0.00", Invariant) + " s",
    };

    /// <summary>
    /// Steps are powers of 1,024, as the page's opening says: 1,000 stays "1000 B" and 1,536
    /// becomes "1.5 KB". Fractions of a byte, which an average can have, are rounded away.
    /// </summary>
    internal static string Bytes(double bytes) => bytes switch
    {
        < 1024 => bytes.ToString("0", Invariant) + " B",
        < 1024 * 1024 => (bytes / 1024).ToString("0.0", Invariant) + " KB",
        _ => (bytes / (1024 * 1024)).ToString("0.0", Invariant) + " MB",
    };

    private static string Ms(double ms) => ms.ToString("0", Invariant) + " ms";

    /// <summary>
    /// Two decimals below 10 and one from there on: 0.8 is "0.80×" and 12.34 is "12.3×". Small
    /// ratios are the ones held against limits such as 1 and 3, where the second decimal matters.
    /// </summary>
    internal static string Ratio(double ratio) => ratio.ToString(ratio < 10 ? "0.00" : "0.0", Invariant) + "×";

    /// <summary>
    /// Group 1 is the number, with or without a fraction. The pattern starts at "ready", so it fits
    /// the different wordings that the prefixes select.
    /// </summary>
    [GeneratedRegex(@"ready (\d+(?:\.\d+)?) ms after the process started")]
    private static partial Regex FirstFrameMs();

    /// <summary>One benchmark case: mean and slowest iteration in nanoseconds, and managed bytes allocated per operation.</summary>
    public sealed record Row(double MeanNs, double MaxNs, double AllocatedBytes);

    /// <summary>The benchmark cases of every JSON report in a results folder, by type, method and parameters.</summary>
    public sealed class Results
    {
        /// <summary>
        /// Filled by Load or Add and read through Get, with the text built by Key as the one form
        /// of key.
        /// </summary>
        private readonly Dictionary<string, Row> _rows = new();

        /// <summary>
        /// Load sets this for each report file, so the last one read decides. It stays empty when
        /// rows are only entered through Add.
        /// </summary>
        public string Runtime { get; private set; } = "";

        public static Results Load(string folder)
        {
            // Only files directly in the folder with this name ending are read; other exports
            // there are ignored. An empty folder is reported at once, which is clearer than a
            // complaint later about the first missing benchmark.
            string[] files = Directory.GetFiles(folder, "*-report-full-compressed.json");
            if (files.Length == 0)
                throw new ReportInputException($"no BenchmarkDotNet JSON reports in '{folder}'");
            var results = new Results();
            foreach (string file in files)
            {
                using JsonDocument json = JsonDocument.Parse(File.ReadAllBytes(file));
                // The document is disposed at the end of each pass, and its elements cannot be
                // used after that. This is why plain strings and numbers are copied out and no
                // JsonElement is kept.
                JsonElement root = json.RootElement;
                results.Runtime = root.GetProperty("HostEnvironmentInfo").GetProperty("RuntimeVersion").GetString() ?? "";
                foreach (JsonElement b in root.GetProperty("Benchmarks").EnumerateArray())
                {
                    // Built before the checks below because the error about a missing allocation
                    // figure names the case by it. A null parameter text is treated as a benchmark
                    // without parameters.
                    string key = Key(b.GetProperty("Type").GetString()!, b.GetProperty("Method").GetString()!, b.GetProperty("Parameters").GetString() ?? "");
                    // A case that failed has no statistics; it stays missing, and asking for it names it.
                    if (b.GetProperty("Statistics").ValueKind != JsonValueKind.Object)
                        continue;
                    JsonElement statistics = b.GetProperty("Statistics");
                    // A missing figure is an error and is not read as 0, because 0 would be
                    // printed as a real result, for instance as "No frame allocated managed
                    // memory."
                    double allocated = b.TryGetProperty("Memory", out JsonElement memory) && memory.ValueKind == JsonValueKind.Object
                        ? memory.GetProperty("BytesAllocatedPerOperation").GetDouble()
                        : throw new ReportInputException($"{key} has no allocation figure; its class needs [MemoryDiagnoser]");
                    // The indexer replaces an existing entry, so if two reports hold the same
                    // case, the one read later counts.
                    results._rows[key] = new Row(statistics.GetProperty("Mean").GetDouble(), statistics.GetProperty("Max").GetDouble(), allocated);
                }
            }
            return results;
        }

        /// <summary>
        /// Enters a row without a JSON file, under the same key that Get will look for, so Render
        /// can be given results put together in code.
        /// </summary>
        public void Add(string type, string method, string parameters, Row row) => _rows[Key(type, method, parameters)] = row;

        /// <summary>
        /// Leave the parameters out for a benchmark that has none. A case that was never run and
        /// one that failed both end here, and the message therefore asks about both.
        /// </summary>
        public Row Get(string type, string method, string parameters = "") =>
            _rows.TryGetValue(Key(type, method, parameters), out Row? row)
                ? row
                : throw new ReportInputException($"the run has no result for {Key(type, method, parameters)}; did the benchmark fail or was it filtered out?");

        /// <summary>
        /// Gives "CrowdBenchmarks.FollowLeader(Members=200)" with parameters and
        /// "PathBenchmarks.Split" without. Reading and storing must both go through here, or
        /// lookups would miss.
        /// </summary>
        private static string Key(string type, string method, string parameters) =>
            parameters.Length == 0 ? $"{type}.{method}" : $"{type}.{method}({parameters})";
    }

    /// <summary>The script's facts: one "key=value" a line; a key may repeat.</summary>
    public sealed class Facts
    {
        /// <summary>
        /// Values are kept in file order under each key. One depends on that order, since it takes
        /// the last.
        /// </summary>
        private readonly Dictionary<string, List<string>> _values = new();

        public static Facts Load(string path) => Parse(File.ReadAllLines(path));

        public static Facts Parse(IEnumerable<string> lines)
        {
            var facts = new Facts();
            foreach (string line in lines)
            {
                // The first equals sign divides the line, so a value may contain more of them.
                // Lines without one, or with nothing before it, are skipped without an error;
                // blank lines fall under this.
                int equals = line.IndexOf('=');
                if (equals <= 0)
                    continue;
                string key = line[..equals].Trim();
                // The list for a key is created at its first line and extended by repeats, which
                // is how several launches can share a key such as "startup-window".
                if (!facts._values.TryGetValue(key, out List<string>? list))
                    facts._values[key] = list = new List<string>();
                list.Add(line[(equals + 1)..].Trim());
            }
            return facts;
        }

        /// <summary>
        /// When a key is repeated the last line wins. All never returns an empty list, so the index
        /// is valid.
        /// </summary>
        public string One(string key) => All(key)[^1];

        /// <summary>
        /// Throws for an unknown key instead of returning an empty list, so callers can take a
        /// median or a maximum without checking the count.
        /// </summary>
        public IReadOnlyList<string> All(string key) =>
            _values.TryGetValue(key, out List<string>? list) && list.Count > 0
                ? list
                : throw new ReportInputException($"the facts file has no '{key}' line");
    }

    /// <summary>The window host's closing line: "window frame time: median 33.3 ms (30.0 fps), work 10.7 ms (93.4 fps possible) over 200 frames, 398 bytes allocated per frame after frame 60".</summary>
    public sealed partial record WindowLine(double MedianMs, double Fps, double WorkMs, double WorkFps, int Frames, double? AllocatedBytes)
    {
        public static WindowLine Parse(string line)
        {
            // The pattern is not tied to the start or end of the line, so text before the phrase,
            // such as a log prefix, does no harm, and the words after the byte count are ignored.
            Match m = Pattern().Match(line);
            if (!m.Success)
                throw new ReportInputException($"not a window frame-time line: \"{line}\"");
            double N(int group) => double.Parse(m.Groups[group].Value, Invariant);
            // Groups 1 to 4 are the median, its frame rate, the work time and the rate that work
            // allows. The allocation part is optional in the pattern; without it the value is
            // null, which keeps "not counted" distinct from 0 bytes.
            return new WindowLine(N(1), N(2), N(3), N(4), int.Parse(m.Groups[5].Value, Invariant), m.Groups[6].Success ? N(6) : null);
        }

        /// <summary>
        /// Produces the seven cells in the order of the header that Window writes. A null
        /// allocation becomes words instead of a number.
        /// </summary>
        public string Row(string label) =>
            $"| {label} | {MedianMs.ToString("0.0", Invariant)} ms | {Fps.ToString("0.0", Invariant)} | {WorkMs.ToString("0.0", Invariant)} ms | " +
            $"{WorkFps.ToString("0.0", Invariant)} | {(AllocatedBytes is { } b ? Bytes(b) : "not counted (run too short)")} | {Frames} |";

        /// <summary>
        /// Times and rates may have a fraction, but the frame and byte counts must be whole
        /// numbers. Any change to the window host's wording has to be followed here, or Parse
        /// rejects the line.
        /// </summary>
        [GeneratedRegex(@"window frame time: median (\d+(?:\.\d+)?) ms \((\d+(?:\.\d+)?) fps\), work (\d+(?:\.\d+)?) ms \((\d+(?:\.\d+)?) fps possible\) over (\d+) frames(?:, (\d+) bytes allocated per frame)?")]
        private static partial Regex Pattern();
    }

    /// <summary>
    /// Marks a problem in the inputs, such as a missing fact, a missing benchmark or text that does
    /// not parse. Run prints only its message, so the message has to name what is missing.
    /// </summary>
    public sealed class ReportInputException(string message) : Exception(message);
}
