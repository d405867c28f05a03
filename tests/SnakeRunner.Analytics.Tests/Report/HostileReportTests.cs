using System.Diagnostics;
using System.Net;
using SnakeRunner.Collect;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Report;

/// <summary>`report` as a process of its own against values no figure can read and files it must not write.</summary>
public sealed class HostileReportTests
{
    /// <summary>
    /// One good player and events whose values are huge, infinite or text where a number belongs:
    /// the page is written, those events are left out of every figure and counted in one line, and
    /// nothing is read as level 0 or as 0 fps.
    /// </summary>
    [Fact]
    public void Values_of_the_wrong_kind_or_out_of_range_are_skipped_and_counted_never_a_crash()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        long ts = Millis(Day1);
        using (var store = new SqliteEventStore(db))
        {
            store.Store(Parse(
                Make("good", "start_level", ts, Start(1, 30)),
                Make("good", "end_level", ts + 1, End(1, true, 1f, 40f, 30)),
                Make("good", "level_score_change", ts + 2, Score(1, 12), "level_multiplier", 3),
                Make("bad", "start_level", ts + 10, "{\"levelId\":3000000000,\"fps\":30}"),
                Make("bad", "start_level", ts + 11, "{\"levelId\":\"bonus\",\"fps\":\"n/a\"}"),
                Make("bad", "start_level", ts + 12, "{\"levelId\":2,\"fps\":1e400}"),
                Make("bad", "end_level", ts + 13, "{\"levelId\":1,\"win\":\"yes\",\"fps\":30}"),
                Make("bad", "end_level", ts + 14, "{\"levelId\":1,\"win\":false,\"level_progress\":\"lots\",\"fps\":30}"),
                Make("bad", "end_level", ts + 15, "{\"levelId\":1,\"win\":true,\"level_progress\":1,\"level_time\":1e400,\"fps\":30}"),
                Make("bad", "level_score_change", ts + 16, "{\"levelId\":1,\"level_score\":3000000000}"),
                Make("bad", "level_score_change", ts + 17, "{\"levelId\":1,\"level_score\":\"lots\"}"),
                Make("bad", "level_score_change", ts + 18, "{\"levelId\":1,\"level_score\":5}", "level_multiplier", 0)),
                BatchOrigin.Unknown);
        }
        string page = Path.Combine(dir.Path, "report.html");

        (int exit, IReadOnlyList<string> output, IReadOnlyList<string> error, _) = ProgramProcess.RunAnalytics("report", "--db", db, "--out", page);

        Assert.True(exit == 0, string.Join('\n', error));
        Assert.Equal($"Report written to {page}", Assert.Single(output));
        string html = WebUtility.HtmlDecode(File.ReadAllText(page));
        Assert.Contains("Skipped, being of the wrong kind or out of range: 2 levelId, 1 win, 1 level_progress, 1 level_time, 2 level_score, 1 level_multiplier, 2 fps; the figures leave those events out.", html);
        // Level 2 started once, by a valid levelId; "bonus" and 3000000000 are no level.
        Assert.Contains("<p>1 players started level 1; 1 (100%) reached level 2, the furthest anyone got.</p>", html);
        // The end with "win": "yes" is no end; the loss with progress "lots" is an end, only not on the progress chart.
        Assert.Contains("<p>2 of 3 level ends were wins (67%); level 1 is won least often (67% of 3); median winning times run from 40 s to 40 s.</p>", html);
        Assert.Contains("<p>No level was lost.</p>", html);
        Assert.Contains("<p>2 wins scored from 5 to 12, median 5.</p>", html);
        Assert.Contains("<p>The most common multiplier is x3 (1 of 1 wins); the highest reached is x3.</p>", html);
        Assert.Contains("<p>unknown: median 30 fps over 6 reports, 0% below 25 fps.</p>", html);
    }

    /// <summary>A store or a page that is a FIFO, a page that is a folder, a missing store: refused in one line at once, nothing hangs.</summary>
    [Theory]
    [InlineData("db is a FIFO", "is not a regular file")]
    [InlineData("out is a FIFO", "is not a regular file")]
    [InlineData("out is a folder", "is a folder")]
    [InlineData("db is missing", "There is no event store at")]
    public void A_store_or_page_that_is_no_regular_file_is_refused_in_one_line(string kind, string reason)
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        string page = Path.Combine(dir.Path, "report.html");
        new SqliteEventStore(db).Dispose();
        switch (kind)
        {
            case "db is a FIFO":
                db = Path.Combine(dir.Path, "fifo.db");
                MakeFifo(db);
                break;
            case "out is a FIFO":
                MakeFifo(page);
                break;
            case "out is a folder":
                page = dir.Path;
                break;
            case "db is missing":
                db = Path.Combine(dir.Path, "missing.db");
                break;
        }

        (int exit, IReadOnlyList<string> output, IReadOnlyList<string> error, TimeSpan took) = ProgramProcess.RunAnalytics("report", "--db", db, "--out", page);

        Assert.Equal(1, exit);
        Assert.Contains(reason, Assert.Single(error));
        Assert.Empty(output);
        Assert.True(took < TimeSpan.FromSeconds(20), $"the refusal took {took.TotalSeconds:F1} s");
        Assert.False(File.Exists(Path.Combine(dir.Path, "missing.db")));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
