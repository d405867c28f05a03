/*
 * Builds the gameplay report from an event store and saves it as one HTML file. Write tells a
 * PostgreSQL connection string from a SQLite path, opens the store read-only, lets Render build
 * the whole page in memory and only then calls Publish to put it on disk. For each section Render
 * runs one query and gives the same list to ReportCharts for the picture and to ReportReadings for
 * the sentence below it, so the two cannot disagree. Refusals are thrown as ReportRefusal before
 * the store is opened.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;

namespace SnakeRunner.Report;

/// <summary>
/// The analytics report: one HTML page, with its charts inline as PNG images, so it opens in any
/// browser with no network and can be mailed as one file.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// Reads the store at <paramref name="databaseFile"/> and writes the page to <paramref name="htmlFile"/>,
    /// through a file beside it moved into place, so a failed write leaves no half page. A store or a
    /// page that is no regular file (a folder, a FIFO, a device) is refused before anything is read.
    /// </summary>
    public static void Write(string databaseFile, string htmlFile)
    {
        // Assigned in both branches and published after them, so the store's connection is already
        // disposed when the page is written.
        string page;
        if (PostgresDatabase.IsConnectionString(databaseFile))
        {
            // Checked before connecting, so an unusable page path costs no round trip to the
            // server.
            CheckPage(htmlFile);
            using Npgsql.NpgsqlDataSource source = PostgresDatabase.Open(databaseFile, readOnly: true);
            using Npgsql.NpgsqlConnection db = source.OpenConnection();
            // The page gets the text from Describe as its source, not the connection string as
            // given.
            page = Render(new ReportQueries(db), PostgresDatabase.Describe(databaseFile));
        }
        else
        {
            // File.Exists is also false for a folder, so a folder given as the store is refused
            // here with this message.
            if (!File.Exists(databaseFile))
                throw new ReportRefusal($"There is no event store at '{databaseFile}'.");
            // The pattern matches only a status that was read and is not regular; a null status,
            // as on systems other than Linux, lets the file through.
            if (Collect.UnixFile.Of(databaseFile) is { IsRegular: false })
                throw new ReportRefusal($"'{databaseFile}' is not a regular file; name the SQLite file collect wrote with --db.");
            CheckPage(htmlFile);
            using SqliteConnection db = EventDatabase.Open(databaseFile, readOnly: true);
            // Only the file name goes on the page, without the folders that lead to it.
            page = Render(new ReportQueries(db), Path.GetFileName(databaseFile));
        }
        Publish(page, htmlFile);
    }

    /// <summary>Writes the page through a file beside it moved into place, so a failed write leaves no half page.</summary>
    private static void Publish(string page, string htmlFile)
    {
        // GetFullPath comes first because a bare name such as report.html has an empty directory
        // part; made absolute, it yields the current folder.
        string folder = Path.GetDirectoryName(Path.GetFullPath(htmlFile))!;
        // Creates missing parent folders and does nothing when they exist.
        Directory.CreateDirectory(folder);
        // It sits in the target's own folder so that the move is a rename and not a copy between
        // file systems. The process id keeps two runs writing the same page apart: report.html in
        // process 42 goes through .report.html.42.partial.
        string partial = Path.Combine(folder, $".{Path.GetFileName(htmlFile)}.{Environment.ProcessId}.partial");
        try
        {
            // Written as UTF-8 without a byte order mark; the page's meta tag names the encoding.
            File.WriteAllText(partial, page, new UTF8Encoding(false));
            File.Move(partial, htmlFile, overwrite: true);
        }
        finally
        {
            // After a successful move the partial file is gone and File.Delete ignores a missing
            // file; after a failed write or move this removes what was left.
            File.Delete(partial);
        }
    }

    /// <summary>Refuses a page file that is a folder or no regular file, before any work is done for it.</summary>
    public static void CheckPage(string htmlFile)
    {
        // A path where nothing exists yet passes both checks, since Directory.Exists is false and
        // the status is null.
        if (Directory.Exists(htmlFile))
            throw new ReportRefusal($"Cannot write the report to '{htmlFile}': it is a folder; name a file with --out.");
        // The status follows links, so a link to a regular file is accepted and a link to a device
        // is refused.
        if (Collect.UnixFile.Of(htmlFile) is { IsRegular: false })
            throw new ReportRefusal($"Cannot write the report to '{htmlFile}': it is not a regular file (a device, pipe or socket); name a file with --out.");
    }

    /// <summary>
    /// Runs the queries one after another on the connection behind the queries object and returns
    /// the finished page without touching the disk. The order of the sections on the page is the
    /// order of the calls here.
    /// </summary>
    public static string Render(ReportQueries queries, string source)
    {
        StoreTotals totals = queries.Totals();
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>SnakeRunner gameplay report</title>
            <style>
            body { font-family: sans-serif; margin: 24px auto; max-width: 760px; color: #222; background: #fafafa; }
            h1 { font-size: 1.5em; margin-bottom: 4px; }
            .totals { color: #555; margin-top: 0; }
            section { background: #fff; border: 1px solid #ddd; border-radius: 6px; padding: 12px 16px; margin: 16px 0; }
            section h2 { font-size: 1.1em; margin: 0 0 8px 0; }
            section img { display: block; width: 100%; max-width: 720px; height: auto; }
            section p { margin: 8px 0 0 0; }
            </style></head><body>
            <h1>SnakeRunner gameplay report</h1>
            """);
        // Each sentence is encoded whole, after its values are filled in, so a source name with &
        // or < shows as text. In a store with no events the earliest time is null, and the source
        // line then says "empty" instead of giving a range.
        html.Append("<p class=\"totals\">")
            .Append(Escape($"{totals.Events} events from {totals.Players} players in {totals.Sessions} sessions: {totals.LevelStarts} level starts, {totals.LevelEnds} level ends; {totals.Repeats} repeated events not counted twice."))
            .Append("<br>")
            .Append(Escape(totals.First is null ? $"Source: {source}, empty." : $"Source: {source}, events from {totals.First} to {totals.Last} (UTC)."))
            .Append("<br>")
            .Append(Escape(Skipped(queries.SkippedValues())))
            .Append("</p>\n");

        // Every section follows this pattern: the list is held in a local so that the query runs
        // once and the chart and its reading use the same figures.
        List<ActivityBucket> activity = queries.PlayersAndSessionsOverTime();
        Section(html, "Players and sessions over time", ReportCharts.PlayersAndSessions(activity), ReportReadings.PlayersAndSessions(activity));
        List<FunnelStep> funnel = queries.LevelFunnel();
        Section(html, "Level funnel", ReportCharts.Funnel(funnel), ReportReadings.Funnel(funnel));
        List<LevelOutcome> outcomes = queries.LevelOutcomes();
        Section(html, "Win rate and level time", ReportCharts.WinRateAndTime(outcomes), ReportReadings.WinRateAndTime(outcomes));
        List<ValueCount> loss = queries.ProgressAtLoss();
        Section(html, "Where lost levels ended", ReportCharts.ProgressAtLoss(loss), ReportReadings.ProgressAtLoss(loss));
        List<ValueCount> scores = queries.WinningScores();
        Section(html, "Scores", ReportCharts.Scores(scores), ReportReadings.Scores(scores));
        List<ValueCount> multipliers = queries.WinMultipliers();
        Section(html, "Multipliers", ReportCharts.Multipliers(multipliers), ReportReadings.Multipliers(multipliers));
        List<DeviceFps> fps = queries.FrameRateByDevice();
        Section(html, "Frame rate by device model", ReportCharts.FrameRates(fps), ReportReadings.FrameRates(fps));
        List<ValueCount> ads = queries.AdDisplaysPerSession();
        Section(html, "Ad displays per session", ReportCharts.AdsPerSession(ads), ReportReadings.AdsPerSession(ads));
        List<RetentionCohort> retention = queries.Retention();
        Section(html, "Retention by install day", ReportCharts.Retention(retention), ReportReadings.Retention(retention));
        List<ValueCount> sessions = queries.SessionsPerPlayer();
        Section(html, "Sessions per player", ReportCharts.SessionsPerPlayer(sessions), ReportReadings.SessionsPerPlayer(sessions));
        List<ValueCount> lengths = queries.SessionLengths();
        Section(html, "Session length", ReportCharts.SessionLengths(lengths), ReportReadings.SessionLengths(lengths));
        List<LevelTries> tries = queries.TriesPerLevel();
        Section(html, "Attempts and first-try wins per level", ReportCharts.TriesPerLevel(tries), ReportReadings.TriesPerLevel(tries));
        List<ValueCount> last = queries.LastLevelReached();
        Section(html, "Last level reached", ReportCharts.LastLevelReached(last), ReportReadings.LastLevelReached(last));
        html.Append("</body></html>\n");
        return html.ToString();
    }

    /// <summary>The line that tells how many values the figures left out, and which.</summary>
    public static string Skipped(IReadOnlyList<(string Field, int Count)> skipped) =>
        skipped.Count == 0
            ? "Every value the figures read was of its kind and in range."
            : $"Skipped, being of the wrong kind or out of range: {string.Join(", ", skipped.Select(s => $"{s.Count} {s.Field}"))}; the figures leave those events out.";

    /// <summary>
    /// Embeds the PNG as a base64 data URI, which keeps the page a single file. The width and
    /// height attributes are the size the chart was drawn in, so the browser knows its proportions
    /// before the style sheet scales it down.
    /// </summary>
    private static void Section(StringBuilder html, string title, byte[] png, string reading)
    {
        html.Append("<section><h2>").Append(Escape(title)).Append("</h2>\n")
            .Append("<img alt=\"").Append(Escape(title)).Append("\" width=\"").Append(ReportCharts.Width).Append("\" height=\"").Append(ReportCharts.Height)
            .Append("\" src=\"data:image/png;base64,").Append(Convert.ToBase64String(png)).Append("\">\n")
            .Append("<p>").Append(Escape(reading)).Append("</p></section>\n");
    }

    /// <summary>
    /// HtmlEncode also encodes double quotes, so the result fits both between tags and inside the
    /// quoted alt attribute.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
