using System.Data.Common;
using System.Globalization;

namespace SnakeRunner.Report;

/// <summary>
/// Every figure of the analytics report, each computed by one SQL query over the collector's store,
/// kept here together so that they are read, tested and changed in one place. Each query is written
/// once and runs on SQLite and PostgreSQL alike, the JSON reading and time labels said by the dialect.
/// </summary>
public sealed class ReportQueries
{
    private const long DayMillis = 24L * 3600 * 1000;

    /// <summary>Seconds before which the time buckets are minutes, then hours, then days.</summary>
    private const long HourSpanMillis = 3L * 3600 * 1000;
    private const long DaySpanMillis = 3L * DayMillis;

    private readonly DbConnection _db;
    private readonly ReportValues _v;
    private readonly SqlDialect _sql;

    public ReportQueries(DbConnection db)
    {
        _db = db;
        _sql = db is Npgsql.NpgsqlConnection ? SqlDialect.Postgres : SqlDialect.Sqlite;
        _v = new ReportValues(_sql);
    }

    public StoreTotals Totals()
    {
        const string sql = """
            SELECT count(*),
                   count(DISTINCT installation_id),
                   count(*) FILTER (WHERE event_type = 'application_start'),
                   count(*) FILTER (WHERE event_type = 'start_level'),
                   count(*) FILTER (WHERE event_type = 'end_level'),
                   (SELECT coalesce(sum(repeats), 0) FROM batches),
                   min(event_time), max(event_time)
            FROM events
            """;
        using DbDataReader r = Query(sql);
        r.Read();
        return new StoreTotals(Int(r, 0), Int(r, 1), Int(r, 2), Int(r, 3), Int(r, 4), Int(r, 5),
            r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7));
    }

    /// <summary>Distinct players with any event, and application starts, per stretch of time.</summary>
    public List<ActivityBucket> PlayersAndSessionsOverTime()
    {
        long millis;
        using (DbDataReader span = Query("SELECT coalesce(max(local_ts_millis) - min(local_ts_millis), 0) FROM events"))
        {
            span.Read();
            millis = Convert.ToInt64(span.GetValue(0), CultureInfo.InvariantCulture);
        }
        TimeStep step = millis >= DaySpanMillis ? TimeStep.Day : millis >= HourSpanMillis ? TimeStep.Hour : TimeStep.Minute;
        string sql = $"""
            SELECT {_sql.TimeLabel(step, "local_ts_millis")} AS bucket,
                   count(DISTINCT installation_id),
                   count(*) FILTER (WHERE event_type = 'application_start')
            FROM events
            GROUP BY bucket
            ORDER BY bucket
            """;
        var result = new List<ActivityBucket>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new ActivityBucket(r.GetString(0), Int(r, 1), Int(r, 2)));
        return result;
    }

    /// <summary>For each level number, the players who started it at least once.</summary>
    public List<FunnelStep> LevelFunnel()
    {
        string sql = $"""
            SELECT {_sql.Number("document", ReportValues.LevelId)} AS level, count(DISTINCT installation_id)
            FROM events
            WHERE event_type = 'start_level' AND {_v.ValidLevel()}
            GROUP BY level
            ORDER BY level
            """;
        var result = new List<FunnelStep>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new FunnelStep(Int(r, 0), Int(r, 1)));
        return result;
    }

    /// <summary>For each level number, its ends, its wins and the median "level_time" of the wins.</summary>
    public List<LevelOutcome> LevelOutcomes()
    {
        string sql = $"""
            WITH ends AS (
                SELECT {_sql.Number("document", ReportValues.LevelId)} AS level,
                       {_v.True(ReportValues.Win)} AS win,
                       CASE WHEN {_v.ValidSeconds()} THEN {_sql.Number("document", ReportValues.Seconds)} END AS seconds
                FROM events
                WHERE event_type = 'end_level' AND {_v.ValidLevel()} AND {_v.ValidWin()}
            ),
            won AS (
                SELECT level, seconds,
                       row_number() OVER (PARTITION BY level ORDER BY seconds) AS place,
                       count(*) OVER (PARTITION BY level) AS n
                FROM ends
                WHERE win AND seconds IS NOT NULL
            )
            SELECT e.level, count(*), count(*) FILTER (WHERE e.win),
                   (SELECT avg(w.seconds) FROM won w WHERE w.level = e.level AND w.place IN ((w.n + 1) / 2, (w.n + 2) / 2))
            FROM ends e
            WHERE e.level IS NOT NULL
            GROUP BY e.level
            ORDER BY e.level
            """;
        var result = new List<LevelOutcome>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new LevelOutcome(Int(r, 0), Int(r, 1), Int(r, 2), r.IsDBNull(3) ? null : Convert.ToDouble(r.GetValue(3), CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>Lost levels by the tenth of the road they ended in: value 0 is 0-10 %, 9 is 90-100 %.</summary>
    public List<ValueCount> ProgressAtLoss() =>
        Tally(_sql.FloorWithin(_sql.Number("document", ReportValues.Progress) + " * 10", 0, 9),
            $"event_type = 'end_level' AND {_v.False(ReportValues.Win)} AND {_v.ValidProgress()}");

    /// <summary>The scores that won levels, after the final multiplier.</summary>
    public List<ValueCount> WinningScores() =>
        Tally(_sql.Number("document", ReportValues.Score), $"event_type = 'level_score_change' AND {_v.ValidScore()}");

    /// <summary>The multipliers the wins were scored with, as the game adds them beside the score change.</summary>
    public List<ValueCount> WinMultipliers() =>
        Tally(_sql.Number("extra_fields", ReportValues.Multiplier), $"event_type = 'level_score_change' AND {_v.ValidMultiplier()}");

    /// <summary>Frame rates reported at level starts and ends, by the device model of the batch they came in.</summary>
    public List<DeviceFps> FrameRateByDevice()
    {
        string sql = $"""
            SELECT coalesce(b.device_type, 'unknown') AS device, CAST(round({_sql.Number("e.document", ReportValues.Fps)}) AS INTEGER) AS fps, count(*)
            FROM events e JOIN batches b ON b.batch_id = e.batch_id
            WHERE e.event_type IN ('start_level', 'end_level') AND {_v.ValidFps("e.document")}
            GROUP BY device, fps
            ORDER BY device, fps
            """;
        var result = new List<DeviceFps>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new DeviceFps(r.GetString(0), Int(r, 1), Int(r, 2)));
        return result;
    }

    /// <summary>Values the figures skipped for being of the wrong kind or out of range, by field, those with none left out.</summary>
    public List<(string Field, int Count)> SkippedValues()
    {
        string sql = $"""
            SELECT
                count(*) FILTER (WHERE event_type IN ('start_level', 'end_level') AND NOT {_v.ValidLevel()}),
                count(*) FILTER (WHERE event_type = 'end_level' AND NOT {_v.ValidWin()}),
                count(*) FILTER (WHERE event_type = 'end_level' AND {_v.False(ReportValues.Win)} AND NOT {_v.ValidProgress()}),
                count(*) FILTER (WHERE event_type = 'end_level' AND {_v.True(ReportValues.Win)} AND NOT {_v.ValidSeconds()}),
                count(*) FILTER (WHERE event_type = 'level_score_change' AND NOT {_v.ValidScore()}),
                count(*) FILTER (WHERE event_type = 'level_score_change' AND {_v.Present(ReportValues.Multiplier, "extra_fields")} AND NOT {_v.ValidMultiplier()}),
                count(*) FILTER (WHERE event_type IN ('start_level', 'end_level') AND {_v.Present(ReportValues.Fps)} AND NOT {_v.ValidFps()})
            FROM events
            """;
        string[] fields = [ReportValues.LevelId, ReportValues.Win, ReportValues.Progress, ReportValues.Seconds, ReportValues.Score, ReportValues.Multiplier, ReportValues.Fps];
        using DbDataReader r = Query(sql);
        r.Read();
        return [.. fields.Select((f, i) => (f, Int(r, i))).Where(p => p.Item2 > 0)];
    }

    /// <summary>
    /// Sessions by the number of ad displays in them. A session is one application start of one
    /// installation and lasts until that installation's next start.
    /// </summary>
    public List<ValueCount> AdDisplaysPerSession() => Counts($"""
        WITH {Sessions},
        per_session AS (
            SELECT count(*) FILTER (WHERE a.event_type = 'simulate_ad_display') AS ads
            FROM {SessionEvents}
        )
        SELECT ads, count(*) FROM per_session GROUP BY ads ORDER BY ads
        """);

    /// <summary>
    /// For each install day (the UTC day of an installation's first event), its installations and
    /// how many of them came back (any event) on the first, third and seventh day after; a day the
    /// store's events have not reached yet is none rather than 0.
    /// </summary>
    public List<RetentionCohort> Retention()
    {
        string sql = $"""
            WITH days AS (
                SELECT installation_id, local_ts_millis / {DayMillis} AS day FROM events GROUP BY installation_id, local_ts_millis / {DayMillis}
            ),
            installs AS (
                SELECT installation_id, min(day) AS first FROM days GROUP BY installation_id
            )
            SELECT i.first, count(*), count(d1.day), count(d3.day), count(d7.day), (SELECT max(day) FROM days)
            FROM installs i
            LEFT JOIN days d1 ON d1.installation_id = i.installation_id AND d1.day = i.first + 1
            LEFT JOIN days d3 ON d3.installation_id = i.installation_id AND d3.day = i.first + 3
            LEFT JOIN days d7 ON d7.installation_id = i.installation_id AND d7.day = i.first + 7
            GROUP BY i.first
            ORDER BY i.first
            """;
        var result = new List<RetentionCohort>();
        using DbDataReader r = Query(sql);
        while (r.Read())
        {
            long first = Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), last = Convert.ToInt64(r.GetValue(5), CultureInfo.InvariantCulture);
            int? Back(int column, int after) => first + after <= last ? Int(r, column) : null;
            string day = DateTime.UnixEpoch.AddDays(first).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            result.Add(new RetentionCohort(day, Int(r, 1), Back(2, 1), Back(3, 3), Back(4, 7)));
        }
        return result;
    }

    /// <summary>Players by the number of sessions (application starts) they had.</summary>
    public List<ValueCount> SessionsPerPlayer() => Counts("""
        SELECT sessions, count(*)
        FROM (SELECT installation_id, count(*) AS sessions FROM events WHERE event_type = 'application_start' GROUP BY installation_id) p
        GROUP BY sessions
        ORDER BY sessions
        """);

    /// <summary>
    /// Sessions by their length in whole minutes, from the application start to the session's last
    /// event; the game's "app_ids" is sent as it launches, just before the next start, so it ends none.
    /// A session with no event of its own (the next start came in the same millisecond) lasted no time.
    /// </summary>
    public List<ValueCount> SessionLengths() => Counts($"""
        WITH {Sessions},
        lengths AS (
            SELECT coalesce(max(a.local_ts_millis) FILTER (WHERE a.event_type <> 'app_ids'), s.start) - s.start AS millis
            FROM {SessionEvents}
        )
        SELECT millis / 60000 AS minutes, count(*) FROM lengths GROUP BY millis / 60000 ORDER BY minutes
        """);

    /// <summary>For each level number, the players who ended it, their attempts (ends) and how many won it the first time they ended it.</summary>
    public List<LevelTries> TriesPerLevel()
    {
        string level = _sql.Number("document", ReportValues.LevelId);
        string sql = $"""
            WITH ends AS (
                SELECT installation_id, {level} AS level, {_v.True(ReportValues.Win)} AS win,
                       row_number() OVER (PARTITION BY installation_id, {level} ORDER BY local_ts_millis) AS try
                FROM events
                WHERE event_type = 'end_level' AND {_v.ValidLevel()} AND {_v.ValidWin()}
            )
            SELECT level, count(DISTINCT installation_id), count(*), count(*) FILTER (WHERE try = 1 AND win)
            FROM ends
            GROUP BY level
            ORDER BY level
            """;
        var result = new List<LevelTries>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new LevelTries(Int(r, 0), Int(r, 1), Int(r, 2), Int(r, 3)));
        return result;
    }

    /// <summary>Players by the highest level number they started: where each one stopped, so far.</summary>
    public List<ValueCount> LastLevelReached() => Counts($"""
        SELECT level, count(*)
        FROM (SELECT installation_id, max({_sql.Number("document", ReportValues.LevelId)}) AS level
              FROM events
              WHERE event_type = 'start_level' AND {_v.ValidLevel()}
              GROUP BY installation_id) p
        GROUP BY level
        ORDER BY level
        """);

    /// <summary>One row per application start, numbered within its installation, with the installation's next start, which ends the session.</summary>
    private const string Sessions = """
        sessions AS (
            SELECT installation_id, local_ts_millis AS start,
                   row_number() OVER (PARTITION BY installation_id ORDER BY local_ts_millis) AS number,
                   lead(local_ts_millis) OVER (PARTITION BY installation_id ORDER BY local_ts_millis) AS next
            FROM events
            WHERE event_type = 'application_start'
        )
        """;

    /// <summary>
    /// Each session with the events of its installation from its start until the next, one group per
    /// session (a session with none still has its row). Joined on the installation, so each session
    /// reads its own player's events rather than every later event of a type.
    /// </summary>
    private const string SessionEvents = """
        sessions s LEFT JOIN events a
            ON a.installation_id = s.installation_id AND a.local_ts_millis >= s.start AND (s.next IS NULL OR a.local_ts_millis < s.next)
        GROUP BY s.installation_id, s.number, s.start
        """;

    private static int Int(DbDataReader r, int column) => Convert.ToInt32(r.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>The events that meet <paramref name="where"/>, counted by the value of <paramref name="value"/>, in its order.</summary>
    private List<ValueCount> Tally(string value, string where) => Counts($"""
        SELECT {value} AS counted, count(*)
        FROM events
        WHERE {where}
        GROUP BY counted
        ORDER BY counted
        """);

    private List<ValueCount> Counts(string sql)
    {
        var result = new List<ValueCount>();
        using DbDataReader r = Query(sql);
        while (r.Read())
            result.Add(new ValueCount(Int(r, 0), Int(r, 1)));
        return result;
    }

    private DbDataReader Query(string sql)
    {
        // The reader runs the command's statement; it goes with the reader, so the command is not disposed here.
        DbCommand command = _db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteReader();
    }
}
