/*
 * Checks the SQLite event store from outside: tests store batches through SqliteEventStore, then
 * inspect or alter the same file through short-lived connections of their own. That separation
 * matters, because another connection sees only committed rows. Older, newer and foreign files are
 * imitated by changing user_version or the tables with Execute before a store opens them, and
 * failed writes by a trigger that aborts inserts. The last test puts the store behind a running
 * EventCollector and follows batches from the HTTP request to the database, the JSON-lines file
 * and the log output.
 */
using System.Net;
using System.Text;
using KPL.GameEventProto;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The collector's SQLite store: its rows, its repeat rule, its transactions and its schema.</summary>
public sealed class EventStoreTests
{
    /// <summary>
    /// The 250 milliseconds are there to be seen: the expected rows must end in 00.250Z, so a time
    /// format that drops the fraction fails.
    /// </summary>
    private static readonly DateTime Received = new(2026, 12, 24, 9, 30, 0, 250, DateTimeKind.Utc);

    /// <summary>
    /// The caller owns the connection and must dispose it. Pooling is off so that disposal closes
    /// the file at once. The default open mode also creates a missing file, which the foreign-file
    /// case below relies on.
    /// </summary>
    private static SqliteConnection Read(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives the first column of the first row. SQLite integers arrive as boxed long, hence the 2L
    /// and (long) in the assertions; an int would not compare equal.
    /// </summary>
    private static object? Scalar(string file, string sql)
    {
        using SqliteConnection c = Read(file);
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Accepts several statements separated by semicolons. They run outside the store, on another
    /// connection, so an open store meets the changed schema at its next statement.
    /// </summary>
    private static void Execute(string file, string sql)
    {
        using SqliteConnection c = Read(file);
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_batch_is_kept_one_row_per_event_with_the_standard_fields_as_columns_and_the_value_as_json()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        long ts = Millis(Day1);
        using (var store = new SqliteEventStore(file, () => Received))
        {
            // The three events cover different shapes: a plain value, a value plus an extra field
            // outside it, and an event with no level data. Their times are 0, 5 and 6 milliseconds
            // after ts, which fixes the order of the rows read back.
            StoredBatch batch = store.Store(Parse(
                Make("inst-1", "start_level", ts, Start(3, 29)),
                Make("inst-1", "level_score_change", ts + 5, Score(3, 40), "level_multiplier", 6),
                Make("inst-1", "simulate_ad_display", ts + 6, "")),
                new BatchOrigin("android", "1.0.0", "com.example-android-1.0.0"));
            Assert.Equal(new StoredBatch(1, 3, 0), batch);
        }

        Assert.Equal((long)EventDatabase.SchemaVersion, Scalar(file, "PRAGMA user_version"));
        using SqliteConnection c = Read(file);
        using SqliteCommand rows = c.CreateCommand();
        // The batch's device type and user agent are stored once and reach each event through the
        // join. Here json_extract reads levelId and fps from the document column, but
        // level_multiplier from extra_fields, because it was sent beside the value.
        rows.CommandText = """
            SELECT e.batch_id, installation_id, event_type, event_time, local_ts_millis, e.received_at, online, vendor_id, apps_flyer_id,
                   json_extract(document, '$.levelId'), json_extract(document, '$.fps'), json_extract(extra_fields, '$.level_multiplier'), device_type, user_agent
            FROM events e JOIN batches b ON b.batch_id = e.batch_id ORDER BY local_ts_millis
            """;
        using SqliteDataReader r = rows.ExecuteReader();
        var seen = new List<string>();
        // NULL is written out as the word null so that it stays distinct from empty text, and the
        // invariant culture keeps the numbers the same on every machine.
        while (r.Read())
            seen.Add(string.Join('|', Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "null" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(new[]
        {
            "1|inst-1|start_level|2026-12-01T10:00:00.000Z|1796119200000|2026-12-24T09:30:00.250Z|1|android-vendor-id||3|29|null|android|com.example-android-1.0.0",
            "1|inst-1|level_score_change|2026-12-01T10:00:00.005Z|1796119200005|2026-12-24T09:30:00.250Z|1|android-vendor-id||3|30|6|android|com.example-android-1.0.0",
            "1|inst-1|simulate_ad_display|2026-12-01T10:00:00.006Z|1796119200006|2026-12-24T09:30:00.250Z|1|android-vendor-id||null|null|null|android|com.example-android-1.0.0",
        }, seen);
    }

    [Fact]
    public void A_header_value_longer_than_the_store_keeps_is_cut_at_its_length()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        // The device type is 300 characters, while the user agent is exactly MaxHeaderLength, so
        // one query covers both cutting and the boundary where nothing may be lost. The device
        // type case tests something only while the limit is below 300.
        using (var store = new SqliteEventStore(file, () => Received))
            store.Store(Parse(Make("inst-1", "start_level", Millis(Day1), Start(1, 30))), new BatchOrigin(new string('d', 300), "1.0.0", new string('a', BatchOrigin.MaxHeaderLength)));

        // In SQLite, joining with NULL gives NULL, so a single missing column would fail the whole
        // comparison.
        Assert.Equal($"{new string('d', BatchOrigin.MaxHeaderLength)}|1.0.0|{new string('a', BatchOrigin.MaxHeaderLength)}", Scalar(file, "SELECT device_type || '|' || app_version || '|' || user_agent FROM batches"));
    }

    [Fact]
    public void An_exact_repeat_is_counted_and_kept_once_while_any_difference_makes_a_new_event()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        long ts = Millis(Day1);
        Event original = Make("inst-1", "end_level", ts, End(1, true, 1f, 40f, 30));
        using var store = new SqliteEventStore(file, () => Received);
        store.Store(Parse(original), BatchOrigin.Unknown);

        Event otherValue = Make("inst-1", "end_level", ts, End(1, false, 0.5f, 40f, 30));
        // Against the stored original, four events each differ in one part of the key: value,
        // time, type or installation. The original is a repeat of the earlier batch, and the
        // second otherValue repeats one within this same batch. That makes 4 stored and 2 repeats,
        // and 1 + 4 = 5 rows in all.
        StoredBatch resent = store.Store(Parse(
            original,
            otherValue,
            Make("inst-1", "end_level", ts + 1, End(1, true, 1f, 40f, 30)),
            Make("inst-1", "start_level", ts, End(1, true, 1f, 40f, 30)),
            Make("inst-2", "end_level", ts, End(1, true, 1f, 40f, 30)),
            otherValue), BatchOrigin.Unknown);

        Assert.Equal(new StoredBatch(2, 4, 2), resent);
        Assert.Equal(5L, Scalar(file, "SELECT count(*) FROM events"));
        Assert.Equal(2L, Scalar(file, "SELECT repeats FROM batches WHERE batch_id = 2"));
        // The repeat keeps the batch it first came in.
        Assert.Equal(1L, Scalar(file, $"SELECT batch_id FROM events WHERE local_ts_millis = {ts} AND installation_id = 'inst-1' AND event_type = 'end_level' AND json_extract(document, '$.win') = 1"));
    }

    [Fact]
    public void A_batch_that_fails_part_way_leaves_nothing_of_itself_behind()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        long ts = Millis(Day1);
        using var store = new SqliteEventStore(file, () => Received);
        // The trigger aborts on one event type only, so the failure can be placed after a good
        // event and the store can still be used while the trigger stays in place.
        Execute(file, "CREATE TRIGGER refuse BEFORE INSERT ON events WHEN NEW.event_type = 'refused' BEGIN SELECT RAISE(ABORT, 'refused by the test'); END");

        // The acceptable event comes first: without one transaction around the batch, it and the
        // batch row could remain after the second is refused.
        Assert.Throws<SqliteException>(() => store.Store(Parse(Make("inst-1", "start_level", ts, Start(1, 30)), Make("inst-1", "refused", ts + 1, "")), BatchOrigin.Unknown));
        Assert.Equal((0L, 0L), ((long)Scalar(file, "SELECT count(*) FROM events")!, (long)Scalar(file, "SELECT count(*) FROM batches")!));

        // Sends the same start_level event again. A count of 3 shows that the failed attempt left
        // no row to be taken for a repeat, and that the store still works after the exception.
        Assert.Equal(3, store.Store(Parse(Make("inst-1", "start_level", ts, Start(1, 30)), Make("inst-1", "end_level", ts + 1, End(1, true, 1f, 3f, 30)), Make("inst-1", "simulate_ad_display", ts + 2, "")), BatchOrigin.Unknown).Stored);
    }

    /// <summary>A store of the schema before deletions were recorded is brought up to date on opening, its rows kept, and records the next deletion by digest.</summary>
    [Fact]
    public void A_store_from_before_deletions_were_recorded_is_brought_up_to_date_and_records_the_next_one()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        using (var first = new SqliteEventStore(file))
            first.Store(Parse(Make("inst-1", "start_level", 1, Start(1, 30)), Make("inst-2", "start_level", 1, Start(1, 30))), BatchOrigin.Unknown);
        // Turns a current file into one of schema 2 by removing the deletions table and lowering
        // the version. A later schema change has to be undone here too, or the file would no
        // longer match the version it claims.
        Execute(file, "DROP TABLE deletions; PRAGMA user_version = 2");

        using (var store = new SqliteEventStore(file))
        {
            // The deletion is the first write to the recreated table. It is numbered 1 and holds
            // the digest of the installation id, and DeletionsAfter(0) returns it because its
            // number is above 0.
            Assert.Equal(new DeletedRows(1, 1), store.DeleteInstallation("inst-1"));
            Assert.Equal([new RecordedDeletion(1, InstallationDigest.Of("inst-1"))], store.DeletionsAfter(0));
        }
        Assert.Equal((long)EventDatabase.SchemaVersion, Scalar(file, "PRAGMA user_version"));
        // Both installations had one event with the same time and value, so the single row left
        // shows that the deletion kept to inst-1.
        Assert.Equal(1L, Scalar(file, "SELECT count(*) FROM events"));
    }

