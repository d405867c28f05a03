/*
 * Renders the performance page from made-up benchmark results and run facts, then checks exact
 * table rows, target verdicts and the errors that stop a report. Most tests start from a complete
 * input, built by AllResults and AllFacts, and lay a few entries of their own over it, since a
 * later value for the same case or single-valued key is the one shown. Render needs both halves
 * complete, so the failure tests take away or spoil one entry and expect a ReportInputException.
 * The last two tests work on files in a temporary folder: one loads results from JSON, the other
 * replaces a page on disk.
 */
using SnakeRunner.Benchmarks;
using static SnakeRunner.Benchmarks.PerformanceReport;

namespace SnakeRunner.Benchmarks.Tests;

public sealed class PerformanceReportTests
{
    // Lines as the window host and the hosts' start-up log really print them.
    private const string CrowdWindow = "window frame time: median 8.1 ms (123.5 fps), work 7.9 ms (126.6 fps possible) over 900 frames, 12 bytes allocated per frame after frame 60";
    /// <summary>
    /// Frame time and work differ here: 33.3 ms is the paced frame and 10.7 ms the work inside it.
    /// The 540 × 960 target of 6 ms is judged on the work, so this line makes it fail.
    /// </summary>
    private const string GameWindow = "window frame time: median 33.3 ms (30.0 fps), work 10.7 ms (93.4 fps possible) over 200 frames, 398 bytes allocated per frame after frame 60";

    /// <summary>
    /// Frame time equals work in the uncapped lines, because nothing waits for a frame cap.
    /// </summary>
    private const string UncappedWindow = "window frame time: median 4.0 ms (250.0 fps), work 4.0 ms (250.0 fps possible) over 900 frames, 20 bytes allocated per frame after frame 60";
    /// <summary>
    /// 1000 ÷ 12.5 ms is 80 frames per second, above the target of 60, so the portrait row says
    /// met.
    /// </summary>
    private const string TallWindow = "window frame time: median 12.5 ms (80.0 fps), work 12.5 ms (80.0 fps possible) over 900 frames, 30 bytes allocated per frame after frame 60";
    /// <summary>
    /// 1000 ÷ 20 ms is 50 frames per second, below the target of 60, so the landscape row says not
    /// met.
    /// </summary>
    private const string WideWindow = "window frame time: median 20.0 ms (50.0 fps), work 20.0 ms (50.0 fps possible) over 900 frames, 30 bytes allocated per frame after frame 60";

    /// <summary>
    /// The cases that make a result set complete: three crowd benchmarks at three sizes, then the
    /// ones without parameters, whose third item is an empty string. A case that Render asks for
    /// and does not find here stops it with a ReportInputException, so a case newly required by the
    /// report needs an entry too.
    /// </summary>
    private static readonly (string Type, string Method, string Parameters)[] Cases =
    [
        .. new[] { 50, 200, 1000 }.SelectMany(n => new[]
        {
            ("GameFrameBenchmarks", "GameFrame", $"Members={n}"),
            ("CrowdBenchmarks", "FollowLeader", $"Members={n}"),
            ("CrowdBenchmarks", "BarePlacementArithmetic", $"Members={n}"),
        }),
        ("LevelBenchmarks", "DefaultLevelLayout", ""),
        ("RoadBenchmarks", "RoadMeshPer100Units", ""),
        ("RoadBenchmarks", "RoadSlabPer100Units", ""),
        ("PathBenchmarks", "Split", ""),
        ("PathBenchmarks", "GetPointAtDistance", ""),
        ("PathBenchmarks", "GetRotationAtDistance", ""),
        ("PathBenchmarks", "GetClosestDistanceAlongPath", ""),
        ("TelemetryFormatBenchmarks", "EventBatchText", ""),
        ("TelemetryFormatBenchmarks", "SystemTextJsonBatchText", ""),
        ("TelemetryFormatBenchmarks", "EventListEncode", ""),
        ("TelemetryFormatBenchmarks", "SystemTextJsonEncode", ""),
        ("TelemetryFormatBenchmarks", "EventListDecode", ""),
        ("TelemetryFormatBenchmarks", "SystemTextJsonDecode", ""),
        ("TelemetryFormatBenchmarks", "StorageSave", ""),
        ("TelemetryFormatBenchmarks", "SystemTextJsonSave", ""),
        ("TelemetryFormatBenchmarks", "StorageLoad", ""),
        ("TelemetryFormatBenchmarks", "SystemTextJsonLoad", ""),
        ("TelemetryPostBenchmarks", "BatchPost", ""),
        ("TelemetryPostBenchmarks", "SystemTextJsonBatchPost", ""),
        ("TelemetrySenderBenchmarks", "SendEvent", ""),
        ("TelemetrySenderBenchmarks", "FrameThatStartsTheBatchPost", ""),
        ("TelemetrySenderBenchmarks", "FrameWhileTheBatchIsPosted", ""),
    ];

