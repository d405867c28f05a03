/*
 * Measures how fast events reach SQLite and PostgreSQL through running collectors and through
 * direct inserts, then renders the results as Markdown. Run parses the options and blocks on
 * Measure, which takes each point in turn for one collector and then three, with a fresh database
 * for each. Body makes the batches for both sides: Collectors posts them over HTTP, while the
 * plain writers insert the rows without a collector. IndexSizes must come last, since it erases
 * the event ids in the stores that the single collector filled. The table is printed and, if asked
 * for, placed in a page through MarkedSection.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using SnakeRunner.Collect;
using SnakeRunner.Testing;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Ingest into the stores: events per second kept by one collector and by three on the same store,
/// SQLite and PostgreSQL, each beside plain inserts of the same rows (a transaction per batch, a row
/// an INSERT) from as many writers; and the repeat rule's index size per event by content and by id. PostgreSQL is a
/// server of its own made in a temporary folder, as the tests make it. Writes the table into
/// docs/PERFORMANCE.md between its markers.
/// Run: <c>dotnet SnakeRunner.Benchmarks.dll ingest-bench [--seconds N] [--clients N] [--events N] [--write FILE]</c>
/// </summary>
public static class IngestBench
{
    /// <summary>
    /// The usage line and the page's text spell this word out themselves, so a rename has to reach
    /// them too.
    /// </summary>
    public const string Command = "ingest-bench";

    /// <summary>
    /// MarkedSection finds the old table by these exact strings. If either changes, a page written
    /// earlier no longer matches and gains a second section instead of having its table replaced.
    /// </summary>
    public const string StartMarker = "<!-- ingest: start -->";
    public const string EndMarker = "<!-- ingest: end -->";

    /// <summary>
    /// Returns 0 after a complete measurement and 2 for bad options. A failure while measuring is
    /// not caught here, so it reaches the caller before anything is printed or written.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = 5;
        int clients = 16, events = 20;
        string? write = null;
        // Options come in pairs after the command name at index 0. A numeric option without its
        // value gets an empty string, fails its guard and falls through to the usage message, as
        // does zero or a negative number.
        for (int i = 1; i < args.Length; i += 2)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out double s) && s > 0:
                    seconds = s;
                    break;
                case "--clients" when int.TryParse(value, CultureInfo.InvariantCulture, out int c) && c > 0:
                    clients = c;
                    break;
                case "--events" when int.TryParse(value, CultureInfo.InvariantCulture, out int e) && e > 0:
                    events = e;
                    break;
                case "--write":
                    write = value;
                    break;
                default:
                    Console.Error.WriteLine("usage: ingest-bench [--seconds N] [--clients N] [--events N] [--write FILE]");
                    return 2;
            }
        }
        string table = Measure(TimeSpan.FromSeconds(seconds), clients, events).GetAwaiter().GetResult();
        Console.WriteLine(table);
        if (write is not null)
        {
            WriteInto(write, table);
            Console.WriteLine($"written into {write}");
        }
        return 0;
    }

    /// <summary>Events kept per second, and the batches answered other than 200.</summary>
    private readonly record struct Point(double EventsPerSecond, int NotKept);

    /// <summary>
    /// Points are taken one after another, so the stores do not compete with each other for the
    /// machine. Progress goes to standard error, which leaves standard output to the finished
    /// table.
    /// </summary>
    private static async Task<string> Measure(TimeSpan length, int clients, int events)
    {
        using var dir = new TempDir();
        using var server = new PostgresServer();
        var rows = new List<(string Store, int Collectors, Point Collected, Point Plain)>();
        string? oneCollector = null;
        foreach (int collectors in new[] { 1, 3 })
        {
            // The file name is fixed outside the lambda, so each collector of this point opens its
            // own store on one shared database.
            string file = Path.Combine(dir.Path, $"collected-{collectors}.db");
            Point sqlite = await Collectors(dir.Path, collectors, () => new SqliteEventStore(file), clients, length, events);
            Point plainSqlite = SqlitePlain(Path.Combine(dir.Path, $"plain-{collectors}.db"), clients, length, events);
            rows.Add(("SQLite", collectors, sqlite, plainSqlite));
            Console.Error.WriteLine($"SQLite, {collectors} collector(s): {sqlite.EventsPerSecond:F0} events/s, plain {plainSqlite.EventsPerSecond:F0}");

            string db = server.NewDatabase();
            // Keeps the database of the first pass, where there is one collector, to pair with
            // collected-1.db when the indexes are measured.
            oneCollector ??= db;
            Point postgres = await Collectors(dir.Path, collectors, () => new PostgresEventStore(db), clients, length, events);
            string plainDb = server.NewDatabase();
            // Opening the store and closing it again leaves the new database with the tables that
            // the plain inserts need, the same ones the collectors write to.
            new PostgresEventStore(plainDb).Dispose();
            Point plainPostgres = await PostgresPlain(plainDb, clients, length, events);
            rows.Add(("PostgreSQL", collectors, postgres, plainPostgres));
            Console.Error.WriteLine($"PostgreSQL, {collectors} collector(s): {postgres.EventsPerSecond:F0} events/s, plain {plainPostgres.EventsPerSecond:F0}");
        }
        // Runs after all the points, because it rewrites the stores it measures.
        string sizes = IndexSizes(Path.Combine(dir.Path, "collected-1.db"), oneCollector!);
        return Table(rows, length, clients, events, sizes);
    }

    /// <summary>
    /// The last column is collected divided by plain: 6000 events/s beside 8000 gives 0.75, so a
    /// value below 1 means the collectors kept fewer than the direct inserts.
    /// </summary>
    private static string Table(List<(string Store, int Collectors, Point Collected, Point Plain)> rows, TimeSpan length, int clients, int events, string sizes)
    {
        var page = new StringBuilder();
        page.AppendLine(FormattableString.Invariant(
            $"Written by `ingest-bench` on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC ({Environment.ProcessorCount} cores): {length.TotalSeconds:0.#} s a point, {clients} keep-alive clients spread evenly over the collectors (in one process, each its own Kestrel and store), batches of {events} events, PostgreSQL {ServerVersion()} on loopback with its default durability, SQLite in WAL with synchronous FULL. Plain inserts: the same rows (ids included) into the same table and indexes from {clients} writers at once, a transaction per batch and an INSERT per row, no batch file and no HTTP."));
        page.AppendLine();
        page.AppendLine("| store | collectors | collected events/s | not answered 200 | plain inserts events/s | x plain |");
        page.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach ((string store, int collectors, Point collected, Point plain) in rows)
            page.AppendLine(FormattableString.Invariant(
                $"| {store} | {collectors} | {collected.EventsPerSecond:F0} | {collected.NotKept} | {plain.EventsPerSecond:F0} | {collected.EventsPerSecond / plain.EventsPerSecond:F2} |"));
        page.AppendLine();
        page.Append(sizes);
        return page.ToString();
    }

    /// <summary>
    /// Takes the version from the installation folder's name without asking the server. A missing
    /// folder, or one with no subfolders, gives a question mark, since Max of an empty sequence of
    /// strings is null.
    /// </summary>
    private static string ServerVersion()
    {
        string? bin = Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").Select(Path.GetFileName).Max() : null;
        return bin ?? "?";
    }

    /// <summary>Replaces the text between the markers in <paramref name="file"/>, or adds a section with them at its end.</summary>
    public static void WriteInto(string file, string table) => MarkedSection.WriteInto(file, StartMarker, EndMarker, "Ingest: SQLite and PostgreSQL, one collector and three", table);

    /// <summary>Game-shaped events of one client's <paramref name="n"/>th batch, each of its own time stamp and id, as the game makes them.</summary>
    private static byte[] Body(string client, long n, int events)
    {
        var text = new StringBuilder("{\"events\":[");
        for (int e = 0; e < events; e++)
        {
            // Time stamps advance by 10 ms across batches as well as within them: with 20 events a
            // batch, event 3 of batch 2 is number 43 and lies 430 ms after the start. Clients
            // share these times but differ in installation id.
            long ts = 1766491200000 + (n * events + e) * 10;
            // The value field is itself JSON held in a string, hence the doubly escaped quotes;
            // doubled braces stand for single ones in the interpolated text. A new Guid for each
            // event keeps it from being a repeat of an earlier one.
            text.Append(e == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"event_type\":\"end_level\",\"event_uuid\":\"{Guid.NewGuid():D}\",\"installation_id\":\"bench-{client}\",\"local_ts_millis\":{ts},\"online\":true,\"vendor_id\":\"v\",\"apps_flyer_id\":\"\",\"value\":\"{{\\\"levelId\\\":3,\\\"win\\\":true,\\\"level_progress\\\":1,\\\"level_score\\\":40,\\\"fps\\\":30,\\\"played_games\\\":{n},\\\"level_time\\\":41.5,\\\"total_app_time\\\":120.25}}\"}}");
        }
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    /// <summary>
    /// Passes the same body through the batch parser, so the plain inserts store parsed fields and
    /// not a second, hand-made version of the rows. A batch that does not parse throws, as skipping
    /// it would distort the rate.
    /// </summary>
    private static List<ReceivedEvent> Rows(string client, long n, int events) =>
        ReceivedEvent.TryParseBatch(Body(client, n, events), out List<ReceivedEvent> parsed) ? parsed : throw new InvalidOperationException("a bench batch did not parse");

    /// <summary>
    /// Starts the collectors one by one, posts to them for the given time, and stops them whether
    /// or not that succeeded.
    /// </summary>
    private static async Task<Point> Collectors(string folder, int count, Func<IEventStore> store, int clients, TimeSpan length, int events)
    {
        var stores = new List<IEventStore>();
        var running = new List<(EventCollector Collector, Task Serving)>();
        using var stop = new CancellationTokenSource();
        try
        {
            for (int i = 0; i < count; i++)
            {
                IEventStore s = store();
                // Listed before its collector is started, so the cleanup below disposes of the
                // store even if the start fails.
                stores.Add(s);
                var collector = new EventCollector(0, Path.Combine(folder, $"batches-{Guid.NewGuid():N}.jsonl"), TextWriter.Null, s);
                // Completed by the collector's callback once it listens. Waiting for it keeps
                // start-up out of the measured time, and a collector that does not report within
                // 30 seconds ends the bench with a timeout.
                var listening = new TaskCompletionSource();
                running.Add((collector, collector.RunAsync(stop.Token, listening.SetResult)));
                await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            }
            Uri[] endpoints = [.. running.Select(r => new Uri($"{r.Collector.Prefix}ev"))];
            BatchPosting.Result posted = await BatchPosting.Post(endpoints, clients, length, (client, n) => Body(client, n, events));
            // Posting counts batches, so the rate is scaled to events: 500 batches of 20 per
            // second are 10000 events/s. The second figure stays in batches.
            return new Point(posted.BatchesPerSecond * events, posted.Refused + posted.Failed);
        }
        finally
        {
            // The order matters: cancel, wait for each collector to finish serving, and only then
            // dispose of the stores they write to.
            stop.Cancel();
            foreach ((_, Task serving) in running)
                await serving;
            stores.ForEach(s => s.Dispose());
        }
    }

    /// <summary>
    /// Scales batches to events as Collectors does. The count of batches not kept is a fixed 0, as
    /// no HTTP answers exist here.
    /// </summary>
    private static Point SqlitePlain(string file, int clients, TimeSpan length, int events) =>
        new(PlainSqliteInserts.BatchesPerSecond(file, clients, length, (client, n) => Body(client, n, events), withIds: true) * events, 0);

    /// <summary>
    /// Each writer has a connection of its own and commits one batch at a time until the time is
    /// up. A failed insert throws out of the bench and is not counted.
    /// </summary>
    private static async Task<Point> PostgresPlain(string db, int clients, TimeSpan length, int events)
    {
        long batchId;
        await using (var source = NpgsqlDataSource.Create(db))
        {
            // One batch row is made before the clock starts, and all the writers' events refer to
            // its id, so the timed work inserts into events alone.
            await using NpgsqlCommand batch = source.CreateCommand("INSERT INTO batches (received_at, event_count, repeats) VALUES ('', 0, 0) RETURNING batch_id");
            batchId = (long)(await batch.ExecuteScalarAsync())!;
        }
        int kept = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            await using var connection = new NpgsqlConnection(db);
            await connection.OpenAsync();
            // The time is checked only between batches, so a batch begun just before the end is
            // still completed and counted.
            for (long n = 0; clock.Elapsed < length; n++)
            {
                List<ReceivedEvent> rows = Rows(c.ToString(CultureInfo.InvariantCulture), n, events);
                await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync();
                await using var insert = new NpgsqlCommand("INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value, event_uuid) VALUES ($1, $2, $3, '', $4, '', $5, $6::uuid)", connection, transaction);
                // Parameters are positional and must be added in the order of $1 to $6. The batch
                // id is set once; the loop below fills indexes 1 to 5, which are $2 to $6.
                insert.Parameters.Add(new NpgsqlParameter { Value = batchId });
                insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bigint });
                insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
                foreach (ReceivedEvent e in rows)
                {
                    (insert.Parameters[1].Value, insert.Parameters[2].Value, insert.Parameters[3].Value, insert.Parameters[4].Value, insert.Parameters[5].Value) = (e.InstallationId, e.EventType, e.LocalTsMillis, e.Value, e.EventUuid!);
                    await insert.ExecuteNonQueryAsync();
                }
                await transaction.CommitAsync();
                // Counted only after the commit, and atomically because all the writers share the
                // counter.
                Interlocked.Add(ref kept, rows.Count);
            }
        })));
        // Divides by the time that really passed, not by the requested length, because the last
        // batches run past it.
        return new Point(kept / clock.Elapsed.TotalSeconds, 0);
    }

    /// <summary>
    /// The repeat rule's index in bytes per event in the stores one collector filled, each index
    /// rebuilt compact first: by id (the game's events now), the installation index, and then by
    /// content, as the same rows were kept before ids, their ids taken away.
    /// </summary>
    private static string IndexSizes(string file, string db)
    {
        var text = new StringBuilder();
        // Both of these must be measured while the rows still have their ids, since the next step
        // clears them.
        double id = SqliteIndexBytes(file, "events_by_uuid"), installation = SqliteIndexBytes(file, "events_by_installation");
        using (SqliteConnection c = EventDatabase.Open(file))
            Execute(c, "UPDATE events SET event_uuid = NULL; REINDEX events;");
        double content = SqliteIndexBytes(file, "events_identity");
        text.AppendLine(FormattableString.Invariant($"Repeat rule per event, SQLite: {content:F1} bytes of index by content (as before ids), {id:F1} bytes by id, and {installation:F1} bytes for the installation index."));
        // VACUUM FULL rewrites the table and rebuilds its indexes, so the sizes leave out the free
        // space left by inserts in random order.
        PostgresExecute(db, "VACUUM FULL events");
        id = PostgresIndexBytes(db, "events_by_uuid");
        installation = PostgresIndexBytes(db, "events_by_installation");
        PostgresExecute(db, "UPDATE events SET event_uuid = NULL");
        // The update leaves dead row versions behind, which this clears before the last size is
        // read. It is a separate command because PostgreSQL refuses VACUUM inside a transaction
        // block, which statements sent together would form.
        PostgresExecute(db, "VACUUM FULL events");
        content = PostgresIndexBytes(db, "events_identity");
        text.AppendLine(FormattableString.Invariant($"Repeat rule per event, PostgreSQL: {content:F1} bytes of index by content (the value by its MD5 digest, as before ids), {id:F1} bytes by id (a uuid column), and {installation:F1} bytes for the installation index."));
        return text.ToString();
    }

    /// <summary>This SQLite has no dbstat table: an index's size is what a compacted copy loses when it is dropped.</summary>
    private static double SqliteIndexBytes(string file, string index)
    {
        // VACUUM INTO refuses a target that already has content, so the index name is part of each
        // copy's name and each index can be measured only once per file.
        string whole = $"{file}.{index}.whole", bare = $"{file}.{index}.bare";
        long events;
        using (SqliteConnection c = EventDatabase.Open(file))
        {
            Execute(c, $"VACUUM INTO '{whole}'");
            Execute(c, $"VACUUM INTO '{bare}'");
            using SqliteCommand count = c.CreateCommand();
            count.CommandText = "SELECT count(*) FROM events";
            events = (long)count.ExecuteScalar()!;
        }
        // Works on the copy and leaves the store's own index in place. Without pooling, disposal
        // really closes the file before its length is read.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = bare, Pooling = false }.ToString()))
        {
            c.Open();
            Execute(c, $"DROP INDEX {index}");
            // Dropping an index only marks its pages as free; the file does not shrink until it is
            // vacuumed.
            Execute(c, "VACUUM");
        }
        // For example, copies of 5,000,000 and 4,200,000 bytes with 20,000 events give 40 bytes
        // per event.
        return (double)(new FileInfo(whole).Length - new FileInfo(bare).Length) / events;
    }

    private static void PostgresExecute(string db, string sql)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private static double PostgresIndexBytes(string db, string index)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        // The cast to float8 keeps the fraction, which division of whole numbers would cut off,
        // and makes the result a double, as the unboxing below requires.
        using var size = new NpgsqlCommand($"SELECT pg_relation_size('{index}')::float8 / (SELECT count(*) FROM events)", connection);
        return (double)size.ExecuteScalar()!;
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, and they run in order, as
    /// IndexSizes needs for its update and reindex.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
