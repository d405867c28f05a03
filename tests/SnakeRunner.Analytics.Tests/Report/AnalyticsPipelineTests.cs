/*
 * Plays seeded games into a temporary event store, then checks what the report side makes of it.
 * SampleData.Play both fills the database and returns a record of each run, so the figures from
 * ReportQueries can be compared with tallies made straight from those records. The other tests
 * cover refused command lines and the finished page in a real browser. Each test has its own
 * TempDir, so none depends on another's files.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using SnakeRunner.Analytics;
using SnakeRunner.Collect;
using SnakeRunner.Report;

namespace SnakeRunner.Analytics.Tests.Report;

/// <summary>The pilot plays against the collector, the store fills, and the report tells what the runs did.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class AnalyticsPipelineTests
{
    [Fact]
    public void Seeded_pilot_levels_played_into_a_fresh_store_give_the_funnel_and_win_rates_of_the_runs()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        List<SampleData.PlayerRun> runs = SampleData.Play(db, Path.Combine(dir.Path, "players"), players: 3, levels: 6, firstSeed: 1, TextWriter.Null);

        Assert.Equal(3, runs.Select(r => r.InstallationId).Distinct().Count());
        Assert.All(runs, r => Assert.Equal(6, r.Ends.Count));
        // Distinct on level and player counts a player once per level however often it is retried:
        // two losses and a win on level 1 add 1 to that step.
        var expectedFunnel = runs.SelectMany(r => r.Ends.Select(e => (e.Level, r.InstallationId))).Distinct()
            .GroupBy(e => e.Level).OrderBy(g => g.Key).Select(g => new FunnelStep(g.Key, g.Count())).ToArray();
        // Here every attempt counts, so the same two losses and a win give 3 ends and 1 win.
        var expectedOutcomes = runs.SelectMany(r => r.Ends).GroupBy(e => e.Level).OrderBy(g => g.Key)
            .Select(g => (g.Key, g.Count(), g.Count(e => e.Won))).ToArray();
        // The seeds are chosen so that the runs both win and lose and reach different levels.
        Assert.Contains(expectedOutcomes, o => o.Item3 < o.Item2);
        // With one level only, the funnel comparison below would hold without testing order or
        // grouping.
        Assert.True(expectedFunnel.Length > 1, "every run stayed on level 1");

        using SqliteConnection connection = EventDatabase.Open(db, readOnly: true);
        var queries = new ReportQueries(connection);
        Assert.Equal(expectedFunnel, queries.LevelFunnel());
        Assert.Equal(expectedOutcomes, queries.LevelOutcomes().Select(o => (o.Level, o.Ends, o.Wins)));
        StoreTotals totals = queries.Totals();
        // Each player comes back for a second session.
        Assert.Equal((3, 6, 18, 18), (totals.Players, totals.Sessions, totals.LevelStarts, totals.LevelEnds));
        // Each win must yield one score and each loss one progress value; only the totals are
        // compared, not how they spread.
        Assert.Equal(runs.Sum(r => r.Ends.Count(e => e.Won)), queries.WinningScores().Sum(s => s.Count));
        Assert.Equal(runs.Sum(r => r.Ends.Count(e => !e.Won)), queries.ProgressAtLoss().Sum(s => s.Count));
    }

    [Fact]
    public void The_sample_command_leaves_a_store_named_on_the_command_line_alone_and_report_refuses_a_missing_one()
    {
        using var dir = new TempDir();
        string kept = Path.Combine(dir.Path, "real-events.db");
        // Plain text, not a database, so any replacement or write shows up in the comparison
        // below.
        File.WriteAllText(kept, "not to be replaced");
        var error = new StringWriter();
        Assert.Equal(1, AnalyticsCommand.Run(["sample-report", "--db", kept, "--out", Path.Combine(dir.Path, "report.html")], TextWriter.Null, error));
        Assert.Equal("not to be replaced", File.ReadAllText(kept));
        Assert.Contains("collects into a new file only", error.ToString());
        Assert.False(File.Exists(Path.Combine(dir.Path, "report.html")));

        Assert.Equal(1, AnalyticsCommand.Run(["report", "--db", Path.Combine(dir.Path, "missing.db"), "--out", Path.Combine(dir.Path, "report.html")], TextWriter.Null, error));
        // SQLite creates a missing file when opened in its default mode, so a refusal must also
        // leave no empty store behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, "missing.db")));
    }

    [ChromiumFact]
    public void The_report_opens_in_a_headless_browser_with_every_chart_drawn()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        SampleData.Play(db, Path.Combine(dir.Path, "players"), players: 2, levels: 2, firstSeed: 1, TextWriter.Null);
        string page = Path.Combine(dir.Path, "report.html");
        AnalyticsReport.Write(db, page);

        // The browser notes, once the page has loaded, how many of its images decoded at the chart size.
        string probe = Path.Combine(dir.Path, "probe.html");
        // An image that fails to decode can still be complete, but its natural size is 0, hence
        // the size check. In this raw string only double braces interpolate; single ones belong to
        // the script.
        File.WriteAllText(probe, File.ReadAllText(page).Replace("</body>", $$"""
            <script>window.addEventListener("load", () => document.body.setAttribute("data-drawn",
              Array.from(document.images).filter(i => i.complete && i.naturalWidth === {{ReportCharts.Width}} && i.naturalHeight === {{ReportCharts.Height}}).length + " of " + document.images.length));</script></body>
            """));
        string dom = Chromium.DumpDom(probe);
        // If the script never ran, the group is empty and the comparison fails.
        Assert.Equal("8 of 8", Regex.Match(dom, "data-drawn=\"([^\"]*)\"").Groups[1].Value);
    }
}