    /// <summary>
    /// Gives every case the same row, a mean of 1,000 ns, a maximum of 1,500 ns and no allocation,
    /// so a ratio is 1 until a test adds its own row. The case to leave out is written as
    /// Type.Method(Parameters), with empty parentheses when there are no parameters; a name that
    /// matches nothing leaves the set complete.
    /// </summary>
    private static Results AllResults(string? without = null)
    {
        var results = new Results();
        foreach ((string type, string method, string parameters) in Cases)
        {
            if ($"{type}.{method}({parameters})" != without)
                results.Add(type, method, parameters, new Row(1000, 1500, 0));
        }
        return results;
    }

    /// <summary>
    /// Extra lines go after the standard ones, so "mode=quick" wins over the earlier "mode=full".
    /// Start-up keys behave differently: their lines add up, one for each launch.
    /// </summary>
    private static Facts AllFacts(params string[] extra) => Facts.Parse(FactLines().Concat(extra));

    /// <summary>
    /// Removes the lines of one key before adding the extra ones, which matters for a repeated key
    /// such as startup-window, whose good lines would otherwise still be there. The "=" in the
    /// prefix keeps "window-game" from also removing "window-game-tall".
    /// </summary>
    private static Facts FactsWithout(string key, params string[] extra) =>
        Facts.Parse(FactLines().Where(l => !l.StartsWith(key + "=", StringComparison.Ordinal)).Concat(extra));

    /// <summary>
    /// The facts of a whole run as key=value lines. Figures are picked so that the expected rows
    /// can be worked out by hand: release-size is 72 × 1024 × 1024 bytes and shows as 72.0 MB, and
    /// the headless launches of 500, 700 and 600 ms are out of order, so their median of 600 ms
    /// needs sorting.
    /// </summary>
    private static string[] FactLines() =>
    [
        "mode=full", "date=2026-12-23 16:00 UTC", "cpu=Test CPU", "cores=8 logical (2 per core)", "memory=24.0 GiB",
        "os=Debian, Linux 6.1", "dotnet=10.0.401", "gl=llvmpipe", "job=short", "load-start=0.10 0.20 0.30", "load-end=0.40 0.50 0.60",
        "window-crowd=" + CrowdWindow, "window-game=" + GameWindow,
        "window-game-uncapped=" + UncappedWindow, "window-game-uncapped-size=540x960",
        "window-game-tall=" + TallWindow, "window-game-tall-size=1080x1920",
        "window-game-wide=" + WideWindow, "window-game-wide-size=1920x1080",
        "startup-published=The first window frame was ready 300 ms after the process started.",
        "startup-published=The first window frame of the 'Game' scene was ready 450 ms after the process started.",
        "startup-headless=The first headless frame was ready 500 ms after the process started.",
        "startup-headless=The first headless frame was ready 700 ms after the process started.",
        "startup-headless=The first headless frame was ready 600 ms after the process started.",
        "startup-window=The first window frame was ready 620 ms after the process started.",
        "startup-window=The first window frame of the 'Game' scene was ready 1336 ms after the process started.",
        "window-memory=window memory: 200.0 MiB after level 1, 210.0 MiB after level 10, 216.5 MiB after level 50, +6.5 MiB over the last 40 levels",
        "window-hitches=window hitches: 5400 frames over 180 s, median 33.3 ms, 0 over 50 ms, longest 45.2 ms; level changes 3, their longest frame 36.6 ms (1.10x the median)",
        "bare-window=bare window: 150 frames, median 33.4 ms, longest 35.0 ms, resident 120.0 MiB",
        "startup-bare=The first window frame of the bare window was ready 150 ms after the process started.",
        "startup-bare=The first window frame of the bare window was ready 250 ms after the process started.",
        "launch-headless=812", "launch-headless=790", "release-size=75497472",
        "window-idle-seconds=10", "window-idle-load-start=1.00 2.00 3.00", "window-idle-load-end=1.50 2.00 3.00",
        "window-idle-bare=20.0 18.0 22.0", "window-idle-playing=70.0 50.0 61.0", "window-idle-paused=4.0 3.0 5.0", "window-idle-background=30.0 31.0 32.0",
    ];

