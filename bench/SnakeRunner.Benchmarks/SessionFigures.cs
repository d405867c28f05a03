/*
 * Turns the text lines printed by the window benches into two outputs of the performance page:
 * rows for its table of targets and a Markdown section. Targets and Section each take the raw
 * lines from Facts and pass them to the nested records, whose Parse methods match a fixed wording
 * and throw ReportInputException when it differs. Start-up figures take another path, through the
 * StartupTimes and Median helpers imported from PerformanceReport. The patterns depend on the
 * benches' exact wording, so a bench's output line and its pattern must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using static SnakeRunner.Benchmarks.PerformanceReport;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The page's figures of a long session and of a start: window memory over many levels, the longest
/// frames of a played start-up, and the first game-scene frame beside a bare raylib window's first
/// frame, launched one after the other in the same run.
/// </summary>
public static partial class SessionFigures
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The limits are inclusive, and each is used both in the target's wording and in its verdict.
    /// This one and the start-up ratio are worded without decimals, so a fractional limit would be
    /// shown rounded but compared exactly.
    /// </summary>
    public const double MemoryGrowthLimitMiB = 5;
    public const double LevelChangeLimit = 1.2;
    public const double StartupRatioLimit = 2;

    /// <summary>The rows this section adds to the page's table of targets.</summary>
    public static IEnumerable<(string Target, string Figure, bool Met)> Targets(Facts facts)
    {
        // As an iterator, the method parses nothing until it is enumerated, so a malformed line
        // throws in the caller's loop rather than at the call.
        MemoryLine memory = MemoryLine.Parse(facts.One("window-memory"));
        // With 222.9 MiB after level 10 and 228.3 after level 50, the row speaks of the next 40
        // levels, shows +5.4 MiB and is not met. The two-part format puts a sign on growth and
        // shrinkage alike.
        yield return ($"window memory after level {memory.BaselineLevel} grows at most {MemoryGrowthLimitMiB:0} MiB over the next {memory.LastLevel - memory.BaselineLevel} levels",
            $"{memory.GrowthMiB.ToString("+0.0;-0.0", Invariant)} MiB", memory.GrowthMiB <= MemoryGrowthLimitMiB);
        HitchLine hitches = HitchLine.Parse(facts.One("window-hitches"));
        yield return ($"frames over 50 ms after the start-up screen's first frame, {hitches.Seconds:0} s of play at 30 fps, release-compiled (none)",
            $"{hitches.Over} (longest {hitches.LongestMs.ToString("0.0", Invariant)} ms)", hitches.Over == 0);
        // The verdict uses the unrounded quotient: 36.8 over 33.3 ms is about 1.11 and passes,
        // while 1.204 would print as 1.20 and still fail. A median of 0.0 gives infinity or NaN,
        // and neither meets the limit.
        yield return ($"longest frame of a level change ÷ the median frame ≤ {LevelChangeLimit.ToString("0.0", Invariant)}×",
            $"{(hitches.ChangeMs / hitches.MedianMs).ToString("0.00", Invariant)}×", hitches.ChangeMs / hitches.MedianMs <= LevelChangeLimit);
        double ratio = StartupRatio(facts);
        yield return ($"first game-scene frame of the release build ÷ the bare window's first frame, medians ≤ {StartupRatioLimit:0}×",
            $"{ratio.ToString("0.00", Invariant)}×", ratio <= StartupRatioLimit);
    }

    /// <summary>
    /// The bench lines are parsed before the first append, so one that does not match throws while
    /// the page is still untouched by this section.
    /// </summary>
    public static void Section(StringBuilder page, Facts facts)
    {
        MemoryLine memory = MemoryLine.Parse(facts.One("window-memory"));
        HitchLine hitches = HitchLine.Parse(facts.One("window-hitches"));
        BareLine bare = BareLine.Parse(facts.One("bare-window"));
        List<double> bareStarts = StartupTimes(facts.All("startup-bare"), BareLine.FirstFrame);
        List<double> gameStarts = StartupTimes(facts.All("startup-published"), GameSceneLine);
        page.AppendLine("## A long session and a start beside a bare window");
        page.AppendLine();
        page.AppendLine("| what | the game | bare raylib window of 540 × 960 |");
        page.AppendLine("|---|---:|---:|");
        page.AppendLine($"| resident memory after level 1 / {memory.BaselineLevel} / {memory.LastLevel} | {Mib(memory.FirstMiB)} / {Mib(memory.BaselineMiB)} / {Mib(memory.LastMiB)} | {Mib(bare.ResidentMiB)} |");
        page.AppendLine($"| median frame at 30 fps | {Ms(hitches.MedianMs)} | {Ms(bare.MedianMs)} |");
        page.AppendLine($"| longest frame after the start-up screen's first | {Ms(hitches.LongestMs)} | {Ms(bare.LongestMs)} |");
        // The bare window's cell stays empty because its line carries no level changes.
        page.AppendLine($"| longest frame of a level change ({hitches.Changes} in the run) | {Ms(hitches.ChangeMs)} | |");
        // The two launch counts are printed separately since the lists are filled independently.
        // These are the same medians that StartupRatio divides, so the two places must keep the
        // same fact names and line beginnings.
        page.AppendLine($"| first game-scene frame (release build) / first frame (bare), median of {gameStarts.Count} and {bareStarts.Count} | {Ms(Median(gameStarts))} | {Ms(Median(bareStarts))} |");
        page.AppendLine();
        page.AppendLine($"Memory is the process's resident set after each level ends while the pilot plays {memory.LastLevel} levels in the window (`window-memory`), " +
                        "each frame a headless step of game time; the bench's lines beside it split it into the managed heap the collector keeps and the C heap " +
                        $"(raylib's and the GL driver's buffers). The frames are a fresh process of the release-compiled bench (`window-hitches`) going through the start-up screen " +
                        $"into {hitches.Seconds:0} s of play at the game's 30 fps; a level change runs from the end of a level to three frames after the next is laid out. " +
                        "The start-up launches of the release build and of the bare window (`bare-window`, published the same way as the bench) alternate, so both meet the same load.");
        page.AppendLine();
    }

    /// <summary>
    /// Divides the game's median by the bare window's, so 2 means the game took twice as long to
    /// its first scene frame.
    /// </summary>
    private static double StartupRatio(Facts facts) =>
        Median(StartupTimes(facts.All("startup-published"), GameSceneLine)) / Median(StartupTimes(facts.All("startup-bare"), BareLine.FirstFrame));

    private static string Ms(double ms) => ms.ToString("0.0", Invariant) + " ms";

    private static string Mib(double mib) => mib.ToString("0.0", Invariant) + " MiB";

    /// <summary>
    /// Group numbers start at 1, as group 0 is the whole match. Parsing is invariant because the
    /// patterns accept only a decimal point.
    /// </summary>
    private static double N(Match m, int group) => double.Parse(m.Groups[group].Value, Invariant);

    /// <summary>"window memory: 199.7 MiB after level 1, 222.9 MiB after level 10, 228.3 MiB after level 50, +5.4 MiB over the last 40 levels".</summary>
    public sealed partial record MemoryLine(double FirstMiB, double BaselineMiB, int BaselineLevel, double LastMiB, int LastLevel, double GrowthMiB)
    {
        public static MemoryLine Parse(string line)
        {
            Match m = Pattern().Match(line);
            if (!m.Success)
                throw new ReportInputException($"not a window memory line: \"{line}\"");
            // Growth is worked out from the two captured figures, not read from the end of the
            // line: 228.3 - 222.9 gives 5.4. Groups 3 and 5 are level numbers made of digits only,
            // so the casts drop nothing.
            return new MemoryLine(N(m, 1), N(m, 2), (int)N(m, 3), N(m, 4), (int)N(m, 5), N(m, 4) - N(m, 2));
        }

        /// <summary>
        /// The pattern is not anchored, so text around it, such as the growth the bench appends, is
        /// ignored. Each size needs exactly one decimal: "200 MiB" or "199.75 MiB" would be
        /// rejected.
        /// </summary>
        [GeneratedRegex(@"window memory: (\d+\.\d) MiB after level 1, (\d+\.\d) MiB after level (\d+), (\d+\.\d) MiB after level (\d+)")]
        private static partial Regex Pattern();
    }

    /// <summary>"window hitches: 5400 frames over 180 s, median 33.3 ms, 1 over 50 ms, longest 135.0 ms; level changes 3, their longest frame 36.8 ms (1.10x the median)".</summary>
    public sealed partial record HitchLine(double Seconds, double MedianMs, int Over, double LongestMs, int Changes, double ChangeMs)
    {
        public static HitchLine Parse(string line)
        {
            Match m = Pattern().Match(line);
            if (!m.Success)
                throw new ReportInputException($"not a window hitches line: \"{line}\"");
            // The sample line above yields 180 s, a 33.3 ms median, 1 frame over, 135.0 ms
            // longest, 3 changes and 36.8 ms for their longest frame.
            return new HitchLine(N(m, 1), N(m, 2), (int)N(m, 3), N(m, 4), (int)N(m, 5), N(m, 6));
        }

        /// <summary>
        /// The frame count is matched but not captured, which makes the seconds group 1; a new pair
        /// of parentheses would shift every number Parse uses. The 50 ms threshold is literal text,
        /// so a bench printing another threshold no longer parses.
        /// </summary>
        [GeneratedRegex(@"window hitches: \d+ frames over (\d+) s, median (\d+\.\d) ms, (\d+) over 50 ms, longest (\d+\.\d) ms; level changes (\d+), their longest frame (\d+\.\d) ms")]
        private static partial Regex Pattern();
    }

    /// <summary>"bare window: 150 frames, median 34.0 ms, longest 35.7 ms, resident 123.4 MiB".</summary>
    public sealed partial record BareLine(double MedianMs, double LongestMs, double ResidentMiB)
    {
        /// <summary>How the bare window's line of its first frame begins.</summary>
        public const string FirstFrame = "The first window frame of the bare window was ready";

        public static BareLine Parse(string line)
        {
            Match m = Pattern().Match(line);
            if (!m.Success)
                throw new ReportInputException($"not a bare window line: \"{line}\"");
            return new BareLine(N(m, 1), N(m, 2), N(m, 3));
        }

        /// <summary>
        /// Here too the frame count stays uncaptured, so the groups run median, longest, resident,
        /// in the order of the record's parameters.
        /// </summary>
        [GeneratedRegex(@"bare window: \d+ frames, median (\d+\.\d) ms, longest (\d+\.\d) ms, resident (\d+\.\d) MiB")]
        private static partial Regex Pattern();
    }
}
