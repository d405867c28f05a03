using System.Net;
using KPL.GameEventProto;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using SnakeRunner.Report;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Report;

/// <summary>The report's figures where they are easiest to get wrong: runs left unfinished, sessions interleaved, the ends of the scales.</summary>
public sealed class ReportEdgeTests
{
    private static string Page(params Event[] events)
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        using (var store = new SqliteEventStore(db))
            store.Store(Parse(events), new BatchOrigin("d", "1.0.0", null));
        string page = Path.Combine(dir.Path, "report.html");
        AnalyticsReport.Write(db, page);
        return WebUtility.HtmlDecode(File.ReadAllText(page));
    }

    /// <summary>
    /// Three players whose sessions interleave in time. P1 starts level 1 and never ends it. P2 and P3
    /// start at once; P2 comes back for a second session while P3 still plays its first. Losses at
    /// 100 %, at exactly 10 % and just under it; frame rates at 24 and 25, either side of the low
    /// mark; multipliers x2, x2 and x7 in one run. Every reading on the page says so.
    /// </summary>
    [Fact]
    public void Every_reading_on_the_page_holds_for_unfinished_runs_interleaved_sessions_and_the_ends_of_each_scale()
    {
        long t = Millis(Day1);
        string html = Page(
            Make("P1", "application_start", t, AppStart()),
            Make("P1", "start_level", t + 1_000, Start(1, 25)),
            Make("P2", "application_start", t + 2_000, AppStart()),
            Make("P3", "application_start", t + 3_000, AppStart()),
            Make("P2", "simulate_ad_display", t + 4_000, ""),
            Make("P3", "simulate_ad_display", t + 5_000, ""),
            Make("P2", "start_level", t + 6_000, Start(1, 24)),
            Make("P2", "end_level", t + 7_000, End(1, false, 1f, 1f, 24)),
            Make("P3", "start_level", t + 8_000, Start(1, 25)),
            Make("P3", "end_level", t + 9_000, End(1, false, 0.1f, 1f, 25)),
            Make("P2", "application_start", t + 10_000, AppStart()),
            Make("P3", "simulate_ad_display", t + 11_000, ""),
            Make("P3", "start_level", t + 12_000, Start(1, 25)),
            Make("P3", "end_level", t + 13_000, End(1, false, 0.0999f, 1f, 25)),
            Make("P2", "start_level", t + 14_000, Start(2, 25)),
            Make("P2", "level_score_change", t + 20_000, Score(2, 10), "level_multiplier", 2),
            Make("P2", "end_level", t + 20_001, End(2, true, 1f, 6f, 25)),
            Make("P2", "start_level", t + 21_000, Start(3, 25)),
            Make("P2", "level_score_change", t + 31_000, Score(3, 20), "level_multiplier", 2),
            Make("P2", "end_level", t + 31_001, End(3, true, 1f, 10f, 25)),
            Make("P2", "start_level", t + 32_000, Start(4, 25)),
            Make("P2", "level_score_change", t + 46_000, Score(4, 70), "level_multiplier", 7),
            Make("P2", "end_level", t + 46_001, End(4, true, 1f, 14f, 25)));

        Assert.Contains("<p>4 sessions over 1 time step; the busiest, 2026-12-01 10:00, saw 3 players.</p>", html);
        Assert.Contains("<p>3 players started level 1; 1 (33%) reached level 4, the furthest anyone got.</p>", html);
        Assert.Contains("<p>3 of 6 level ends were wins (50%); level 1 is won least often (0% of 3); median winning times run from 6 s to 14 s.</p>", html);
        // 100 % is the last tenth; exactly 10 % starts the second; just under it stays in the first.
        Assert.Contains("<p>3 levels ended in a loss; the most, 1, ended between 0% and 10% of the road.</p>", html);
        Assert.Contains("<p>3 wins scored from 10 to 70, median 20.</p>", html);
        Assert.Contains("<p>The most common multiplier is x2 (2 of 3 wins); the highest reached is x7.</p>", html);
        // 25 fps is not below 25: only the two reports at 24 are.
        Assert.Contains("<p>d: median 25 fps over 13 reports, 15% below 25 fps.</p>", html);
        // P3's first session holds two ads though P2's second began between them.
        Assert.Contains("<p>3 ad displays over 4 sessions (0.75 a session); 2 sessions saw none.</p>", html);
    }

    /// <summary>Losses by tenth of the road at each boundary: 0, just under 10 %, 10 %, 90 %, 100 %.</summary>
    [Fact]
    public void A_loss_falls_in_the_tenth_its_progress_starts_and_100_percent_in_the_last()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        float[] progress = [0f, 0.0999f, 0.1f, 0.9f, 1f];
        using (var store = new SqliteEventStore(db))
            store.Store(Parse(progress.Select((p, i) => Make("P", "end_level", 1000 + i, End(1, false, p, 1f, 30))).ToArray()), BatchOrigin.Unknown);
        using SqliteConnection connection = EventDatabase.Open(db, readOnly: true);
        Assert.Equal([new ValueCount(0, 2), new ValueCount(1, 1), new ValueCount(9, 2)], new ReportQueries(connection).ProgressAtLoss());
    }

    /// <summary>A first try is the first end of that level by that player, not their first end of any level.</summary>
    [Fact]
    public void A_first_try_win_counts_per_level_even_after_ends_of_other_levels()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        using (var store = new SqliteEventStore(db))
        {
            store.Store(Parse(Make("P", "end_level", 1000, End(1, false, 0.5f, 1f, 30)), Make("P", "end_level", 2000, End(1, true, 1f, 1f, 30)),
                Make("P", "end_level", 3000, End(2, true, 1f, 1f, 30)), Make("P", "end_level", 4000, End(2, false, 0.5f, 1f, 30))), BatchOrigin.Unknown);
        }
        using SqliteConnection connection = EventDatabase.Open(db, readOnly: true);
        Assert.Equal([new LevelTries(1, 1, 2, 0), new LevelTries(2, 1, 2, 1)], new ReportQueries(connection).TriesPerLevel());
    }

    [Fact]
    public void The_session_length_reading_names_the_median_and_the_longest()
    {
        Assert.Equal("3 sessions: the median lasted 2 whole minutes, the longest 9.",
            ReportReadings.SessionLengths([new ValueCount(0, 1), new ValueCount(2, 1), new ValueCount(9, 1)]));
    }

    /// <summary>
    /// The time steps of the activity chart: minutes under three hours of data, hours from three
    /// hours, days from three days. Events a minute and an hour after the first tell the steps apart.
    /// </summary>
    [Theory]
    [InlineData(3L * 3600 * 1000 - 1, "2026-12-01 10:00|2026-12-01 10:01|2026-12-01 11:00|2026-12-01 12:59")]
    [InlineData(3L * 3600 * 1000, "2026-12-01 10:00|2026-12-01 11:00|2026-12-01 13:00")]
    [InlineData(3L * 24 * 3600 * 1000 - 1, "2026-12-01 10:00|2026-12-01 11:00|2026-12-04 09:00")]
    [InlineData(3L * 24 * 3600 * 1000, "2026-12-01|2026-12-04")]
    public void The_activity_chart_steps_by_minute_hour_or_day_from_each_threshold(long span, string labels)
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        long t = Millis(Day1);
        using (var store = new SqliteEventStore(db))
        {
            store.Store(Parse(Make("P", "application_start", t, AppStart()), Make("P", "simulate_ad_display", t + 61_000, ""),
                Make("P", "simulate_ad_display", t + 3_600_000, ""), Make("P", "application_start", t + span, AppStart())), BatchOrigin.Unknown);
        }
        using SqliteConnection connection = EventDatabase.Open(db, readOnly: true);
        Assert.Equal(labels.Split('|'), new ReportQueries(connection).PlayersAndSessionsOverTime().Select(b => b.Label));
    }
}