    [Fact]
    public void The_tables_show_the_run_s_figures_and_the_ratios_between_them()
    {
        Results results = AllResults();
        // Means are in nanoseconds, so 2,000,000 shows as 2.00 ms. Against the bare arithmetic of
        // 100,000 below it gives 20.0×, and FollowLeader's 300,000 gives 3.00×. The maximum,
        // 2,500,000, has no column in that row.
        results.Add("GameFrameBenchmarks", "GameFrame", "Members=200", new Row(2_000_000, 2_500_000, 48));
        results.Add("CrowdBenchmarks", "FollowLeader", "Members=200", new Row(300_000, 310_000, 0));
        results.Add("CrowdBenchmarks", "BarePlacementArithmetic", "Members=200", new Row(100_000, 110_000, 0));
        // Sizes count 1,024 × 1,024 bytes to the MB, so this allocation shows as 2.5 MB. The time
        // ratio is 3,000,000 ÷ 1,500,000, or 2.00×.
        results.Add("TelemetryPostBenchmarks", "BatchPost", "", new Row(3_000_000, 4_000_000, 2.5 * 1024 * 1024));
        results.Add("TelemetryPostBenchmarks", "SystemTextJsonBatchPost", "", new Row(1_500_000, 1_600_000, 1024 * 1024));

        string page = Render(results, AllFacts());

        // The two ratios at the end both divide by the bare arithmetic: first the whole game
        // frame, then FollowLeader.
        Assert.Contains("| 200 | 2.00 ms | 48 B | 300.0 µs | 100.0 µs | 20.0× | 3.00× |", page);
        Assert.Contains("| batch posted to a loopback server and answered | 3.00 ms | 2.5 MB | 1.50 ms | 1.0 MB | 2.00× |", page);
        // The window rows repeat the figures of the logged line in its order: median, frames per
        // second, work, possible frames per second, bytes and frame count.
        Assert.Contains("| 8.1 ms | 123.5 | 7.9 ms | 126.6 | 12 B | 900 |", page);
        Assert.Contains("| 33.3 ms | 30.0 | 10.7 ms | 93.4 | 398 B | 200 |", page);
        // Medians of the launches, and the game-scene line kept apart from the first window frame.
        Assert.Contains("| the first headless frame (`--headless`) | 600 ms | 500 ms | 700 ms | 3 |", page);
        // The count is 1 although startup-window has two lines, because the other line belongs to
        // the game-scene row.
        Assert.Contains("| the first window frame (the start-up screen) | 620 ms | 620 ms | 620 ms | 1 |", page);
        Assert.Contains("| the first window frame of the game scene | 1336 ms | 1336 ms | 1336 ms | 1 |", page);
        // With an even number of launches the median is the middle of the two central values: (790
        // + 812) ÷ 2 = 801.
        Assert.Contains("| exit of a one-frame headless run, timed by the script from launching `dotnet` | 801 ms | 790 ms | 812 ms | 2 |", page);
        // The other game-frame rows allocate nothing, so the 200-member row added above is the
        // highest.
        Assert.Contains("The most a frame allocated on average was 48 B, at 200 members", page);
        Assert.Contains("| load average (1, 5, 15 min) at start / end | 0.10 0.20 0.30 / 0.40 0.50 0.60 |", page);
        Assert.DoesNotContain("quick trial", page);
    }