    /// <summary>
    /// Collectors started together on one file: each opens it, whichever makes or upgrades the
    /// schema, and none takes the other's fresh tables for a file of something else.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Stores_opened_at_once_on_a_new_or_old_file_all_open_it(int startVersion)
    {
        // Who wins the race differs from run to run, so it is run three times, each in a fresh
        // directory. Version 0 means that no file exists yet; version 2 means an older file that
        // must be upgraded.
        for (int round = 0; round < 3; round++)
        {
            using var dir = new TempDir();
            string file = Path.Combine(dir.Path, "events.db");
            if (startVersion != 0)
            {
                new SqliteEventStore(file).Dispose();
                Execute(file, $"DROP TABLE deletions; PRAGMA user_version = {startVersion}");
            }
            // The barrier lets nobody through until eight threads have arrived. The count here,
            // the loop's range and its degree of parallelism must agree: with fewer bodies running
            // at once, SignalAndWait would block forever.
            using var start = new Barrier(8);
            Exception?[] failures = new Exception?[8];
            Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                start.SignalAndWait();
                try
                {
                    new SqliteEventStore(file).Dispose();
                }
                catch (Exception e)
                {
                    // Each body writes only its own slot, so no lock is needed. Catching here lets
                    // all eight finish and keeps each message for the assertion, where a throw
                    // would surface as one AggregateException.
                    failures[i] = e;
                }
            });
            Assert.All(failures, f => Assert.True(f is null, f?.Message));
            Assert.Equal((long)EventDatabase.SchemaVersion, Scalar(file, "PRAGMA user_version"));
        }
    }

    /// <summary>
    /// An empty refusal means that the file must open. The text for the newer case names schema 3
    /// outright, while the file is made with SchemaVersion + 1, so raising the schema version means
    /// changing this text as well.
    /// </summary>
    [Theory]
    [InlineData("kept", "")]
    [InlineData("newer", "knows schema 3 and older")]
    [InlineData("foreign", "something else")]
    [InlineData("text", "file is not a database")]
    public void The_schema_is_made_on_first_use_kept_on_reopening_and_a_newer_or_foreign_file_is_refused(string kind, string refusal)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        switch (kind)
        {
            // The first store is disposed before the reopening below, so the event it wrote must
            // be found in the file and not in memory.
            case "kept":
                using (var first = new SqliteEventStore(file))
                    first.Store(Parse(Make("inst-1", "start_level", 1, Start(1, 30))), BatchOrigin.Unknown);
                break;
            case "newer":
                new SqliteEventStore(file).Dispose();
                Execute(file, $"PRAGMA user_version = {EventDatabase.SchemaVersion + 1}");
                break;
            case "foreign":
                // Makes a valid SQLite file with a table the store does not know and user_version
                // still 0, the same version a new file has. The version alone therefore cannot
                // tell the two apart.
                Execute(file, "CREATE TABLE scores (name TEXT)");
                break;
            case "text":
                File.WriteAllText(file, "events, one a line, but not SQLite\n" + new string('x', 200));
                break;
        }

        if (refusal.Length == 0)
        {
            // Storing a second event shows that the reopened file is writable, and the count of 2
            // that the first event survived.
            using var again = new SqliteEventStore(file);
            Assert.Equal(1, again.Store(Parse(Make("inst-1", "end_level", 2, End(1, true, 1f, 3f, 30))), BatchOrigin.Unknown).Stored);
            Assert.Equal(2L, Scalar(file, "SELECT count(*) FROM events"));
            Assert.Equal((long)EventDatabase.SchemaVersion, Scalar(file, "PRAGMA user_version"));
            return;
        }
        // The constructor is what must throw; Dispose is reached only if it wrongly succeeds.
        // Catching any exception first and then checking for exactly CollectorRefusal makes a raw
        // SqliteException fail the test with its type shown.
        Exception refused = Assert.ThrowsAny<Exception>(() => new SqliteEventStore(file).Dispose());
        Assert.IsType<CollectorRefusal>(refused);
        Assert.Contains(refusal, refused.Message);
    }

    [Fact]
    public async Task The_collector_answers_200_once_the_batch_is_committed_a_resent_batch_is_not_kept_twice_and_a_failed_store_answers_500()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        string lines = Path.Combine(dir.Path, "batches.jsonl");
        int port = LoopbackPort.Free();
        using var store = new SqliteEventStore(file);
        var output = new StringWriter();
        // A backstop: if a step hangs, the collector is cancelled after 60 seconds.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var listening = new TaskCompletionSource();
        // The collector signals through the callback once it listens. Waiting for that signal
        // before the first request avoids a refused connection. The writer is synchronized because
        // the collector may write to it from other threads while the test runs.
        Task run = new EventCollector(port, lines, TextWriter.Synchronized(output), store).RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // A proxy set on the machine is bypassed, so requests go straight to the loopback port.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
        var endpoint = new Uri($"http://127.0.0.1:{port}/ev");
        long ts = Millis(Day1);
        string batch = Event.ToJson(new[] { Make("inst-1", "start_level", ts, Start(1, 30)), Make("inst-1", "end_level", ts + 1, End(1, false, 0.3f, 9f, 30)) });

        // Returns only the status code, so error answers come back as values to compare and do not
        // throw. The device header is set per request and ends up in batches.device_type.
        async Task<HttpStatusCode> Post(string body)
        {
            var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = content };
            request.Headers.TryAddWithoutValidation("X-Device-Type", "android");
            using HttpResponseMessage response = await client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Post(batch));
        // Read through a connection of its own: what the answer promised is already committed.
        Assert.Equal(2L, Scalar(file, "SELECT count(*) FROM events"));
        Assert.Equal("android", Scalar(file, "SELECT device_type FROM batches"));

        // The same body gets 200 again, as a client that lost the first answer needs. The event
        // count stays at 2, while a second batch row records both events as repeats.
        Assert.Equal(HttpStatusCode.OK, await Post(batch));
        Assert.Equal(2L, Scalar(file, "SELECT count(*) FROM events"));
        Assert.Equal(2L, Scalar(file, "SELECT repeats FROM batches WHERE batch_id = 2"));

        // From here on each insert of an event aborts, which stands in for a store that cannot
        // write.
        Execute(file, "CREATE TRIGGER refuse BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'refused by the test'); END");
        string refused = Event.ToJson(new[] { Make("inst-1", "start_level", ts + 2, Start(2, 30)) });
        Assert.Equal(HttpStatusCode.InternalServerError, await Post(refused));
        // The event lacks installation_id and local_ts_millis. The trigger is still active, so 400
        // and not 500 shows that the batch is turned away before any insert.
        Assert.Equal(HttpStatusCode.BadRequest, await Post("{\"events\":[{\"event_type\":\"start_level\",\"value\":\"\"}]}"));
        stop.Cancel();
        // Waits for the collector to end before its JSON-lines file and log are read, so both are
        // complete.
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(2L, Scalar(file, "SELECT count(*) FROM events"));
        // The JSON-lines file still gets every batch that was answered 200, and only those, each written anew as compact JSON.
        string[] kept = File.ReadAllLines(lines);
        // Two lines for four requests: the first batch and its resend, while the 500 and the 400
        // leave none. Unlike the database, this file keeps the repeated batch in full.
        Assert.Equal(2, kept.Length);
        Assert.All(kept, line => Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(batch), System.Text.Json.Nodes.JsonNode.Parse(line)), line));
        // Checks only the start and end of the log line, leaving the middle free to change. The
        // batch number 2 ties the line to the resend.
        Assert.Contains(output.ToString().Split(Environment.NewLine), line =>
            line.StartsWith("batch 2: 2 events: start_level, end_level", StringComparison.Ordinal) && line.EndsWith("; 2 of its events were kept before and are not kept twice", StringComparison.Ordinal));
    }
}
