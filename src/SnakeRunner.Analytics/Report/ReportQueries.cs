using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SnakeRunner.Report;

/// <summary>
/// Every figure of the analytics report, each computed by one SQL query over the collector's store,
/// kept here together so that they are read, tested and changed in one place.
/// </summary>
public sealed class ReportQueries
{
    private readonly SqliteConnection _db;

    public ReportQueries(SqliteConnection db) => _db = db;

    /// <summary>Seconds before which the time buckets are minutes, then hours, then days.</summary>
    private const long HourSpanMillis = 3L * 3600 * 1000;
    private const long DaySpanMillis = 3L * 24 * 3600 * 1000;

    public StoreTotals Totals()
    {
        const string sql = """
            SELECT count(*),
                   count(DISTINCT installation_id),
                   coalesce(sum(event_type = 'application_start'), 0),
                   coalesce(sum(event_type = 'start_level'), 0),
                   coalesce(sum(event_type = 'end_level'), 0),
                   (SELECT coalesce(sum(repeats), 0) FROM batches),
                   min(event_time), max(event_time)
            FROM events
            """;
        using SqliteDataReader r = Query(sql);
        r.Read();
        return new StoreTotals(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
            r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7));
    }

    /// <summary>Distinct players with any event, and application starts, per stretch of time.</summary>
    public List<ActivityBucket> PlayersAndSessionsOverTime()
    {
        using SqliteDataReader span = Query("SELECT coalesce(max(local_ts_millis) - min(local_ts_millis), 0) FROM events");
        span.Read();
        long millis = span.GetInt64(0);
        string format = millis >= DaySpanMillis ? "%Y-%m-%d" : millis >= HourSpanMillis ? "%Y-%m-%d %H:00" : "%Y-%m-%d %H:%M";
        string sql = $"""
            SELECT strftime('{format}', local_ts_millis / 1000, 'unixepoch') AS bucket,
                   count(DISTINCT installation_id),
                   sum(event_type = 'application_start')
            FROM events
            GROUP BY bucket
            ORDER BY bucket
            """;
        var result = new List<ActivityBucket>();
        using SqliteDataReader r = Query(sql);
        while (r.Read())
            result.Add(new ActivityBucket(r.GetString(0), r.GetInt32(1), r.GetInt32(2)));
        return result;
    }

    /// <summary>For each level number, the players who started it at least once.</summary>
    public List<FunnelStep> LevelFunnel()
    {
        string sql = $"""
            SELECT json_extract(document, '$.levelId') AS level, count(DISTINCT installation_id)
            FROM events
            WHERE event_type = 'start_level' AND {ReportValues.ValidLevel()}
            GROUP BY level
            ORDER BY level
            """;
        var result = new List<FunnelStep>();
        using SqliteDataReader r = Query(sql);
        while (r.Read())
            result.Add(new FunnelStep(r.GetInt32(0), r.GetInt32(1)));
        return result;
    }

    /// <summary>For each level number, its ends, its wins and the median "level_time" of the wins.</summary>
    public List<LevelOutcome> LevelOutcomes()
    {
        string sql = $"""
            WITH ends AS (
                SELECT json_extract(document, '$.levelId') AS level,
                       json_extract(document, '$.win') AS win,
                       CASE WHEN {ReportValues.ValidSeconds()} THEN json_extract(document, '$.level_time') END AS seconds
                FROM events
                WHERE event_type = 'end_level' AND {ReportValues.ValidLevel()} AND {ReportValues.ValidWin()}
            ),
            won AS (
                SELECT level, seconds,
                       row_number() OVER (PARTITION BY level ORDER BY seconds) AS place,
                       count(*) OVER (PARTITION BY level) AS n
                FROM ends
                WHERE win = 1 AND seconds IS NOT NULL
            )
            SELECT e.level, count(*), coalesce(sum(e.win = 1), 0),
                   (SELECT avg(w.seconds) FROM won w WHERE w.level = e.level AND w.place IN ((w.n + 1) / 2, (w.n + 2) / 2))
            FROM ends e
            WHERE e.level IS NOT NULL
            GROUP BY e.level
            ORDER BY e.level
            """;
        var result = new List<LevelOutcome>();
        using SqliteDataReader r = Query(sql);
        while (r.Read())
            result.Add(new LevelOutcome(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.IsDBNull(3) ? null : r.GetDouble(3)));
        return result;
    }

    /// <summary>Lost levels by the tenth of the road they ended in: value 0 is 0-10 %, 9 is 90-100 %.</summary>
    public List<ValueCount> ProgressAtLoss() => Counts($"""
        SELECT min(max(CAST(json_extract(document, '$.level_progress') * 10 AS INTEGER), 0), 9) AS tenth, count(*)
        FROM events
        WHERE event_type = 'end_level' AND json_type(document, '$.win') = 'false' AND {ReportValues.ValidProgress()}
        GROUP BY tenth
        ORDER BY tenth
        """);

    /// <summary>The scores that won levels, after the final multiplier.</summary>
    public List<ValueCount> WinningScores() => Counts($"""
        SELECT json_extract(document, '$.level_score') AS score, count(*)
        FROM events
        WHERE event_type = 'level_score_change' AND {ReportValues.ValidScore()}
        GROUP BY score
        ORDER BY score
        """);

    /// <summary>The multipliers the wins were scored with, as the game adds them beside the score change.</summary>
    public List<ValueCount> WinMultipliers() => Counts($"""
        SELECT json_extract(extra_fields, '$.{SnakeRunner.Game.WinMultiplierField.FieldName}') AS multiplier, count(*)
        FROM events
        WHERE event_type = 'level_score_change' AND {ReportValues.ValidMultiplier()}
        GROUP BY multiplier
        ORDER BY multiplier
        """);

    /// <summary>Frame rates reported at level starts and ends, by the device model of the batch they came in.</summary>
    public List<DeviceFps> FrameRateByDevice()
    {
        string sql = $"""
            SELECT coalesce(b.device_type, 'unknown') AS device, CAST(round(json_extract(e.document, '$.fps')) AS INTEGER) AS fps, count(*)
            FROM events e JOIN batches b ON b.batch_id = e.batch_id
            WHERE e.event_type IN ('start_level', 'end_level') AND {ReportValues.ValidFps("e.document")}
            GROUP BY device, fps
            ORDER BY device, fps
            """;
        var result = new List<DeviceFps>();
        using SqliteDataReader r = Query(sql);
        while (r.Read())
            result.Add(new DeviceFps(r.GetString(0), r.GetInt32(1), r.GetInt32(2)));
        return result;
    }

    /// <summary>Values the figures skipped for being of the wrong kind or out of range, by field, those with none left out.</summary>
    public List<(string Field, int Count)> SkippedValues()
    {
        string sql = $"""
            SELECT
                coalesce(sum(event_type IN ('start_level', 'end_level') AND NOT {ReportValues.ValidLevel()}), 0),
                coalesce(sum(event_type = 'end_level' AND NOT {ReportValues.ValidWin()}), 0),
                coalesce(sum(event_type = 'end_level' AND json_type(document, '$.win') = 'false' AND NOT {ReportValues.ValidProgress()}), 0),
                coalesce(sum(event_type = 'end_level' AND json_type(document, '$.win') = 'true' AND NOT {ReportValues.ValidSeconds()}), 0),
                coalesce(sum(event_type = 'level_score_change' AND NOT {ReportValues.ValidScore()}), 0),
                coalesce(sum(event_type = 'level_score_change' AND {ReportValues.Present(ReportValues.Multiplier, "extra_fields")} AND NOT {ReportValues.ValidMultiplier()}), 0),
                coalesce(sum(event_type IN ('start_level', 'end_level') AND {ReportValues.Present(ReportValues.Fps)} AND NOT {ReportValues.ValidFps()}), 0)
            FROM events
            """;
        string[] fields = [ReportValues.LevelId, ReportValues.Win, ReportValues.Progress, ReportValues.Seconds, ReportValues.Score, ReportValues.Multiplier, ReportValues.Fps];
        using SqliteDataReader r = Query(sql);
        r.Read();
        return [.. fields.Select((f, i) => (f, r.GetInt32(i))).Where(p => p.Item2 > 0)];
    }

    /// <summary>
    /// Sessions by the number of ad displays in them. A session is one application start of one
    /// installation and lasts until that installation's next start.
    /// </summary>
    public List<ValueCount> AdDisplaysPerSession() => Counts("""
        WITH sessions AS (
            SELECT installation_id, local_ts_millis AS start,
                   lead(local_ts_millis) OVER (PARTITION BY installation_id ORDER BY local_ts_millis) AS next
            FROM events
            WHERE event_type = 'application_start'
        ),
        per_session AS (
            SELECT (SELECT count(*) FROM events a
                    WHERE a.event_type = 'simulate_ad_display' AND a.installation_id = s.installation_id
                      AND a.local_ts_millis >= s.start AND (s.next IS NULL OR a.local_ts_millis < s.next)) AS ads
            FROM sessions s
        )
        SELECT ads, count(*) FROM per_session GROUP BY ads ORDER BY ads
        """);

    private List<ValueCount> Counts(string sql)
    {
        var result = new List<ValueCount>();
        using SqliteDataReader r = Query(sql);
        while (r.Read())
            result.Add(new ValueCount(Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture), r.GetInt32(1)));
        return result;
    }

    private SqliteDataReader Query(string sql)
    {
        // The reader runs the command's statement; it goes with the reader, so the command is not disposed here.
        SqliteCommand command = _db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteReader();
    }
}