    /// <summary>
    /// Each target gets figures on a known side of its limit, so both verdicts are checked. Rows
    /// left alone by the test keep their mean of 1,000 ns and serve as the System.Text.Json side of
    /// the ratios.
    /// </summary>
    [Fact]
    public void The_targets_say_met_or_not_met_from_the_same_figures()
    {
        Results results = AllResults();
        // 200 members: frame 2.5x the bare arithmetic of 60 ns a member; 1,000 members: 6x the 200-member frame, 90 ns a member.
        results.Add("GameFrameBenchmarks", "GameFrame", "Members=200", new Row(30_000, 31_000, 0));
        results.Add("CrowdBenchmarks", "BarePlacementArithmetic", "Members=200", new Row(12_000, 13_000, 0));
        results.Add("GameFrameBenchmarks", "GameFrame", "Members=1000", new Row(180_000, 190_000, 0));
        results.Add("CrowdBenchmarks", "BarePlacementArithmetic", "Members=1000", new Row(90_000, 91_000, 0));
        // Divided by the untouched SystemTextJsonDecode mean of 1,000 this is 0.50×, within the
        // limit of 1×.
        results.Add("TelemetryFormatBenchmarks", "EventListDecode", "", new Row(500, 600, 0));
        // Divided by the untouched SystemTextJsonLoad mean of 1,000 this is 1.20×, over the limit
        // of 1×.
        results.Add("TelemetryFormatBenchmarks", "StorageLoad", "", new Row(1200, 1300, 0));

        string page = Render(results, AllFacts());

        Assert.Contains("| headless game frame with 200 members ÷ the bare placement arithmetic of the same crowd ≤ 3× | 2.50× | met |", page);
        // A target with two figures is met only if both are: 60 ns is within the limit of 80, but
        // 90 ns fails the row.
        Assert.Contains("| bare placement arithmetic ≤ 80 ns per member (200 members; 1,000) | 60.0 ns; 90.0 ns | **not met** |", page);
        Assert.Contains("| game frame with 1,000 members ÷ with 200 ≤ 5× | 6.00× | **not met** |", page);
        Assert.Contains("| window work per frame of the real game at 540 × 960 (median) ≤ 6 ms | 10.7 ms | **not met** |", page);
        Assert.Contains("| frames per second of the real game, not capped, full screen 1080 × 1920 (portrait) ≥ 60 | 80.0 | met |", page);
        Assert.Contains("| frames per second of the real game, not capped, full screen 1920 × 1080 (landscape) ≥ 60 | 50.0 | **not met** |", page);
        // The same target is judged twice on different launches: this row takes the game-scene
        // line of startup-window, the next one that of startup-published.
        Assert.Contains("| first window frame of the game scene after the process starts, median, `dotnet run`'s build ≤ 500 ms | 1336 ms | **not met** |", page);
        Assert.Contains("| first window frame of the game scene after the process starts, median, the release build (single file, ReadyToRun) ≤ 500 ms | 450 ms | met |", page);
        Assert.Contains("| release folder for linux-x64 (the trimmed single file and the content folder) ≤ 70 MB | 72.0 MB | **not met** |", page);
        Assert.Contains("| stored-event list decoded ÷ System.Text.Json ≤ 1× | 0.50× | met |", page);
        Assert.Contains("| event file loaded ÷ System.Text.Json ≤ 1× | 1.20× | **not met** |", page);
        Assert.Contains("| the game, not capped, full screen 1920 × 1080 | 20.0 ms | 50.0 | 20.0 ms | 50.0 | 30 B | 900 |", page);
        // Memory from level 10 to 50; the level change against the median frame; 450 ms against the bare window's median of 200.
        Assert.Contains("| window memory after level 10 grows at most 5 MiB over the next 40 levels | +6.5 MiB | **not met** |", page);
        // The limit is no frame at all over 50 ms, so the zero count decides and the longest
        // frame, 45.2 ms, is shown beside it.
        Assert.Contains("| frames over 50 ms after the start-up screen's first frame, 180 s of play at 30 fps, release-compiled (none) | 0 (longest 45.2 ms) | met |", page);
        Assert.Contains("| longest frame of a level change ÷ the median frame ≤ 1.2× | 1.10× | met |", page);
        Assert.Contains("| first game-scene frame of the release build ÷ the bare window's first frame, medians ≤ 2× | 2.25× | **not met** |", page);
        // The last column is the bare window's resident memory, taken from the bare-window line
        // for comparison.
        Assert.Contains("| resident memory after level 1 / 10 / 50 | 200.0 MiB / 210.0 MiB / 216.5 MiB | 120.0 MiB |", page);
        // Medians over the bare window's median: 61 / 20, 4 / 20 and 31 / 20.
        Assert.Contains("| processor time of the window, the game playing at its 30 fps ÷ a bare raylib window of the same size (medians) ≤ 3× | 3.05× | **not met** |", page);
        Assert.Contains("| processor time of the window, the game paused (Esc) ÷ a bare raylib window of the same size (medians) ≤ 1.5× | 0.20× | met |", page);
        Assert.Contains("| processor time of the window, the game in the background ÷ a bare raylib window of the same size (medians) ≤ 1.5× | 1.55× | **not met** |", page);
        // The single samples stay in the order they were measured; only the median, 4.0, comes
        // from sorting them.
        Assert.Contains("| the game paused (Esc) | 4.0 | 4.0, 3.0, 5.0 | 0.20× |", page);
    }

