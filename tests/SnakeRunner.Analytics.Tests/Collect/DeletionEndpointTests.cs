/*
 * Runs a whole EventCollector on a free loopback port and talks to it over HTTP: events are posted
 * to one path, a deletion request to the other, and the store, the batch file and the printed
 * lines are then compared. Each test waits for the listening callback before its first post, and
 * cancels the token and awaits the run before it looks at the results. The tests cover a collector
 * with a store, one whose terminal has gone, and one that has the batch file only.
 */
using System.Net;
using System.Text;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>A player's deletion request at the collector: their events go from the store and the batch file, everyone else's stay, and only the counts are printed.</summary>
public sealed class DeletionEndpointTests
{
    private const string Player = "6f0c2a4e-3b1d-4e8a-9c7f-2d5b8e1a4c60";
    private const string Other = "a1b2c3d4-e5f6-4a7b-8c9d-0e1f2a3b4c5d";

    private static string Event(string installation, long ts) =>
        $"{{\"event_type\":\"start_level\",\"installation_id\":\"{installation}\",\"value\":\"{{}}\",\"local_ts_millis\":{ts}}}";

    private static async Task<HttpStatusCode> PostAsync(int port, string path, string body)
    {
        // The proxy is switched off so that the machine's proxy settings cannot send a loopback
        // request elsewhere.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
        using HttpResponseMessage response = await client.PostAsync($"http://127.0.0.1:{port}{path}", new StringContent(body, Encoding.UTF8, "application/json"));
        return response.StatusCode;
    }

    /// <summary>
    /// Only an object with the identifier in its lower-case form is accepted. The refused bodies
    /// are the same identifier in capitals, a text that is no such identifier, an object left
    /// unclosed and an array. The last body is valid JSON, but its padding alone is as long as the
    /// cap, so the whole is over it and gets 413 and not 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Bodies() => new()
    {
        { $"{{\"installation_id\":\"{Player}\"}}", HttpStatusCode.OK },
        { $"{{\"installation_id\":\"{Player.ToUpperInvariant()}\"}}", HttpStatusCode.BadRequest },
        { "{\"installation_id\":\"inst\"}", HttpStatusCode.BadRequest },
        { $"{{\"installation_id\":\"{Player}\"", HttpStatusCode.BadRequest },
        { $"[\"{Player}\"]", HttpStatusCode.BadRequest },
        { $"{{\"installation_id\":\"{Player}\",\"pad\":\"{new string('x', DeletionEndpoint.MaxBodyBytes)}\"}}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_well_formed_request_deletes_that_installations_events_only_and_prints_the_count_alone(string body, HttpStatusCode status)
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        using var store = new SqliteEventStore(db);
        int port = LoopbackPort.Free();
        var output = new StringWriter();
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // Completed by the collector once it listens; a post sent earlier could find the port
        // closed.
        var listening = new TaskCompletionSource();
        string batches = Path.Combine(dir.Path, "batches.jsonl");
        var collector = new EventCollector(port, batches, TextWriter.Synchronized(output), store);
        Task run = collector.RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));

        string batch = $"{{\"events\":[{Event(Player, 1766491200000)},{Event(Player, 1766491200001)},{Event(Other, 1766491200000)}]}}";
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.Path, batch));
        Assert.Equal(status, await PostAsync(port, EventCollector.DeletionPath, body));
        // Asking again, as a game whose answer was lost does, is answered 200 too.
        if (status == HttpStatusCode.OK)
            Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.DeletionPath, body));
        // The run must have ended before the checks, so that no line is still being written or
        // printed while they read.
        stop.Cancel();
        await run.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(status == HttpStatusCode.OK ? 0 : 2, StoreCount.Events(db, Player));
        Assert.Equal(1, StoreCount.Events(db, Other));
        // After a deletion the line is the same batch without the player's two events; after a
        // refusal it is the posted text unchanged.
        Assert.Equal(status == HttpStatusCode.OK ? $"{{\"events\":[{Event(Other, 1766491200000)}]}}" : batch, File.ReadAllText(batches).TrimEnd('\n'));
        string printed = output.ToString();
        // Case is ignored because one of the refused bodies carries the identifier in capitals,
        // and that must not be printed either.
        Assert.DoesNotContain(Player, printed, StringComparison.OrdinalIgnoreCase);
        // The batch's one line still holds the other player's event, so the first request rewrites
        // it: 2 events, 0 lines gone, 1 rewritten. The repeated request finds nothing, hence 0, 0
        // and 0.
        if (status == HttpStatusCode.OK)
            Assert.Equal(["A player's deletion request removed 2 events; of the batch file's lines 0 went and 1 were written anew without them.",
                    "A player's deletion request removed 0 events; of the batch file's lines 0 went and 0 were written anew without them."],
                printed.Split(Environment.NewLine).Where(l => l.Contains("deletion", StringComparison.Ordinal)));
    }

    /// <summary>A terminal that took the collector's first lines and then went away, as a closed pipe does.</summary>
    private sealed class GoneTerminal : StringWriter
    {
        /// <summary>
        /// Volatile because the test sets it while the collector may be printing on another thread.
        /// </summary>
        public volatile bool Gone;

        public override void WriteLine(string? value)
        {
            if (Gone)
                throw new IOException("Broken pipe");
            base.WriteLine(value);
        }
    }

    [Fact]
    public async Task A_terminal_gone_while_collecting_loses_the_printed_lines_and_never_a_batch_or_a_deletion()
    {
        using var dir = new TempDir();
        string db = Path.Combine(dir.Path, "events.db");
        string batches = Path.Combine(dir.Path, "batches.jsonl");
        using var store = new SqliteEventStore(db);
        int port = LoopbackPort.Free();
        var terminal = new GoneTerminal();
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var listening = new TaskCompletionSource();
        Task run = new EventCollector(port, batches, terminal, store).RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // Set only once the collector listens, so its start is undisturbed and the lines printed
        // from here on are the ones that fail.
        terminal.Gone = true;
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.Path, $"{{\"events\":[{Event(Player, 1766491200000)},{Event(Other, 1766491200000)}]}}"));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.DeletionPath, $"{{\"installation_id\":\"{Player}\"}}"));
        stop.Cancel();
        await run.WaitAsync(TimeSpan.FromSeconds(20));

        // The line left is the batch rewritten with the other player's event, which shows that
        // both the batch and the deletion went through.
        Assert.Single(File.ReadAllLines(batches));
        Assert.Equal((0, 1), (StoreCount.Events(db, Player), StoreCount.Events(db, Other)));
    }

    /// <summary>Without a store the batch file is the only place the events are kept: clearing it is the whole deletion, and the count is the file's.</summary>
    [Fact]
    public async Task A_collector_without_a_store_clears_the_batch_file_and_answers_200()
    {
        using var dir = new TempDir();
        string batches = Path.Combine(dir.Path, "batches.jsonl");
        int port = LoopbackPort.Free();
        var output = new StringWriter();
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var listening = new TaskCompletionSource();
        Task run = new EventCollector(port, batches, TextWriter.Synchronized(output)).RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.Path, $"{{\"events\":[{Event(Player, 1766491200000)}]}}"));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, EventCollector.DeletionPath, $"{{\"installation_id\":\"{Player}\"}}"));
        stop.Cancel();
        await run.WaitAsync(TimeSpan.FromSeconds(20));

        // The player's event was the only one in the line, so the whole line goes with its newline
        // and the file is left with no bytes.
        Assert.Equal("", File.ReadAllText(batches));
        Assert.Contains("A player's deletion request removed 1 events; of the batch file's lines 1 went and 0 were written anew without them.", output.ToString());
    }
}
