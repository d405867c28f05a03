/*
 * Runs an EventCollector inside the test process, lets eight workers send it seeded good and
 * hostile requests while a game stepped on the test's own thread posts telemetry to the same port,
 * and then compares the answers with the batch file. A worker marks each batch it builds with a
 * fuzz_id and files that id in its own Tally by the status it got. Hostile picks a broken request,
 * and SendAsync or SendSlowlyAsync puts the raw bytes on a socket, since an HTTP client would not
 * send malformed ones. The collector must be listening before the first request and stopped before
 * the file is read.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Collect;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using Xunit.Abstractions;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>
/// A few thousand seeded hostile requests at a running collector while a real game posts to it:
/// the collector never dies, every well-formed batch is answered 200, everything answered 200 is
/// in the batch file exactly once, and nothing refused is in it at all.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class CollectorFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Worker w draws from Seed + w, so 1717 to 1724; the choices repeat from run to run, though
    /// the order in which requests of different workers reach the collector does not.
    /// </summary>
    private const int Seed = 1717;
    private const int Workers = 8;
    private const int RequestsPerWorker = 400;

    /// <summary>What one fuzz worker sent and heard: the markers of batches answered 200, of those refused, and the statuses.</summary>
    private sealed class Tally
    {
        /// <summary>
        /// Ids land here on a 200, so each must turn up in the batch file exactly once.
        /// </summary>
        public readonly List<string> Accepted = new();
        public readonly List<string> Refused = new();
        /// <summary>
        /// Kept apart from Refused because these ids are failures of the collector: the list must
        /// be empty at the end.
        /// </summary>
        public readonly List<string> WellFormedNotAccepted = new();
        /// <summary>
        /// Keyed by request kind and status, such as "truncated 400"; a status of 0 stands for a
        /// connection closed without an answer.
        /// </summary>
        public readonly Dictionary<string, int> Statuses = new();

        /// <summary>
        /// Takes no lock: one worker writes to a tally, and the test reads it after that worker has
        /// ended.
        /// </summary>
        public void Count(string kind, int status)
        {
            string key = $"{kind} {status}";
            Statuses[key] = Statuses.GetValueOrDefault(key) + 1;
        }
    }

    [Fact]
    public async Task The_collector_survives_a_seeded_fuzz_run_while_the_game_posts_and_keeps_each_accepted_batch_once()
    {
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "data");
        string batchFile = Path.Combine(dir.Path, "batches.jsonl");
        int port = LoopbackPort.Free();
        var printed = new StringWriter();
        // The writer is synchronized because a StringWriter is not thread-safe and requests are
        // served in parallel. The two-second ReadTimeout is what the slow senders in FuzzAsync are
        // measured against, so change both together.
        var collector = new EventCollector(port, batchFile, TextWriter.Synchronized(printed)) { ReadTimeout = TimeSpan.FromSeconds(2) };
        // A backstop for a hung test: after five minutes the collector is told to stop even if no
        // assertion got that far.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        var listening = new TaskCompletionSource();
        Task serving = collector.RunAsync(stop.Token, listening.SetResult);
        // RunAsync reports through the callback that it listens; without this wait the first
        // workers could be refused a connection and fail the run.
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // The checks below use local_ts_millis as the identity of a game event, so they rely on
        // this clock giving no two events the same stamp.
        var runtime = new Runtime(new RuntimeOptions { Seed = 21, DataDirectory = data, Clock = new TickingClock(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc)), Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = true;
        // Set before the scene is loaded, so that the events the game makes from its start on go
        // to this collector.
        TelemetryEndpointOverride.Set(runtime, new Uri($"http://localhost:{port}/ev"));
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        var produced = new EventCounter();
        GameEventSender.Of(runtime).AddInterceptor(produced);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // One tally for each worker, so the workers share no mutable state.
        Tally[] tallies = Enumerable.Range(0, Workers).Select(_ => new Tally()).ToArray();
        Task fuzzing = Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() => FuzzAsync(port, w, tallies[w]))));
        int frames = 0;
        // Both conditions must be met: at least 3000 frames, which is 100 seconds of game time at
        // 1/30 s a frame, and as many more as the fuzzing lasts, so the game is still posting when
        // the last hostile request goes out.
        while (frames < 3000 || !fuzzing.IsCompleted)
        {
            runtime.Step(1f / 30f);
            // Frames run far faster than real time; 2 ms of sleep in every 15 frames, at least 400
            // ms over 3000, leaves real time for posts to be answered.
            if (++frames % 15 == 0)
                Thread.Sleep(2);
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "the fuzz run did not end in three minutes");
        }
        // The workers have finished by now; awaiting them rethrows what one of them threw, such as
        // a hostile request answered with a 2xx status.
        await fuzzing;
        runtime.NotifyQuit();
        // The roots are copied to an array first, since destroying them changes the set being
        // walked.
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
        // The serving task should end only through the stop token, which is not yet cancelled, so
        // a completed task means the collector died.
        Assert.False(serving.IsCompleted, "the collector stopped serving: " + serving.Exception);
        Assert.Equal(HttpStatusCode.OK, await PostAsync(port, "{\"events\":[{\"event_type\":\"last\",\"fuzz_id\":\"final\"}]}"));
        // Waiting for the serving task after the cancel makes sure that nothing is still being
        // written when the file is read.
        stop.Cancel();
        await serving.WaitAsync(TimeSpan.FromSeconds(20));

        // Every line of the file is one whole batch; count each marked batch and each game event.
        var markers = new Dictionary<string, int>();
        // Counts by time stamp, so an event kept twice shows as 2 instead of vanishing in a set.
        var gameEvents = new Dictionary<long, int>();
        // A torn or merged line makes Parse throw, which fails the test as surely as a wrong count
        // does.
        foreach (string line in File.ReadAllLines(batchFile))
        {
            using JsonDocument batch = JsonDocument.Parse(line);
            foreach (JsonElement e in batch.RootElement.GetProperty("events").EnumerateArray())
            {
                // Fuzz events are told by fuzz_id, game events by having both installation_id and
                // local_ts_millis. The one fixed stamp shared by the fuzz batches therefore never
                // gets into gameEvents.
                if (e.TryGetProperty("fuzz_id", out JsonElement id))
                    markers[id.GetString()!] = markers.GetValueOrDefault(id.GetString()!) + 1;
                else if (e.TryGetProperty("installation_id", out _) && e.TryGetProperty("local_ts_millis", out JsonElement ts))
                    gameEvents[ts.GetInt64()] = gameEvents.GetValueOrDefault(ts.GetInt64()) + 1;
            }
        }
        List<string> accepted = tallies.SelectMany(t => t.Accepted).ToList();
        List<string> refused = tallies.SelectMany(t => t.Refused).ToList();
        var statuses = tallies.SelectMany(t => t.Statuses).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Sum(p => p.Value));
        output.WriteLine($"{Workers * RequestsPerWorker} fuzz requests and {frames} game frames in {clock.Elapsed.TotalSeconds:F1} s; " +
            $"{accepted.Count} fuzz batches and {gameEvents.Count} game events kept");
        foreach ((string key, int count) in statuses.OrderBy(p => p.Key))
            output.WriteLine($"  {key}: {count}");

        Assert.DoesNotContain(BatchEndpoint.FailedLine, printed.ToString());
        Assert.DoesNotContain("could not be kept", printed.ToString());
        Assert.Empty(tallies.SelectMany(t => t.WellFormedNotAccepted));
        // GetValueOrDefault gives 0 for an id missing from the file, so a lost batch fails here
        // just like one kept twice.
        Assert.All(accepted, id => Assert.Equal(1, markers.GetValueOrDefault(id)));
        Assert.All(refused, id => Assert.Equal(0, markers.GetValueOrDefault(id)));
        Assert.Equal(1, markers["final"]);
        // Closes the gap the two checks above leave: a marker in the file that no tally knows
        // would raise the count. The extra one is "final", which the test posted itself.
        Assert.Equal(accepted.Count + 1, markers.Count);

        // The game's events: each kept once, and with those still stored for a later batch, all it made.
        Assert.All(gameEvents, e => Assert.Equal(1, e.Value));
        // Reads the game's own store after the game has quit, so these are the events it had not
        // got rid of by then.
        List<Event> stored = new GameEventStorage(data, Log.Silent()).GetSavedEvents();
        using JsonDocument left = JsonDocument.Parse(Event.ToJson(stored));
        long[] storedStamps = left.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("local_ts_millis").GetInt64()).ToArray();
        // A stamp on both sides would be an event the collector kept but the game still held, to
        // be sent a second time.
        Assert.DoesNotContain(storedStamps, gameEvents.ContainsKey);
        // The sender reports "app_ids" and "application_start" before the counter joins.
        Assert.Equal(produced.Count + 2, gameEvents.Count + storedStamps.Length);
        // Without a lower bound the sums above would also hold for a game that delivered nothing
        // and stored it all.
        Assert.True(gameEvents.Count > 20, $"the game delivered only {gameEvents.Count} events during the fuzz run");
    }

    private static async Task<HttpStatusCode> PostAsync(int port, string body)
    {
        // The proxy is switched off so that a proxy set in the environment cannot come between the
        // test and the loopback address.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
        using HttpResponseMessage response = await client.PostAsync(new Uri($"http://127.0.0.1:{port}/ev"), new StringContent(body, Encoding.UTF8, "application/json"));
        return response.StatusCode;
    }

    /// <summary>
    /// Of 100 draws 15 are well-formed, 2 slow and 83 hostile, so a worker's 400 requests hold
    /// about 60, 8 and 332 of them.
    /// </summary>
    private static async Task FuzzAsync(int port, int worker, Tally tally)
    {
        // Each worker has its own generator: Random is not thread-safe, and a shared one would
        // make the sequence depend on scheduling.
        var random = new Random(Seed + worker);
        for (int n = 0; n < RequestsPerWorker; n++)
        {
            // Worker and request number together are unique over the run, as in w3-17, which lets
            // the file be checked id by id.
            string id = $"w{worker}-{n}";
            int kind = random.Next(100);
            if (kind < 15)
            {
                // A well-formed batch, now and then with characters a terminal must not see as they are.
                string type = random.Next(4) == 0 ? "bidi\\u202e\\u0007type" : "fuzz";
                // Kestrel takes a client's half-close as the end of the connection, so a good client keeps its side open.
                int status = await SendAsync(port, Request(port, Batch(id, type)), halfClose: false);
                tally.Count("well-formed", status);
                (status == 200 ? tally.Accepted : tally.WellFormedNotAccepted).Add(id);
            }
            else if (kind < 17)
            {
                // A well-formed batch sent in dribbles: answered 200 when it all comes well within the time-out, cut off when not.
                int pieces = random.Next(2, 12);
                int pause = random.Next(20, 400);
                // The limit lies well below the two-second time-out so that a busy machine does
                // not turn a good sender into a late one. Five pieces at 200 ms make 1000 and
                // count as in time; six make 1200 and do not.
                bool inTime = pieces * pause < 1200;
                int status = await SendSlowlyAsync(port, Request(port, Batch(id, "slow")), pieces, pause);
                tally.Count(inTime ? "slow" : "stalling", status);
                // A stalling sender may still finish before the time-out, so its 200 is taken at
                // its word; only an in-time sender is obliged to get one.
                if (status == 200)
                    tally.Accepted.Add(id);
                else if (inTime)
                    tally.WellFormedNotAccepted.Add(id);
                else
                    tally.Refused.Add(id);
            }
            else
            {
                (string name, byte[] request) = Hostile(port, id, random);
                int status = await SendAsync(port, request);
                tally.Count(name, status);
                // Thrown at once rather than tallied, so the message can show the request. Latin-1
                // maps each byte to one character, so random bytes can be decoded too.
                if (status is >= 200 and < 300)
                    throw new InvalidOperationException($"{name} was answered {status}: {Encoding.Latin1.GetString(request)}");
                tally.Refused.Add(id);
            }
        }
    }

    /// <summary>
    /// Both arguments go into the JSON unescaped, so a caller must pass text that is already valid
    /// inside a JSON string, such as the escapes in FuzzAsync.
    /// </summary>
    private static string Batch(string id, string type) =>
        $"{{\"events\":[{{\"event_type\":\"{type}\",\"value\":\"{{}}\",\"fuzz_id\":\"{id}\",\"local_ts_millis\":1766577600000}}]}}";

    /// <summary>
    /// A given length replaces the true byte count in the header but leaves the body alone. Text in
    /// extra goes in raw as header lines, so it must bring its own line ends.
    /// </summary>
    private static byte[] Request(int port, string body, string method = "POST", string path = "/ev", string type = "application/json", string? length = null, string extra = "")
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        string head = $"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Type: {type}\r\nContent-Length: {length ?? content.Length.ToString()}\r\n{extra}\r\n";
        return [.. Encoding.Latin1.GetBytes(head), .. content];
    }

    /// <summary>
    /// The chunks are sent as given: the caller writes the hex sizes, the line ends and the closing
    /// zero chunk, which lets Hostile get any of them wrong.
    /// </summary>
    private static byte[] Chunked(int port, string chunks) =>
        Encoding.Latin1.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n{chunks}");

    /// <summary>One seeded hostile request, every one of which must be refused or dropped.</summary>
    private static (string Name, byte[] Request) Hostile(int port, string id, Random random)
    {
        // The event type "refused" also marks the spot inside a JSON string where the surrogate
        // and UTF-8 cases put their bad text.
        string good = Batch(id, "refused");
        byte[] valid = Request(port, good);
        switch (random.Next(12))
        {
            case 0:
                byte[] noise = new byte[random.Next(1, 3000)];
                random.NextBytes(noise);
                return ("random bytes", noise);
            // The cut keeps at most Length - 2 bytes, because the upper bound of Next is
            // exclusive, so the request is never whole by chance.
            case 1:
                // Cut inside the headers or the body; the connection is then half-closed.
                return ("truncated", valid[..random.Next(1, valid.Length - 1)]);
            case 2:
                // Starts one byte above the collector's limit; only the header lies, and the body
                // is a plain good batch.
                return ("huge length", Request(port, good, length: random.NextInt64(EventCollector.MaxBatchBytes + 1L, 1L << 40).ToString()));
            case 3:
                return ("huge chunk", Chunked(port, $"{random.Next(0x00900000, int.MaxValue):x}\r\n{good}\r\n0\r\n\r\n"));
            case 4:
                // The first claims three bytes too many, so "\r\n0" is read as data and an empty
                // size line follows; the second has a size that is not hex; the third has "XY"
                // where the chunk's line end belongs.
                return ("bad chunking", Chunked(port, random.Next(3) switch
                {
                    0 => $"{good.Length + 3:x}\r\n{good}\r\n0\r\n\r\n",
                    1 => $"g{good.Length:x}\r\n{good}\r\n0\r\n\r\n",
                    _ => $"{good.Length:x}\r\n{good}XY0\r\n\r\n",
                }));
            case 5:
                // These are JSON escapes, so the bytes sent are plain ASCII and the fault shows
                // only once the string is unescaped.
                string[] bad = ["\\ud800", "\\udfff", "\\ud83d\\u0041", "\\udc00\\ud800"];
                return ("lone surrogate", Request(port, good.Replace("refused", "x" + bad[random.Next(bad.Length)])));
            case 6:
                byte[][] invalid = [[0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82]];
                byte[] body = Encoding.UTF8.GetBytes(good);
                int at = good.IndexOf("refused", StringComparison.Ordinal);
                // The bytes go in before "refused", leaving the JSON around them intact. The
                // character index serves as a byte index because the batch is all ASCII.
                byte[] broken = [.. body[..at], .. invalid[random.Next(invalid.Length)], .. body[at..]];
                // The head is written out here because Request takes a string and would encode it
                // as valid UTF-8 again.
                string head = $"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Type: application/json\r\nContent-Length: {broken.Length}\r\n\r\n";
                return ("invalid UTF-8", [.. Encoding.Latin1.GetBytes(head), .. broken]);
            case 7:
                // HTTP method names are case-sensitive, so "post" is as wrong as "GET".
                string[] methods = ["GET", "PUT", "DELETE", "OPTIONS", "HEAD", "BREW", "post"];
                return ("wrong method", Request(port, good, method: methods[random.Next(methods.Length)]));
            case 8:
                // Several of these would turn into /ev if the path were unescaped, normalised or
                // compared without regard to case.
                string[] paths = ["/", "/ev/", "/EV", "/ev/../ev", "/%65v", "/ev;x", "/" + new string('a', 9000), "*"];
                return ("wrong path", Request(port, good, path: paths[random.Next(paths.Length)]));
            case 9:
                // The line is added to headers that are already complete, so a second
                // Content-Length or Host contradicts the first, and the chunked one competes with
                // a length.
                string[] headers = ["Origin: http://evil.example\r\n", "Origin: null\r\n", "Content-Length: 5\r\n", "Transfer-Encoding: chunked\r\n", "Host: evil.example\r\n", " folded: yes\r\n"];
                return ("bad headers", Request(port, good, extra: headers[random.Next(headers.Length)]));
            case 10:
                string[] types = ["text/plain", "application/x-www-form-urlencoded", "multipart/form-data", "application/jsonp", ""];
                return ("wrong content type", Request(port, good, type: types[random.Next(types.Length)]));
            default:
                // The HTTP side is right in all of these, lengths included, so the refusal has to
                // come from reading the body.
                string[] notBatches = ["{\"events\":{}}", "[1,2]", "{\"events\":[],\"events\":[1]}", good[..^2], "{\"events\":[" + new string('[', 200) + new string(']', 200) + "]}", "\"events\""];
                return ("not a batch", Request(port, notBatches[random.Next(notBatches.Length)]));
        }
    }

    /// <summary>Sends a request at once, then half-closes unless asked not to; the status of the answer, or 0 when the connection was closed without one.</summary>
    private static async Task<int> SendAsync(int port, byte[] request, bool halfClose = true)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        try
        {
            // Half-closing afterwards tells the collector that no more bytes will come, so a
            // truncated request ends at once instead of waiting for the time-out.
            await socket.SendAsync(request);
            if (halfClose)
                socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // Refused before all of it was sent.
        }
        // Read even when sending failed, because the collector may have answered before it had
        // taken the whole request.
        return await HttpAnswer.ReadStatusAsync(socket);
    }

    /// <summary>Sends a request in pieces with pauses, as a slow or stalling sender does.</summary>
    private static async Task<int> SendSlowlyAsync(int port, byte[] request, int pieces, int pause)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        try
        {
            for (int i = 0; i < pieces; i++)
            {
                // Multiplying before dividing makes the pieces meet exactly: 200 bytes in three
                // pieces are cut at 66 and 133, and the last one ends at 200.
                int from = request.Length * i / pieces;
                int to = request.Length * (i + 1) / pieces;
                await socket.SendAsync(request.AsMemory(from, to - from));
                // The pause follows the last piece too, so the loop lasts about pieces times
                // pause, the figure FuzzAsync compares with its limit.
                await Task.Delay(pause);
            }
        }
        catch (SocketException)
        {
            // Cut off at the time-out while still sending.
        }
        return await HttpAnswer.ReadStatusAsync(socket);
    }
}
