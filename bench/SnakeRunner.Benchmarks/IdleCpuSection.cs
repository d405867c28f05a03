/*
 * Turns the processor-time figures recorded under the window-idle keys into parts of the
 * performance report. Targets yields a pass-or-fail row for each entry of Limits, while Section
 * writes the Markdown table and the paragraph beneath it. Both get their figures through Runs,
 * reduce them to a median and divide by the bare window's median, so table and targets rest on the
 * same ratios. Nothing is kept between calls, and a line of figures that is blank or unreadable
 * ends the report with an exception instead of a partial row.
 */
using System.Globalization;
using System.Text;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The page's figures from <see cref="IdleCpuBench"/>: the window's processor time playing, paused and
/// in the background, each beside the bare window measured in the same rounds, and the targets on them.
/// </summary>
internal static class IdleCpuSection
{
    /// <summary>
    /// Used for parsing as well as printing, so a machine whose locale writes a decimal comma reads
    /// and shows the same figures.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Each state's limit as a multiple of the bare window's processor time.</summary>
    private static readonly (string Mode, string Label, double Limit)[] Limits =
    [
        ("paused", "the game paused (Esc)", 1.5),
        ("background", "the game in the background", 1.5),
        ("playing", "the game playing at its 30 fps", 3),
    ];

    /// <summary>The rows this section adds to the page's table of targets.</summary>
    public static IEnumerable<(string Target, string Figure, bool Met)> Targets(PerformanceReport.Facts facts)
    {
        // Because this is an iterator, the facts are read, and a bad line throws, only once the
        // caller starts to enumerate.
        double bare = PerformanceReport.Median(Runs(facts, "bare"));
        foreach ((string mode, string label, double limit) in Limits)
        {
            // The medians are divided, not the single runs: 6.0 against a bare 4.0 gives 1.5,
            // which still meets a limit of 1.5.
            double ratio = PerformanceReport.Median(Runs(facts, mode)) / bare;
            yield return ($"processor time of the window, {label} ÷ a bare raylib window of the same size (medians) ≤ {limit.ToString("0.#", Invariant)}×",
                PerformanceReport.Ratio(ratio), ratio <= limit);
        }
    }

    public static void Section(StringBuilder page, PerformanceReport.Facts facts)
    {
        page.AppendLine("## Processor time of the window");
        page.AppendLine();
        page.AppendLine("| window | median, % of a core | each run | ÷ the bare window |");
        page.AppendLine("|---|---:|---|---:|");
        IReadOnlyList<double> bareRuns = Runs(facts, "bare");
        double bare = PerformanceReport.Median(bareRuns);
        // The floor passes through the same Row as the game's states, divided by its own median,
        // so its last column serves as the reference of 1.
        page.AppendLine(Row("a bare raylib window clearing itself at 30 fps (the floor)", bareRuns, bare));
        foreach ((string mode, string label, _) in Limits)
            page.AppendLine(Row(label, Runs(facts, mode), bare));
        page.AppendLine();
        page.AppendLine($"`window-idle` runs each window, 540 × 960 on the virtual X screen in software OpenGL, in a process of its own, " +
                        $"and counts that whole process's processor time (the renderer's threads included) over {facts.One("window-idle-seconds")} s " +
                        "after a few seconds' warm-up; the windows take turns, round after round, so other work on the machine falls on all of them alike. " +
                        $"The load average was {facts.One("window-idle-load-start")} before and {facts.One("window-idle-load-end")} after. " +
                        "Paused or in the background the game draws a frame only when its picture changes, and steps five times a second " +
                        "until the player touches something. The game keeps the software renderer to four threads (`LP_NUM_THREADS`), " +
                        "where the bare window runs with Mesa's default of one per processor.");
        page.AppendLine();
    }

    private static string Row(string label, IReadOnlyList<double> runs, double bare)
    {
        double median = PerformanceReport.Median(runs);
        return $"| {label} | {median.ToString("0.0", Invariant)} | {string.Join(", ", runs.Select(r => r.ToString("0.0", Invariant)))} | " +
               $"{PerformanceReport.Ratio(median / bare)} |";
    }

    /// <summary>
    /// The mode completes the key, so "paused" reads window-idle-paused; the modes in Limits must
    /// match the recorded keys.
    /// </summary>
    private static List<double> Runs(PerformanceReport.Facts facts, string mode)
    {
        string key = "window-idle-" + mode;
        string line = facts.One(key);
        var runs = new List<double>();
        // Dropping empty entries lets repeated spaces pass, and a blank line then yields no runs
        // and is rejected below.
        foreach (string part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, Invariant, out double value))
                throw new PerformanceReport.ReportInputException($"'{key}' is not a list of figures: \"{line}\"");
            runs.Add(value);
        }
        return runs.Count > 0 ? runs : throw new PerformanceReport.ReportInputException($"'{key}' has no figure");
    }
}