    /// <summary>
    /// Covers cases with and without parameters, taken from several benchmark classes. The facts
    /// are complete, so the missing result is what stops the report.
    /// </summary>
    [Theory]
    [InlineData("GameFrameBenchmarks.GameFrame(Members=1000)")]
    [InlineData("CrowdBenchmarks.BarePlacementArithmetic(Members=50)")]
    [InlineData("TelemetryPostBenchmarks.SystemTextJsonBatchPost()")]
    [InlineData("TelemetrySenderBenchmarks.FrameWhileTheBatchIsPosted()")]
    public void A_missing_result_stops_the_report_and_names_the_case(string missing)
    {
        var e = Assert.Throws<ReportInputException>(() => Render(AllResults(without: missing), AllFacts()));
        // The message names a case without parameters with no parentheses, so an empty pair is cut
        // from the expected text, while "(Members=1000)" stays as it is.
        Assert.Contains(missing.Replace("()", ""), e.Message);
    }

    /// <summary>
    /// Each first argument is a whole fact line that takes the place of the good lines with its
    /// key. In the third case the line is readable text but holds no start-up time for the game
    /// scene, so the error is about the line that was not found.
    /// </summary>
    [Theory]
    [InlineData("window-crowd=window frame time: 8 ms", "not a window frame-time line")]
    [InlineData("window-idle-paused=4.0 three", "'window-idle-paused' is not a list of figures")]
    [InlineData("startup-window=The first window frame was ready; the system does not say when the process started.", "no start-up line beginning \"The first window frame of the 'Game' scene was ready\"")]
    [InlineData("window-memory=window memory: 200 MiB at the start", "not a window memory line")]
    [InlineData("window-hitches=window hitches: no frames were recorded", "not a window hitches line")]
    public void A_line_the_report_cannot_read_stops_it(string replacement, string message)
    {
        // The key is the text before the first "=". The facts are built outside the Throws check,
        // so parsing must accept the bad line and the error must come from Render.
        Facts facts = FactsWithout(replacement[..replacement.IndexOf('=')], replacement);
        var e = Assert.Throws<ReportInputException>(() => Render(AllResults(), facts));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The load is compared with the 8 logical cores of the standard facts. A one-minute load of
    /// 4.00 leaves the page unmarked, while 12.30 marks it, even though it is reached only at the
    /// end of the run. A null peak means that no warning is expected.
    /// </summary>
    [Theory]
    [InlineData("0.10 0.20 0.30", "0.40 0.50 0.60", null)]
    [InlineData("4.00 1.00 1.00", "3.90 1.00 1.00", null)]
    [InlineData("0.50 1.00 1.00", "12.30 9.00 8.00", "12.3")]
    public void A_run_on_a_busy_machine_is_marked_rough(string start, string end, string? peak)
    {
        string page = Render(AllResults(), AllFacts("load-start=" + start, "load-end=" + end));
        if (peak is null)
            Assert.DoesNotContain("read every figure below as rough", page);
        else
            Assert.Contains($"the one-minute load reached {peak} on 8 logical cores", page);
    }

    [Fact]
    public void A_quick_run_says_so_at_the_top()
    {
        string page = Render(AllResults(), AllFacts("mode=quick"));
        Assert.Contains("bench/report --quick", page);
        Assert.Contains("quick trial", page);
    }

    /// <summary>
    /// A benchmark that failed has null statistics in the JSON. Loading still succeeds, and the
    /// error comes only when that case is asked for, so one failure does not hide the results
    /// beside it.
    /// </summary>
    [Fact]
    public void Results_are_read_from_the_json_reports_and_a_failed_case_counts_as_missing()
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("SnakeRunner.Benchmarks.CrowdBenchmarks-report-full-compressed.json"), """
            {"Title":"t","HostEnvironmentInfo":{"RuntimeVersion":".NET 10.0.12"},"Benchmarks":[
             {"Type":"CrowdBenchmarks","Method":"FollowLeader","Parameters":"Members=50","Statistics":{"Mean":1234.5,"Max":2000.25},"Memory":{"BytesAllocatedPerOperation":16}},
             {"Type":"CrowdBenchmarks","Method":"BarePlacementArithmetic","Parameters":"Members=50","Statistics":null,"Memory":null}]}
            """);
        Results results = Results.Load(folder.Path);

