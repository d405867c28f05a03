using System.Buffers.Binary;
using System.Text.RegularExpressions;
using KPL.GameEventProto;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using SnakeRunner.Game;
using SnakeRunner.Report;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Report;

/// <summary>Each figure of the report, computed from a small store of known events, and the page they make.</summary>
[Collection(Postgres.PostgresCollection.Name)]
public sealed class ReportQueriesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly PostgresServer _server;
    private readonly string _file;

    /// <summary>
    /// Two players. A, on a "phoneA": a first session (level 1 won in 40 s with 12 at x4 and an ad;
    /// level 2 lost at 45 %), a second one a day later, launched with an app_ids (level 2 won in 50 s with 30 at x2, two ads).
    /// B, on a "phoneB", in one session with A's first: level 1 lost at 5 %, then won in 60 s with 6 at x2.
    /// One of A's batches arrives twice.
    /// </summary>
    public ReportQueriesTests(PostgresServer server)
    {
        _server = server;
        _file = Path.Combine(_dir.Path, "events.db");
        using var store = new SqliteEventStore(_file);
        Fill(store);
    }

    private static void Fill(IEventStore store)
    {
        long a1 = Millis(Day1), a2 = Millis(Day1.AddDays(1)), b = Millis(Day1.AddMinutes(20));
        var phoneA = new BatchOrigin("phoneA", "1.0.0", null);
        var phoneB = new BatchOrigin("phoneB", "1.0.0", null);
        Event[] firstOfA =
        {
            Make("A", "application_start", a1, AppStart()),
            Make("A", "start_level", a1 + 1000, Start(1, 30)),
            Make("A", "level_score_change", a1 + 41_000, Score(1, 12), WinMultiplierField.FieldName, 4),
            Make("A", "end_level", a1 + 41_001, End(1, true, 1f, 40f, 30)),
            Make("A", "simulate_ad_display", a1 + 41_002, ""),
            Make("A", "start_level", a1 + 50_000, Start(2, 28)),
            Make("A", "end_level", a1 + 70_000, End(2, false, 0.45f, 20f, 28)),
        };
        store.Store(Parse(firstOfA), phoneA);
        store.Store(Parse(firstOfA), phoneA);
        store.Store(Parse(
            Make("A", "app_ids", a2 - 1, "{\"app_key\":\"k\",\"bundle\":\"b\",\"event_sdk_version\":\"0.02.05\"}"),
            Make("A", "application_start", a2, AppStart()),
            Make("A", "start_level", a2 + 1000, Start(2, 30)),
            Make("A", "level_score_change", a2 + 51_000, Score(2, 30), WinMultiplierField.FieldName, 2),
            Make("A", "end_level", a2 + 51_001, End(2, true, 1f, 50f, 30)),
            Make("A", "simulate_ad_display", a2 + 51_002, ""),
            Make("A", "simulate_ad_display", a2 + 90_000, "")), phoneA);
        store.Store(Parse(
            Make("B", "app_ids", b - 1, "{\"app_key\":\"k\",\"bundle\":\"b\",\"event_sdk_version\":\"0.02.05\"}"),
            Make("B", "application_start", b, AppStart()),
            Make("B", "start_level", b + 1000, Start(1, 20)),
            Make("B", "end_level", b + 6000, End(1, false, 0.05f, 5f, 20)),
            Make("B", "start_level", b + 7000, Start(1, 22)),
            Make("B", "level_score_change", b + 67_000, Score(1, 6), WinMultiplierField.FieldName, 2),
            Make("B", "end_level", b + 67_001, End(1, true, 1f, 60f, 22))), phoneB);
    }

    public void Dispose() => _dir.Dispose();

    private string Known(string kind) => kind == StoreKind.Sqlite ? _file : StoreKind.Make(kind, _dir, _server, Fill);

    private static ValueCount[] Counts(params (int Value, int Count)[] pairs) => pairs.Select(p => new ValueCount(p.Value, p.Count)).ToArray();

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public void Each_figure_matches_the_known_events(string kind)
    {
        string db = Known(kind);
        T With<T>(Func<ReportQueries, T> figure) => StoreKind.Read(db, figure);
        Assert.Equal(new StoreTotals(21, 2, 3, 5, 5, 7, "2026-12-01T10:00:00.000Z", "2026-12-02T10:01:30.000Z"), With(q => q.Totals()));
        // A span of a day: hourly buckets.
        Assert.Equal(new[] { new ActivityBucket("2026-12-01 10:00", 2, 2), new ActivityBucket("2026-12-02 09:00", 1, 0), new ActivityBucket("2026-12-02 10:00", 1, 1) }, With(q => q.PlayersAndSessionsOverTime()));
        Assert.Equal(new[] { new FunnelStep(1, 2), new FunnelStep(2, 1) }, With(q => q.LevelFunnel()));
        Assert.Equal(new[] { new LevelOutcome(1, 3, 2, 50.0), new LevelOutcome(2, 2, 1, 50.0) }, With(q => q.LevelOutcomes()));
        Assert.Equal(Counts((0, 1), (4, 1)), With(q => q.ProgressAtLoss()));
        Assert.Equal(Counts((6, 1), (12, 1), (30, 1)), With(q => q.WinningScores()));
        Assert.Equal(Counts((2, 2), (4, 1)), With(q => q.WinMultipliers()));
        Assert.Equal(new[] { new DeviceFps("phoneA", 28, 2), new DeviceFps("phoneA", 30, 4), new DeviceFps("phoneB", 20, 2), new DeviceFps("phoneB", 22, 2) }, With(q => q.FrameRateByDevice()));
        Assert.Equal(Counts((0, 1), (1, 1), (2, 1)), With(q => q.AdDisplaysPerSession()));
        Assert.Empty(With(q => q.SkippedValues()));
        // Both installed on the 1st; A came back the next day; the store has not reached day 3 or 7.
        Assert.Equal(new[] { new RetentionCohort("2026-12-01", 2, 1, null, null) }, With(q => q.Retention()));
        Assert.Equal(Counts((1, 1), (2, 1)), With(q => q.SessionsPerPlayer()));
        // 70 s, 90 s and 67 s; B's app_ids before its first start belongs to no session, and A's second launch's one ends no session.
        Assert.Equal(Counts((1, 3)), With(q => q.SessionLengths()));
        // Level 1: A won at once, B lost first; level 2: A lost first.
        Assert.Equal(new[] { new LevelTries(1, 2, 3, 1), new LevelTries(2, 1, 2, 0) }, With(q => q.TriesPerLevel()));
        Assert.Equal(Counts((1, 1), (2, 1)), With(q => q.LastLevelReached()));
    }

    /// <summary>
    /// Retention counts a player back on exactly the 1st, 3rd or 7th UTC day after the day of their
    /// first event: a second event late on the install day or one on the 8th day is no return, and a
    /// day the store has not reached is unknown, not 0.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public void Retention_counts_returns_on_exactly_the_first_third_and_seventh_day(string kind)
    {
        static long At(int day, int minutes = 0) => Millis(Day1.AddDays(day).AddMinutes(minutes));
        (string Player, long At)[] starts =
        [
            ("P1", At(0)), ("P1", At(1)), ("P1", At(3)),
            ("P2", At(0)), ("P2", At(7)),
            ("P3", At(0)), ("P3", At(0, 13 * 60 + 59)), ("P3", At(2)),
            ("P4", At(0)), ("P4", At(8)),
            ("Q1", At(1)), ("Q1", At(2)),
            ("R1", At(6)), ("R1", At(7)),
        ];
        string db = StoreKind.Make(kind, _dir, _server, store =>
            store.Store(Parse(starts.Select(s => Make(s.Player, "application_start", s.At, AppStart())).ToArray()), BatchOrigin.Unknown));
        Assert.Equal(new[]
        {
            new RetentionCohort("2026-12-01", 4, 1, 1, 1),
            new RetentionCohort("2026-12-02", 1, 1, 0, 0),
            new RetentionCohort("2026-12-07", 1, 1, null, null),
        }, StoreKind.Read(db, q => q.Retention()));
    }

    /// <summary>
    /// Two application starts of one player in the same millisecond, each kept by its own event id:
    /// the first ends where the second begins, so it lasted no time rather than breaking the figure.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public void A_session_ended_by_a_start_in_the_same_millisecond_lasted_no_time(string kind)
    {
        long at = Millis(Day1);
        static Event WithId(string type, long millis, string value, string id) => new Event.Builder(type, value)
            .Put("installation_id", "P").Put("local_ts_millis", millis).Put("event_uuid", id).Build();
        string db = StoreKind.Make(kind, _dir, _server, store => store.Store(Parse(
            WithId("application_start", at, AppStart(), "3f2b8c1e-7a4d-4e9b-8c2f-1d6a5b9e0c47"),
            WithId("application_start", at, AppStart(), "9a1c2b3d-4e5f-4a6b-8c7d-0e1f2a3b4c5d"),
            WithId("start_level", at + 70_000, Start(1, 30), "0b1c2d3e-4f5a-4b6c-9d7e-8f9a0b1c2d3e")), BatchOrigin.Unknown));
        Assert.Equal(Counts((0, 1), (1, 1)), StoreKind.Read(db, q => q.SessionLengths()));
    }

    [Theory]
    [InlineData(new[] { 10.0 }, 10.0)]
    [InlineData(new[] { 30.0, 10.0, 20.0 }, 20.0)]
    [InlineData(new[] { 40.0, 10.0, 30.0, 20.0 }, 25.0)]
    public void The_median_winning_time_is_the_middle_one_or_the_mean_of_the_middle_two(double[] seconds, double median)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        using (var store = new SqliteEventStore(file))
        {
            store.Store(Parse(seconds.Select((s, i) => Make("P" + i, "end_level", 1000 + i, End(7, true, 1f, (float)s, 30))).Append(
                Make("L", "end_level", 5000, End(7, false, 0.2f, 1f, 30))).ToArray()), BatchOrigin.Unknown);
        }
        Assert.Equal(new[] { new LevelOutcome(7, seconds.Length + 1, seconds.Length, median) }, StoreKind.Read(file, q => q.LevelOutcomes()));
    }

    [Fact]
    public void A_store_with_no_events_yet_gives_a_page_of_empty_charts_that_say_so()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "empty.db");
        new SqliteEventStore(file).Dispose();
        string page = Path.Combine(dir.Path, "report.html");
        AnalyticsReport.Write(file, page);
        string html = File.ReadAllText(page);
        Assert.Equal(13, Regex.Matches(html, "src=\"data:image/png;base64,").Count);
        Assert.Contains("<p>No level was started.</p>", html);
        Assert.Contains("<p>No session was seen.</p>", html);
    }

    [ChromiumFact]
    public void The_report_of_a_postgres_store_opens_in_a_headless_browser_with_every_chart_drawn()
    {
        string page = Path.Combine(_dir.Path, "postgres-report.html");
        AnalyticsReport.Write(Known(StoreKind.Postgres), page);
        Assert.Equal("13 of 13", Chromium.DrawnCharts(page));
    }

    [Fact]
    public void The_page_is_self_contained_with_one_drawn_chart_and_one_reading_per_figure()
    {
        string html;
        using (SqliteConnection db = EventDatabase.Open(_file, readOnly: true))
            html = AnalyticsReport.Render(new ReportQueries(db), "events.db");

        MatchCollection images = Regex.Matches(html, "<img [^>]*src=\"data:image/png;base64,([^\"]+)\">");
        Assert.Equal(13, images.Count);
        foreach (Match image in images)
        {
            byte[] png = Convert.FromBase64String(image.Groups[1].Value);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Equal((ReportCharts.Width, ReportCharts.Height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
            // A chart with something drawn on it is much larger than a blank frame of the same size.
            Assert.True(png.Length > 8000, $"a chart of only {png.Length} bytes");
        }
        Assert.DoesNotMatch("(src|href)=\"(https?:)?//", html);
        Assert.Equal(13, Regex.Matches(html, "</h2>").Count);
        Assert.Contains("<p>2 players started level 1; 1 (50%) reached level 2, the furthest anyone got.</p>", html);
        Assert.Contains("<p>3 of 5 level ends were wins (60%); level 2 is won least often (50% of 2); median winning times run from 50 s to 50 s.</p>", html);
        Assert.Contains("<p>3 ad displays over 3 sessions (1 a session); 1 session saw none.</p>", html);
        Assert.Contains("<p>Of 2 installations over 1 install day, 50% came back on day 1, none is old enough for day 3, none is old enough for day 7 (of the install days old enough to tell).</p>", html);
        Assert.Contains("<p>Level 2 is won on the first try least often (0 of 1 player, 0%); level 2 takes the most attempts, 2 a player.</p>", html);
        Assert.Contains("<p>2 players had 3 sessions, median 1 a player; 1 (50%) came back for more than one.</p>", html);
        Assert.Contains("<p>The most players, 1, got no further than level 1; the furthest anyone got is level 2 (1 player).</p>", html);
        Assert.Contains("phoneA: median 30 fps over 6 reports, 0% below 25 fps; phoneB: median 20 fps over 4 reports, 100% below 25 fps.", html);
    }
}
