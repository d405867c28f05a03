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
        FunnelStep first = steps[0], last = steps[^1];
        return F($"{first.Players} players started level {first.Level}; {last.Players} ({Percent(last.Players, first.Players)}) reached level {last.Level}, the furthest anyone got.");
    }

    public static string WinRateAndTime(IReadOnlyList<LevelOutcome> outcomes)
    {
        if (outcomes.Count == 0)
            return "No level has ended.";
        LevelOutcome hardest = outcomes.MinBy(o => o.WinRate);
        int ends = outcomes.Sum(o => o.Ends), wins = outcomes.Sum(o => o.Wins);
        double[] times = outcomes.Where(o => o.MedianWinSeconds is not null).Select(o => o.MedianWinSeconds!.Value).ToArray();
        string time = times.Length == 0 ? "no level was won" : F($"median winning times run from {times.Min():0.#} s to {times.Max():0.#} s");
        return F($"{wins} of {ends} level ends were wins ({Percent(wins, ends)}); level {hardest.Level} is won least often ({Percent(hardest.Wins, hardest.Ends)} of {hardest.Ends}); {time}.");
    }

    public static string ProgressAtLoss(IReadOnlyList<ValueCount> tenths)
    {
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
        int shown = ads.Sum(a => a.Value * a.Count);
        int none = ads.Where(a => a.Value == 0).Sum(a => a.Count);
        return F($"{Count(shown, "ad display")} over {Count(sessions, "session")} ({(double)shown / sessions:0.##} a session); {Count(none, "session")} saw none.");
    }

    public static string Retention(IReadOnlyList<RetentionCohort> cohorts)
    {
        if (cohorts.Count == 0)
            return "No player was seen.";
        string Day(string name, Func<RetentionCohort, int?> back)
        {
            var known = cohorts.Where(c => back(c) is not null).ToArray();
            return known.Length == 0
                ? F($"none is old enough for {name}")
                : F($"{Percent(known.Sum(c => back(c)!.Value), known.Sum(c => c.Installs))} came back on {name}");
        }
        int installs = cohorts.Sum(c => c.Installs);
        return F($"Of {Count(installs, "installation")} over {Count(cohorts.Count, "install day")}, {Day("day 1", c => c.Day1)}, {Day("day 3", c => c.Day3)}, {Day("day 7", c => c.Day7)} (of the install days old enough to tell).");
    }

    public static string SessionsPerPlayer(IReadOnlyList<ValueCount> sessions)
    {
        int players = sessions.Sum(s => s.Count);
        if (players == 0)
            return "No session was seen.";
        int again = sessions.Where(s => s.Value > 1).Sum(s => s.Count);
        return F($"{Count(players, "player")} had {Count(sessions.Sum(s => s.Value * s.Count), "session")}, median {Median(sessions)} a player; {again} ({Percent(again, players)}) came back for more than one.");
    }

    public static string SessionLengths(IReadOnlyList<ValueCount> minutes)
    {
        int sessions = minutes.Sum(m => m.Count);
        if (sessions == 0)
            return "No session was seen.";
        return F($"{Count(sessions, "session")}: the median lasted {Median(minutes)} whole minutes, the longest {minutes[^1].Value}.");
    }

    public static string TriesPerLevel(IReadOnlyList<LevelTries> levels)
    {
        if (levels.Count == 0)
            return "No level has ended.";
        LevelTries hardest = levels.MinBy(l => l.FirstTryWinRate);
        LevelTries most = levels.MaxBy(l => l.AttemptsPerPlayer);
        return F($"Level {hardest.Level} is won on the first try least often ({hardest.FirstTryWins} of {Count(hardest.Players, "player")}, {Percent(hardest.FirstTryWins, hardest.Players)}); level {most.Level} takes the most attempts, {most.AttemptsPerPlayer:0.##} a player.");
    }

    public static string LastLevelReached(IReadOnlyList<ValueCount> levels)
    {
        if (levels.Count == 0)
            return "No level was started.";
        ValueCount most = levels.MaxBy(l => l.Count);
        return F($"The most players, {most.Count}, got no further than level {most.Value}; the furthest anyone got is level {levels[^1].Value} ({Count(levels[^1].Count, "player")}).");
    }

    /// <summary>The middle value of a counted list sorted by value (the lower middle for an even total).</summary>
    public static int Median(IReadOnlyList<ValueCount> sorted)
    {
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

    private static string Percent(int part, int whole) => whole == 0 ? "0%" : ((double)part / whole).ToString("0%", Invariant);

    private static string F(FormattableString text) => text.ToString(Invariant);
}
