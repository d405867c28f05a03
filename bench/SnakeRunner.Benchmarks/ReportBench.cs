/*
 * Measures how report time scales with stored events. Run creates a database in a temporary
 * directory, has Fill insert the requested number of rows, then times two passes over that same
 * file: the queries by themselves, and the complete page written from the database path. One
 * stopwatch serves the three phases and is restarted between them, so each elapsed value must be
 * read before the next restart. The random generator has a fixed seed, so equal event counts
 * produce equal input.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using SnakeRunner.Report;
using SnakeRunner.Testing;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The report over a large store: fills one with game-shaped sessions (a start, levels started,
/// scored and ended, ads), then times the report's SQL alone and the whole page, and prints both
/// with the page's size and the process's peak memory.
/// Run: <c>dotnet SnakeRunner.Benchmarks.dll report-bench [--events N]</c> (default 1,000,000).
/// </summary>
public static class ReportBench
{
    public const string Command = "report-bench";

    /// <summary>Events of one sample session: a start, four levels of start, score and end, three ads.</summary>
    private const int EventsPerSession = 16;

    public static int Run(string[] args)
    {
        int events = 1_000_000;
        // The count is parsed as a plain integer, so "250000" is accepted while "250,000", zero
        // and negative numbers fall to the usage text and exit code 2. Only the bare command keeps
        // the default.
        if (args is [_, "--events", var n] && int.TryParse(n, CultureInfo.InvariantCulture, out int count) && count > 0)
            events = count;
        else if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: report-bench [--events N]");
            return 2;
        }
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        var clock = Stopwatch.StartNew();
        Fill(db, events);
        Console.WriteLine($"filled {events:N0} events in {clock.Elapsed.TotalSeconds:F1} s");

        // The time for the SQL includes opening the read-only connection and closing it, because
        // the clock is read after the using block ends.
        clock.Restart();
        using (SqliteConnection connection = EventDatabase.Open(db, readOnly: true))
        {
            var queries = new ReportQueries(connection);
            queries.Totals();
            queries.SkippedValues();
            queries.PlayersAndSessionsOverTime();
            queries.LevelFunnel();
            queries.LevelOutcomes();
            queries.ProgressAtLoss();
            queries.WinningScores();
            queries.WinMultipliers();
            queries.FrameRateByDevice();
            queries.AdDisplaysPerSession();
            queries.Retention();
            queries.SessionsPerPlayer();
            queries.SessionLengths();
            queries.TriesPerLevel();
            queries.LastLevelReached();
        }
        TimeSpan sql = clock.Elapsed;

        string page = Path.Combine(dir.Path, "report.html");
        clock.Restart();
        AnalyticsReport.Write(db, page);
        TimeSpan whole = clock.Elapsed;
        // The ratio shows what the page costs beyond its queries: 2 s of SQL and 3 s for the whole
        // print 1.50x. The peak memory is that of the process since it started, so the fill counts
        // towards it as well.
        Console.WriteLine(FormattableString.Invariant(
            $"{events:N0} events: the SQL alone {sql.TotalSeconds:F1} s, the whole page {whole.TotalSeconds:F1} s ({whole / sql:F2}x), page {new FileInfo(page).Length / 1024} KB, peak memory {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB"));
        return 0;
    }

    /// <summary>
    /// The inserts share a single transaction, which spares a commit per row. Leaving before the
    /// Commit at the end would roll everything back and leave no rows.
    /// </summary>
    private static void Fill(string db, int events)
    {
        using SqliteConnection connection = EventDatabase.Open(db);
        using SqliteTransaction transaction = connection.BeginTransaction();
        // This parent row has to come first: every event below names batch 1, and the events table
        // has a foreign key to its batch.
        using (SqliteCommand batch = connection.CreateCommand())
        {
            batch.Transaction = transaction;
            batch.CommandText = "INSERT INTO batches (batch_id, received_at, device_type, event_count, repeats) VALUES (1, '', 'phone', 0, 0)";
            batch.ExecuteNonQuery();
        }
        using SqliteCommand insert = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that is not tied to the connection's
        // open transaction.
        insert.Transaction = transaction;
        insert.CommandText = "INSERT OR IGNORE INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value, extra_fields) VALUES (1, $i, $t, '', $ts, '', $v, $x)";
        // The parameters are created once and only their values change per row, so the same
        // command serves the entire fill.
        SqliteParameter installation = insert.Parameters.Add("$i", SqliteType.Text);
        SqliteParameter type = insert.Parameters.Add("$t", SqliteType.Text);
        SqliteParameter ts = insert.Parameters.Add("$ts", SqliteType.Integer);
        SqliteParameter value = insert.Parameters.Add("$v", SqliteType.Text);
        SqliteParameter extra = insert.Parameters.Add("$x", SqliteType.Text);
        var random = new Random(5);
        long start = new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The loop is bounded by rows stored, not sessions: 100 events take six full sessions (96
        // rows) and the first four events of a seventh.
        for (int written = 0, session = 0; written < events; session++)
        {
            // Gives each player about three sessions: 1,000,000 events make 62,500 sessions over
            // 20,833 players. Below 48 events the division yields 0, and Max keeps the modulus at
            // 1.
            string player = "player-" + (session % Math.Max(1, events / EventsPerSession / 3));
            // A session begins at a random whole second within 14 days of the start; Add then
            // moves t on by one millisecond per event, which keeps a session's events in order.
            long t = start + (long)random.Next(0, 14 * 24 * 3600) * 1000;
            void Add(string eventType, string json, string? extras = null)
            {
                if (written >= events)
                    return;
                (installation.Value, type.Value, ts.Value, value.Value, extra.Value) = (player, eventType, t++, json, (object?)extras ?? DBNull.Value);
                // An insert skipped by OR IGNORE returns 0, so only rows really stored count
                // towards the target.
                written += insert.ExecuteNonQuery();
            }
            Add("application_start", "{\"played_games\":1}");
            for (int level = 1; level <= 4; level++)
            {
                // One frame rate from 20 to 60 is drawn per level and reported by both its start
                // and its end event. The next draw makes about two levels in three a win.
                int fps = random.Next(20, 61);
                bool win = random.Next(3) > 0;
                Add("start_level", $"{{\"levelId\":{level},\"fps\":{fps}}}");
                Add("level_score_change", $"{{\"levelId\":{level},\"level_score\":{random.Next(0, 200)}}}", $"{{\"level_multiplier\":{random.Next(1, 8)}}}");
                // Formatted with the invariant culture because the progress has a fraction, and a
                // decimal comma would break the JSON.
                Add("end_level", string.Create(CultureInfo.InvariantCulture, $"{{\"levelId\":{level},\"win\":{(win ? "true" : "false")},\"level_progress\":{random.NextDouble():F3},\"level_time\":{random.Next(20, 90)},\"fps\":{fps}}}"));
            }
            for (int ad = 0; ad < 3; ad++)
                Add("simulate_ad_display", "");
        }
        transaction.Commit();
    }
}
