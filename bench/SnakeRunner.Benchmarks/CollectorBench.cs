/*
 * Times one collector against two floors at rising client counts and turns the figures into a
 * Markdown table. Run parses the options and blocks on Measure, which for each client count takes
 * the collector, the SQLite floor and the Kestrel floor one after the other, so they do not
 * compete for the processor. All three use batches made by Body, and both HTTP measurements go
 * through Post, which keeps the columns comparable. Table formats the rows, and Run prints them
 * and, with --write, hands them to WriteInto.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using SnakeRunner.Collect;
using SnakeRunner.Testing;
using Point = SnakeRunner.Benchmarks.BatchPosting.Result;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The collector's throughput: batches and events per second from 1, 4, 16 and 64 keep-alive
/// clients posting game-shaped batches, beside two floors measured in the same run: plain SQLite
/// inserts of the same rows, one transaction per batch, and a minimal Kestrel endpoint that answers
/// 200 and stores nothing. Writes the table into docs/PERFORMANCE.md between its markers.
/// Run: <c>dotnet SnakeRunner.Benchmarks.dll collector-bench [--seconds N] [--events N] [--target URL] [--write FILE]</c>;
/// with --target the collector column measures a collector already running there instead of one of its own.
/// </summary>
public static class CollectorBench
{
    public const string Command = "collector-bench";

    /// <summary>
    /// WriteInto finds the old table by these two strings. If either changes, documents already
    /// holding the old pair no longer match and gain a second section at the end.
    /// </summary>
    public const string StartMarker = "<!-- collector-throughput: start -->";
    public const string EndMarker = "<!-- collector-throughput: end -->";

    private static readonly int[] ClientCounts = [1, 4, 16, 64];

    /// <summary>
    /// Options come in name and value pairs after the command in args[0], hence the start at 1 and
    /// the step of 2. A repeated option keeps its last value. Returns 0 after a finished run and 2
    /// on a usage error.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = 3;
        int events = 3;
        Uri? target = null;
        string? write = null;
        for (int i = 1; i < args.Length; i += 2)
        {
            // A name at the very end gets an empty value, which the number and URL guards below
            // reject.
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                // The guards belong to the cases, so a known option with a bad value, such as
                // "--seconds 0", falls through to default and prints the usage.
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out double s) && s > 0:
                    seconds = s;
                    break;
                case "--events" when int.TryParse(value, CultureInfo.InvariantCulture, out int e) && e > 0:
                    events = e;
                    break;
                case "--target" when Uri.TryCreate(value, UriKind.Absolute, out Uri? uri):
                    target = uri;
                    break;
                case "--write":
                    write = value;
                    break;
                default:
                    Console.Error.WriteLine("usage: collector-bench [--seconds N] [--events N] [--target URL] [--write FILE]");
                    return 2;
            }
        }
        string table = Measure(TimeSpan.FromSeconds(seconds), events, target).GetAwaiter().GetResult();
        Console.WriteLine(table);
        if (write is not null)
        {
            WriteInto(write, table);
            Console.WriteLine($"written into {write}");
        }
        return 0;
    }

    public static async Task<string> Measure(TimeSpan length, int eventsPerBatch, Uri? target)
    {
        using var dir = new TempDir();
        var rows = new List<(int Clients, Point Collector, Point Sqlite, Point Kestrel)>();
        foreach (int clients in ClientCounts)
        {
            // A given target is posted to exactly as typed, so it must include the path; only the
            // collector started here gets "ev" appended.
            Point collector = target is null
                ? await OwnCollector(dir.Path, clients, length, eventsPerBatch)
                : await Post(target, clients, length, eventsPerBatch);
            // The client count is part of the file name, so each point fills a database of its own
            // and does not inherit rows from the previous one.
            Point sqlite = SqliteFloor(Path.Combine(dir.Path, $"floor-{clients}.db"), clients, length, eventsPerBatch);
            Point kestrel = await KestrelFloor(clients, length, eventsPerBatch);
            rows.Add((clients, collector, sqlite, kestrel));
            // Progress goes to the error stream, leaving the table on standard output.
            Console.Error.WriteLine($"{clients} clients: collector {collector.BatchesPerSecond:F0}/s, SQLite {sqlite.BatchesPerSecond:F0}/s, Kestrel {kestrel.BatchesPerSecond:F0}/s");
        }
        return Table(rows, length, eventsPerBatch, target);
    }

    private static string Table(List<(int Clients, Point Collector, Point Sqlite, Point Kestrel)> rows, TimeSpan length, int events, Uri? target)
    {
        var page = new StringBuilder();
        string where = target is null ? "the collector with its store and batch file in a temporary folder" : $"the collector at {target}";
        page.AppendLine(FormattableString.Invariant(
            $"Written by `collector-bench` on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC ({Environment.ProcessorCount} cores): {length.TotalSeconds:0.#} s a point, batches of {events} game events, each client on one keep-alive connection, {where}."));
        page.AppendLine();
        page.AppendLine("| clients | collector batches/s | collector events/s | refused / failed | SQLite floor batches/s | x SQLite | Kestrel floor batches/s | % of Kestrel |");
        page.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach ((int clients, Point collector, Point sqlite, Point kestrel) in rows)
        {
            // With 3 events a batch, 500 collector batches/s give 1500 events/s; beside floors of
            // 250 and 2000 they read 2.00 x SQLite and 25 % of Kestrel. Invariant formatting keeps
            // the decimal point whatever the machine's culture.
            page.AppendLine(FormattableString.Invariant(
                $"| {clients} | {collector.BatchesPerSecond:F0} | {collector.BatchesPerSecond * events:F0} | {collector.Refused} / {collector.Failed} | {sqlite.BatchesPerSecond:F0} | {collector.BatchesPerSecond / sqlite.BatchesPerSecond:F2} | {kestrel.BatchesPerSecond:F0} | {100 * collector.BatchesPerSecond / kestrel.BatchesPerSecond:F0} % |"));
        }
        return page.ToString();
    }

    /// <summary>Replaces the text between the markers in <paramref name="file"/>, or adds a section with them at its end.</summary>
    public static void WriteInto(string file, string table) => MarkedSection.WriteInto(file, StartMarker, EndMarker, "Collector throughput", table);

    /// <summary>The batch body of client <paramref name="client"/>'s <paramref name="n"/>th post: game-shaped events, each of its own time stamp.</summary>
    private static byte[] Body(string client, long n, int events)
    {
        var text = new StringBuilder("{\"events\":[");
        for (int e = 0; e < events; e++)
        {
            // Steps 10 ms per event without overlap between batches: with 3 events a batch, event
            // 1 of batch 2 lies (2 * 3 + 1) * 10 = 70 ms after the base. No stamp repeats within
            // one client, and the installation id separates the clients.
            long ts = 1766491200000 + (n * events + e) * 10;
            // The value field is itself JSON carried as a string, so its quotes are escaped once
            // more; doubled braces are literal ones in the interpolated text.
            text.Append(e == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"event_type\":\"start_level\",\"installation_id\":\"bench-{client}\",\"local_ts_millis\":{ts},\"online\":true,\"vendor_id\":\"v\",\"apps_flyer_id\":\"\",\"value\":\"{{\\\"levelId\\\":3,\\\"fps\\\":30,\\\"played_games\\\":{n}}}\"}}");
        }
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    private static async Task<Point> OwnCollector(string folder, int clients, TimeSpan length, int events)
    {
        using var store = new SqliteEventStore(Path.Combine(folder, $"collector-{clients}.db"));
        var collector = new EventCollector(0, Path.Combine(folder, $"collector-{clients}.jsonl"), TextWriter.Null, store);
        using var stop = new CancellationTokenSource();
        var listening = new TaskCompletionSource();
        // The collector signals through the callback once it listens. Prefix is read and posting
        // starts only after that, and the wait ends in a TimeoutException after 30 seconds instead
        // of hanging.
        Task serving = collector.RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
        try
        {
            return await Post(new Uri($"{collector.Prefix}ev"), clients, length, events);
        }
        finally
        {
            // Runs even when posting throws. The serving task must finish before the method
            // leaves, because the store it writes to is disposed on the way out.
            stop.Cancel();
            await serving;
        }
    }

    /// <summary>
    /// Wraps the single endpoint in an array, so all clients share it, and fixes the batch size in
    /// the body callback.
    /// </summary>
    private static Task<Point> Post(Uri endpoint, int clients, TimeSpan length, int events) =>
        BatchPosting.Post([endpoint], clients, length, (client, n) => Body(client, n, events));

    /// <summary>The same rows inserted by <paramref name="clients"/> threads into one SQLite file, a transaction per batch, synced as the collector syncs.</summary>
    private static Point SqliteFloor(string file, int clients, TimeSpan length, int events) =>
        new(PlainSqliteInserts.BatchesPerSecond(file, clients, length, (client, n) => Body(client, n, events), withIds: false), 0, 0);

    /// <summary>A Kestrel endpoint on loopback that reads each body and answers 200, storing nothing.</summary>
    private static async Task<Point> KestrelFloor(int clients, TimeSpan length, int events)
    {
        int port = LoopbackPort.Free();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        // Without log providers no request spends time on logging, which would lower the floor.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        await using WebApplication app = builder.Build();
        app.MapPost("/ev", async (HttpContext context) =>
        {
            // Reading the body to its end makes the floor pay for receiving the same bytes as the
            // collector.
            await context.Request.Body.CopyToAsync(Stream.Null);
            context.Response.StatusCode = 200;
        });
        // StartAsync returns once the server is listening, so the first post finds an open port.
        await app.StartAsync();
        try
        {
            return await Post(new Uri($"http://127.0.0.1:{port}/ev"), clients, length, events);
        }
        finally
        {
            await app.StopAsync();
        }
    }
}
