/*
 * Turns counted chart data into one English sentence per chart. Each reading first answers an
 * empty list, or one whose counts add up to zero, with a fixed sentence, so the picks and
 * divisions after it have data to work on. The rest is built through F, with Count, Percent and
 * Median supplying the pieces. Several readings take the first or last item as an extreme without
 * sorting, so callers must pass those lists in ascending order.
 */
using System.Globalization;

namespace SnakeRunner.Report;

/// <summary>The one-line reading under each chart: what a level designer would say first on seeing it.</summary>
public static class ReportReadings
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string PlayersAndSessions(IReadOnlyList<ActivityBucket> buckets)
    {
        if (buckets.Count == 0)
            return "No events yet.";
        ActivityBucket busiest = buckets.MaxBy(b => b.Players);
        int sessions = buckets.Sum(b => b.Sessions);
        return F($"{Count(sessions, "session")} over {Count(buckets.Count, "time step")}; the busiest, {busiest.Label}, saw {Count(busiest.Players, "player")}.");
    }

    public static string Funnel(IReadOnlyList<FunnelStep> steps)
    {
        if (steps.Count == 0)
            return "No level was started.";
        // The order of the list carries the meaning here: the last step is reported as the
        // furthest level reached, without comparing level numbers.
        FunnelStep first = steps[0], last = steps[^1];
        return F($"{first.Players} players started level {first.Level}; {last.Players} ({Percent(last.Players, first.Players)}) reached level {last.Level}, the furthest anyone got.");
    }

    public static string WinRateAndTime(IReadOnlyList<LevelOutcome> outcomes)
    {
        if (outcomes.Count == 0)
            return "No level has ended.";
        LevelOutcome hardest = outcomes.MinBy(o => o.WinRate);
        int ends = outcomes.Sum(o => o.Ends), wins = outcomes.Sum(o => o.Wins);
        // Levels without a median winning time are left out; if none remain, the next line avoids
        // Min and Max, which throw on an empty array.
        double[] times = outcomes.Where(o => o.MedianWinSeconds is not null).Select(o => o.MedianWinSeconds!.Value).ToArray();
        string time = times.Length == 0 ? "no level was won" : F($"median winning times run from {times.Min():0.#} s to {times.Max():0.#} s");
        return F($"{wins} of {ends} level ends were wins ({Percent(wins, ends)}); level {hardest.Level} is won least often ({Percent(hardest.Wins, hardest.Ends)} of {hardest.Ends}); {time}.");
    }

    public static string ProgressAtLoss(IReadOnlyList<ValueCount> tenths)
    {
        // Sums the counts rather than testing the list's length, so rows that all hold zero also
        // read as no losses. A row's value is a tenth of the road: 3 reads as 30% to 40%.
        int losses = tenths.Sum(t => t.Count);
        if (losses == 0)
            return "No level was lost.";
        ValueCount most = tenths.MaxBy(t => t.Count);
        return F($"{Count(losses, "level")} ended in a loss; the most, {most.Count}, ended between {most.Value * 10}% and {most.Value * 10 + 10}% of the road.");
    }

    public static string Scores(IReadOnlyList<ValueCount> scores)
    {
        int wins = scores.Sum(s => s.Count);
        if (wins == 0)
            return "No level was won.";
        // Lowest, highest and median all depend on the scores being sorted ascending.
        return F($"{Count(wins, "win")} scored from {scores[0].Value} to {scores[^1].Value}, median {Median(scores)}.");
    }

    public static string Multipliers(IReadOnlyList<ValueCount> multipliers)
    {
        int wins = multipliers.Sum(m => m.Count);
        if (wins == 0)
            return "No win carried a multiplier.";
        ValueCount most = multipliers.MaxBy(m => m.Count);
        return F($"The most common multiplier is x{most.Value} ({most.Count} of {wins} wins); the highest reached is x{multipliers[^1].Value}.");
    }

    public static string FrameRates(IReadOnlyList<DeviceFps> rates)
    {
        if (rates.Count == 0)
            return "No frame rate was reported.";
        var parts = rates.GroupBy(r => r.Device).Select(g =>
        {
            // Sorted here because Median walks the values in order and the grouped rows may come
            // in any.
            var counts = g.Select(r => new ValueCount(r.Fps, r.Count)).OrderBy(v => v.Value).ToList();
            int n = counts.Sum(c => c.Count);
            int low = counts.Where(c => c.Value < 25).Sum(c => c.Count);
            return F($"{g.Key}: median {Median(counts)} fps over {n} reports, {Percent(low, n)} below 25 fps");
        });
        return string.Join("; ", parts) + ".";
    }

    public static string AdsPerSession(IReadOnlyList<ValueCount> ads)
    {
        int sessions = ads.Sum(a => a.Count);
        if (sessions == 0)
            return "No session was seen.";
        // Each row says how many sessions saw that many ads: 3 sessions with 0 and 1 with 2 give 2
        // displays over 4 sessions, 0.5 a session.
        int shown = ads.Sum(a => a.Value * a.Count);
        int none = ads.Where(a => a.Value == 0).Sum(a => a.Count);
        return F($"{Count(shown, "ad display")} over {Count(sessions, "session")} ({(double)shown / sessions:0.##} a session); {Count(none, "session")} saw none.");
    }

    /// <summary>The middle value of a counted list sorted by value (the lower middle for an even total).</summary>
    public static int Median(IReadOnlyList<ValueCount> sorted)
    {
        // Stops at the first value whose running count reaches half the total. With 10 and 20
        // counted twice each, seen is 2 of 4 at 10, so 10 is returned; an empty list gives 0.
        int total = sorted.Sum(v => v.Count), seen = 0;
        foreach (ValueCount v in sorted)
        {
            seen += v.Count;
            if (2 * seen >= total)
                return v.Value;
        }
        return 0;
    }

    private static string Count(int n, string thing) => F($"{n} {thing}{(n == 1 ? "" : "s")}");

    /// <summary>
    /// The cast avoids integer division, and the % format multiplies by 100: 1 of 3 gives 33%.
    /// </summary>
    private static string Percent(int part, int whole) => whole == 0 ? "0%" : ((double)part / whole).ToString("0%", Invariant);

    private static string F(FormattableString text) => text.ToString(Invariant);
}