        // The row takes the mean, the maximum and the allocated bytes from the JSON, in that order
        // and unrounded.
        Assert.Equal(new Row(1234.5, 2000.25, 16), results.Get("CrowdBenchmarks", "FollowLeader", "Members=50"));
        Assert.Equal(".NET 10.0.12", results.Runtime);
        var e = Assert.Throws<ReportInputException>(() => results.Get("CrowdBenchmarks", "BarePlacementArithmetic", "Members=50"));
        Assert.Contains("BarePlacementArithmetic(Members=50)", e.Message);
    }

    /// <summary>
    /// The collector and ingest tables are written into the page by separate calls, so Write has to
    /// carry them over from the file it replaces. Without that, each new report would lose them.
    /// </summary>
    [Fact]
    public void A_new_page_keeps_the_collector_and_ingest_tables_of_the_one_it_replaces()
    {
        using var folder = new TempDir();
        string file = folder.File("PERFORMANCE.md");
        File.WriteAllText(file, "# Performance\n\nold figures\n");
        // Both sections must be on the page before Write runs, as it can keep only what it finds
        // there.
        CollectorBench.WriteInto(file, "| 1 | 950 |");
        IngestBench.WriteInto(file, "| sqlite | 4000 |");

        PerformanceReport.Write(file, "# Performance\n\nnew figures\n");

        string text = File.ReadAllText(file);
        Assert.StartsWith("# Performance\n\nnew figures\n", text);
        Assert.DoesNotContain("old figures", text);
        Assert.Contains(CollectorBench.StartMarker + "\n| 1 | 950 |\n" + CollectorBench.EndMarker, text);
        Assert.Contains(IngestBench.StartMarker + "\n| sqlite | 4000 |\n" + IngestBench.EndMarker, text);
    }
}
