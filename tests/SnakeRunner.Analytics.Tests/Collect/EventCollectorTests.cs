/*
 * Serves an EventCollector on a free loopback port and checks the status, the batch file and the
 * printed lines for good, malformed, oversized, slow and broken-off requests. Running owns the
 * collector: its constructor returns once the port is listening, and its disposal stops the run
 * and checks the output. Well-formed posts go through HttpClient, while requests that HttpClient
 * would not send are built as bytes by Raw and the helpers on top of it and go through
 * SendRawAsync. Theories pass a case's name, and a switch turns it into bytes once the port is
 * known. Many tests end with a good post to show that the collector still serves.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using SnakeRunner.Analytics;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The collector on this machine against the game's posts and against clients that try to break, stall or fool it.</summary>
public sealed class EventCollectorTests
{
    /// <summary>
    /// ASCII only, 86 characters, so its Length can stand as the Content-Length in the hand-built
    /// requests.
    /// </summary>
    private const string GoodBatch = "{\"events\":[{\"event_type\":\"start_level\",\"value\":\"{}\",\"local_ts_millis\":1766491200000}]}";

    /// <summary>A collector serving on a free port for the length of a test, its batch file and what it printed.</summary>
    private sealed class Running : IAsyncDisposable
    {
        /// <summary>
        /// Ends the run by itself after two minutes, so a test that hangs does not leave a
        /// collector serving for good.
        /// </summary>
        private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
        private readonly Task _run;
        private readonly StringWriter _output = new();

        /// <summary>
        /// With a sink given, the collector gets that alone, and the batch file and the store are
        /// not passed on to it. Without one, it writes to the batch file, and to the store if there
        /// is one.
        /// </summary>
        public Running(string batchFile, IBatchSink? sink = null, TimeSpan? readTimeout = null, string? partialLine = null, IEventStore? store = null)
        {
            // The unfinished line has to be on disk before the collector is made, since it is at
            // its start that it can find the file ending inside a line.
            BatchFile = batchFile;
            if (partialLine is not null)
                File.WriteAllText(batchFile, partialLine);
            Port = LoopbackPort.Free();
            // The collector may print from several threads and a StringWriter is not made for
            // that, so the writes go through a synchronized wrapper.
            TextWriter output = TextWriter.Synchronized(_output);
            Collector = sink is null
                ? new EventCollector(Port, batchFile, output, store) { ReadTimeout = readTimeout ?? EventCollector.DefaultReadTimeout }
                : new EventCollector(Port, sink, output) { ReadTimeout = readTimeout ?? EventCollector.DefaultReadTimeout };
            var listening = new TaskCompletionSource();
            _run = Collector.RunAsync(_stop.Token, listening.SetResult);
            // A constructor cannot await, so it blocks here until the port is listening; every
            // test may then connect at once without retrying.
            if (!listening.Task.Wait(TimeSpan.FromSeconds(10)))
                throw new TimeoutException("the collector did not start");
        }

        public EventCollector Collector { get; }

        public int Port { get; }

        public string BatchFile { get; }

        public string Output => _output.ToString();

        /// <summary>
        /// A file that does not exist counts as no lines, so a test can ask before anything was
        /// written.
        /// </summary>
        public string[] Lines => File.Exists(BatchFile) ? File.ReadAllLines(BatchFile) : [];

        /// <summary>The printed lines once there are at least <paramref name="count"/> of them (or after ten seconds).</summary>
        public async Task<string[]> PrintedAsync(int count)
        {
            // Polls 100 times, 100 ms apart, which gives the ten seconds. When the time runs out
            // it returns what there is, and the caller's own assertion reports the missing line.
            for (int i = 0; i < 100 && Output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length < count; i++)
                await Task.Delay(100);
            return Output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        }

        /// <summary>
        /// An IPv6 host has to come with its brackets, as in [::1], or the port after it could not
        /// be told from the address.
        /// </summary>
        public Uri Endpoint(string host = "127.0.0.1") => new($"http://{host}:{Port}/ev");

        /// <summary>
        /// Each call uses a client, and so a connection, of its own; no post depends on the state
        /// an earlier one left behind.
        /// </summary>
        public async Task<HttpStatusCode> PostAsync(string body, string host = "127.0.0.1")
        {
            using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
            using HttpResponseMessage response = await client.PostAsync(Endpoint(host), new StringContent(body, Encoding.UTF8, "application/json"));
            return response.StatusCode;
        }

        /// <summary>Sends bytes as they are on a connection of its own; the status of the answer, or 0 when the connection closed without one.</summary>
        public async Task<int> SendRawAsync(byte[] request, bool half = false)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, Port);
            try
            {
                // A request can be refused from its headers alone, and the connection closed while
                // the rest is still being sent. That failure is swallowed because the answer,
                // which is what the test is after, may still be there to read.
                await socket.SendAsync(request);
            }
            catch (SocketException)
            {
                // Answered and closed before all of it was sent.
            }
            // Closes the sending side only: the collector sees the request end, while an answer
            // could still come back on the same socket.
            if (half)
                socket.Shutdown(SocketShutdown.Send);
            return await HttpAnswer.ReadStatusAsync(socket);
        }

        public async ValueTask DisposeAsync()
        {
            // Cancels first and then awaits the run, so the output is complete when it is checked.
            // Because the check sits here, every test that uses Running also fails if the
            // collector printed its failure line, whatever else the test looked at.
            _stop.Cancel();
            await _run.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.DoesNotContain(BatchEndpoint.FailedLine, Output);
        }
    }

    /// <summary>A request as raw bytes: the request line, the headers given (Host first unless null), then the body.</summary>
    private static byte[] Raw(string head, byte[] body) => [.. Encoding.Latin1.GetBytes(head.Replace("\n", "\r\n") + "\r\n"), .. body];

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters. Whatever is passed as extra must be
    /// whole header lines, each ending in a newline, because Raw adds only the blank line that
    /// closes the headers.
    /// </summary>
    private static byte[] Post(int port, string body, string contentType = "application/json", string extra = "") =>
        Raw($"POST /ev HTTP/1.1\nHost: 127.0.0.1:{port}\nContent-Type: {contentType}\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\n{extra}", Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Each name must have an arm in Hostile, which throws for a name it does not know. The rows
    /// carry names and not bytes because the Host header needs the port, and that exists only once
    /// the test's collector runs.
    /// </summary>
    public static TheoryData<string, int> HostileRequests() => new()
    {
        { "a lone surrogate", 400 },
        { "a raw 0xFF byte", 400 },
        { "a bad chunk-size line", 400 },
        { "a chunk longer than its size", 400 },
        { "Content-Length and Transfer-Encoding both", 400 },
        { "an unknown transfer coding", 400 },
        { "no length at all", 411 },
        { "a Content-Length of ten gigabytes", 413 },
        { "a negative Content-Length", 400 },
        { "two Content-Lengths", 400 },
        { "text/plain", 415 },
        { "no Content-Type", 415 },
        { "an Origin of another site", 403 },
        { "an Origin of null", 403 },
        { "a Host of another site", 421 },
        { "no Host", 400 },
        { "the collector's port on another host name", 421 },
        { "a look-alike of localhost", 421 },
        { "a look-alike of 127.0.0.1", 421 },
        { "a Host naming another port", 421 },
        { "an Origin of a look-alike", 403 },
        { "a control character in a header value", 400 },
        { "a gzip body that is no gzip", 400 },
        { "a content coding other than gzip", 415 },
        { "GET", 405 },
        { "another path", 404 },
        { "a repeated key", 400 },
        { "JSON that is no batch", 400 },
        { "a folded header", 400 },
        { "64 KB of headers", 431 },
        { "a line of random bytes", 400 },
        { "an Expect other than 100-continue", 417 },
    };

    /// <summary>
    /// Builds the request for a name so that, as far as possible, one thing alone is wrong with it.
    /// The header cases carry GoodBatch as their body, and the look-alike hosts name the right
    /// port, so the expected status can only come from the fault under test.
    /// </summary>
    private static byte[] Hostile(string name, int port)
    {
        string host = $"Host: 127.0.0.1:{port}\n";
        // The stated lengths match the bytes unless the length is the fault. The body with 0xFF is
        // 12 + 1 + 3 = 16 bytes, and the five bytes "0\r\n\r\n" fit both the Content-Length of 5
        // and the chunked coding, so only having both is wrong. The 90 padding headers come to
        // about 64,000 bytes. The "random" bytes are computed from their index and are the same on
        // every run. The other port is port + 1, or 1 when the port is already 65535, to stay in
        // range.
        return name switch
        {
            "a lone surrogate" => Post(port, "{\"events\":[{\"event_type\":\"\\ud800\"}]}"),
            "a raw 0xFF byte" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: 16\n", [.. "{\"events\":[\""u8, 0xFF, .. "\"]}"u8]),
            "a bad chunk-size line" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nTransfer-Encoding: chunked\n", "zz\r\n{}\r\n0\r\n\r\n"u8.ToArray()),
            "a chunk longer than its size" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nTransfer-Encoding: chunked\n", "2\r\n{}xx\r\n0\r\n\r\n"u8.ToArray()),
            "Content-Length and Transfer-Encoding both" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: 5\nTransfer-Encoding: chunked\n", "0\r\n\r\n"u8.ToArray()),
            "an unknown transfer coding" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nTransfer-Encoding: gzip\n", []),
            "no length at all" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\n", []),
            "a Content-Length of ten gigabytes" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: 10000000000\n", []),
            "a negative Content-Length" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: -1\n", []),
            "two Content-Lengths" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: 2\nContent-Length: 2\n", "{}"u8.ToArray()),
            "text/plain" => Post(port, GoodBatch, "text/plain"),
            "no Content-Type" => Raw($"POST /ev HTTP/1.1\n{host}Content-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "an Origin of another site" => Post(port, GoodBatch, extra: "Origin: http://evil.example\n"),
            "an Origin of null" => Post(port, GoodBatch, extra: "Origin: null\n"),
            "a Host of another site" => Raw($"POST /ev HTTP/1.1\nHost: evil.example\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "no Host" => Raw($"POST /ev HTTP/1.1\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "the collector's port on another host name" => Raw($"POST /ev HTTP/1.1\nHost: attacker.example:{port}\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "a look-alike of localhost" => Raw($"POST /ev HTTP/1.1\nHost: localhost.example.org:{port}\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "a look-alike of 127.0.0.1" => Raw($"POST /ev HTTP/1.1\nHost: 127.0.0.1.example.org:{port}\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "a Host naming another port" => Raw($"POST /ev HTTP/1.1\nHost: 127.0.0.1:{(port == 65535 ? 1 : port + 1)}\nContent-Type: application/json\nContent-Length: {GoodBatch.Length}\n", Encoding.UTF8.GetBytes(GoodBatch)),
            "an Origin of a look-alike" => Post(port, GoodBatch, extra: "Origin: http://localhost.example.org\n"),
            "a control character in a header value" => Post(port, GoodBatch, extra: "X-Device-Type: android\u001b[2J\n"),
            "a gzip body that is no gzip" => Post(port, GoodBatch, extra: "Content-Encoding: gzip\n"),
            "a content coding other than gzip" => Post(port, GoodBatch, extra: "Content-Encoding: compress\n"),
            "GET" => Raw($"GET /ev HTTP/1.1\n{host}", []),
            "another path" => Raw($"POST /other HTTP/1.1\n{host}Content-Type: application/json\nContent-Length: 2\n", "{}"u8.ToArray()),
            "a repeated key" => Post(port, "{\"events\":[],\"events\":[{\"event_type\":\"forged\"}]}"),
            "JSON that is no batch" => Post(port, "{\"no\":1}"),
            "a folded header" => Raw($"POST /ev HTTP/1.1\n{host}Content-Type: application/json\n x-folded: yes\nContent-Length: 2\n", "{}"u8.ToArray()),
            "64 KB of headers" => Raw($"POST /ev HTTP/1.1\n{host}" + string.Concat(Enumerable.Range(0, 90).Select(i => $"X-Pad-{i}: {new string('a', 700)}\n")), []),
            "a line of random bytes" => [.. Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11)), .. "\r\n\r\n"u8],
            "an Expect other than 100-continue" => Post(port, GoodBatch, extra: "Expect: 200-ok\n"),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };
    }

    /// <summary>Each hostile request gets its 4xx or 5xx, nothing of it reaches the file, and the collector answers the next good batch.</summary>
    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task A_hostile_request_is_refused_and_the_collector_keeps_serving(string name, int status)
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));

        Assert.Equal(status, await collector.SendRawAsync(Hostile(name, collector.Port)));
        // Looked at before the good post, which adds a line of its own; after it an empty file
        // could no longer be asked for.
        Assert.Empty(collector.Lines);
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        Assert.Single(collector.Lines);
    }

    /// <summary>A request of another method is told which of the collector's two paths it asked, and that it takes POST only.</summary>
    [Theory]
    [InlineData(EventCollector.Path)]
    [InlineData(EventCollector.DeletionPath)]
    public async Task A_get_is_answered_405_naming_the_path_it_asked(string path)
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));
        using var client = new HttpClient();

        using HttpResponseMessage answer = await client.GetAsync($"http://127.0.0.1:{collector.Port}{path}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, answer.StatusCode);
        // Both paths refuse a GET with the same status, so the text is what shows that the answer
        // is about the path asked and not the other one.
        Assert.Contains($"{path} takes POST only", await answer.Content.ReadAsStringAsync());
    }

    /// <summary>What the game and the README allow reaches the collector: 127.0.0.1, localhost and [::1], chunked or not, with 100-continue, from a page on this machine.</summary>
    [Fact]
    public async Task Every_loopback_endpoint_and_framing_the_game_may_use_is_answered_200_with_one_compact_line_each()
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));
        int port = collector.Port;
        // Newlines between the tokens would have made three lines, one of them a forged batch.
        const string spread = "{\"events\":[\n{\"event_type\":\"a\",\"value\":\"\"}\n],\"x\":\n{\"events\":[{\"event_type\":\"forged\"}]}}";

        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch, "localhost"));
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch, "[::1]"));
        // Two chunks carry the 86 characters: the first has 76, written 4c in hex and followed by
        // a chunk extension, the second has the last 10, written a. A trailer follows the closing
        // chunk. The query string, the charset and an Origin with a port other than the
        // collector's must not get the request refused either.
        Assert.Equal(200, await collector.SendRawAsync(Raw($"POST /ev?source=test HTTP/1.1\nHost: localhost:{port}\nContent-Type: application/json; charset=utf-8\nTransfer-Encoding: chunked\nOrigin: http://localhost:3000\n",
            Encoding.ASCII.GetBytes($"{GoodBatch.Length - 10:x};ext=1\r\n{GoodBatch[..^10]}\r\na\r\n{GoodBatch[^10..]}\r\n0\r\nX-Trailer: 1\r\n\r\n"))));
        // The body is sent right behind the headers, without waiting to be invited, and must be
        // taken all the same.
        Assert.Equal(200, await collector.SendRawAsync(Post(port, GoodBatch, extra: "Expect: 100-continue\n")));
        Assert.Equal(200, await collector.SendRawAsync(Post(port, spread, extra: "Origin: https://127.0.0.1\n")));

        string[] lines = collector.Lines;
        // Six posts, each awaited before the next, so there is one line for each and the lines
        // stand in the order of the posts.
        Assert.Equal(6, lines.Length);
        // Compared as JSON and not as text, so the check does not depend on how the collector
        // spaces its output.
        Assert.All(lines[..5], line => Assert.True(JsonNode.DeepEquals(JsonNode.Parse(GoodBatch), JsonNode.Parse(line)), line));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(spread), JsonNode.Parse(lines[5])));
        // Here the exact text matters: the newlines between tokens are gone, and the nested batch
        // stays inside the line, under "x", where it cannot be read as a batch of its own.
        Assert.Equal("{\"events\":[{\"event_type\":\"a\",\"value\":\"\"}],\"x\":{\"events\":[{\"event_type\":\"forged\"}]}}", lines[5]);
    }

    /// <summary>Escape sequences, bidi overrides and zero-width characters in a posted type are printed as their codes, in the batch's one line, so a line cannot pass for another.</summary>
    [Fact]
    public async Task Control_and_bidi_characters_are_printed_escaped()
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));
        // The doubled backslashes put JSON escapes into the request, so the characters themselves
        // come into being only when the collector parses the body.
        const string batch = "{\"events\":[{\"event_type\":\"end\\u001b[2J\\u202egnp.exe\\u200b\",\"value\":\"\"},{\"event_type\":\"line\\u2028two\",\"local_ts_millis\":1766491200000}]}";

        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(batch));

        // The line is printed after the answer, off the request's path.
        string[] printed = await collector.PrintedAsync(2);
        // The first printed line comes from the collector's start, so two are awaited and the
        // first is skipped. The time at the end is that of the second event, the only one that has
        // a time stamp.
        Assert.Equal(["2 events: end\\u{001B}[2J\\u{202E}gnp.exe\\u{200B}, line\\u{2028}two, 2025-12-23 12:00:00.000Z"], printed[1..]);
        // IsControl covers U+001B but not the bidi override, the zero-width space or the line
        // separator, which belong to other Unicode categories and are therefore named one by one.
        Assert.DoesNotContain(printed, line => line.Any(c => char.IsControl(c) || c is '\u202E' or '\u200B' or '\u2028'));
        // In the file the characters must stay as JSON escapes, which leaves each line pure ASCII.
        Assert.All(collector.Lines, line => Assert.True(line.All(char.IsAscii), line));
    }

    /// <summary>A client that sends headers for 1,000 bytes and then nothing stalls no one, and is answered 408 at its time-out.</summary>
    [Fact]
    public async Task A_slow_client_delays_no_other_and_is_cut_off_at_its_read_time_out()
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"), readTimeout: TimeSpan.FromSeconds(2));
        var stallers = new List<Socket>();
        for (int i = 0; i < 5; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
            // The headers are complete and promise 1,000 bytes, so the collector is left waiting
            // for a body, unlike with the client below, whose headers never end.
            await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n"));
            stallers.Add(socket);
        }
        // A client that never finishes its headers either.
        var dribbler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await dribbler.ConnectAsync(IPAddress.Loopback, collector.Port);
        await dribbler.SendAsync("POST /ev HTTP/1.1\r\nHo"u8.ToArray());
        stallers.Add(dribbler);

        // Started once the slow clients are connected, so part of their two seconds may already be
        // over. That is why the lower bound for the cut-off is 1.5 s and not 2.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        TimeSpan good = clock.Elapsed;
        // Read side by side: the clients' time-outs run at the same time, so waiting for all six
        // takes about as long as waiting for one.
        int[] stalled = await Task.WhenAll(stallers.Select(HttpAnswer.ReadStatusAsync));
        TimeSpan cut = clock.Elapsed;

        // The limit lies below the two-second time-out. A collector that served one client after
        // another would hold the good post until a slow one was cut off, and would go over it.
        Assert.True(good < TimeSpan.FromSeconds(1.5), $"a good post waited {good.TotalSeconds:F1} s behind the slow clients");
        Assert.All(stalled, status => Assert.Equal(408, status));
        Assert.InRange(cut.TotalSeconds, 1.5, 15);
        foreach (Socket socket in stallers)
            socket.Dispose();
        Assert.Single(collector.Lines);
    }

    /// <summary>A client that resets the connection inside a chunked body, or closes inside a length-framed one, is dropped; nothing is written and the next post is served.</summary>
    [Fact]
    public async Task A_client_reset_inside_a_body_is_dropped_and_the_collector_keeps_serving()
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));
        for (int i = 0; i < 3; i++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
            // The chunk is announced as hex 40, which is 64 bytes, but only the 11 bytes of
            // {"events":[ follow, so the collector is still waiting inside the chunk when the
            // reset comes.
            await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n40\r\n{{\"events\":["));
            // Gives the collector time to take in the headers and begin on the body; a reset sent
            // at once could hit it before it had read anything.
            await Task.Delay(50);
            // Lingering with a time of zero makes Close reset the connection; without it the close
            // would be an orderly end of stream, which is another case.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        byte[] cut = Post(collector.Port, GoodBatch);
        // Five of the promised bytes are missing and the sending side is closed, so the body can
        // never be completed. The 0 means that the connection closed without an answer.
        Assert.Equal(0, await collector.SendRawAsync(cut[..^5], half: true));

        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        Assert.Single(collector.Lines);
    }

    /// <summary>A sink that holds the batch: the game hears nothing until it is kept, then 200; a sink that fails is 500, and the collector goes on.</summary>
    private sealed class HeldSink : IBatchSink
    {
        /// <summary>
        /// The continuations run asynchronously so that SetResult in the test returns at once and
        /// does not run the waiting sink's code on the test's own thread.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Read after the wait for Release, so it counts for a batch only once that batch is let
        /// through. The test changes it between posts, never during one.
        /// </summary>
        public bool Fail;
        public readonly List<string> Kept = new();

        public async Task AcceptAsync(CollectedBatch batch, CancellationToken cancel)
        {
            // Later batches come through here again, when the task is already completed; SetResult
            // would throw then, TrySetResult does nothing.
            Entered.TrySetResult();
            // Once released it stays released, so only the first batch is held. The token lets a
            // stopping collector give up a batch that is still waiting.
            await Release.Task.WaitAsync(cancel);
            if (Fail)
                throw new IOException("No space left on device");
            lock (Kept)
                Kept.Add(batch.ToString());
        }
    }

    [Fact]
    public async Task The_answer_is_200_only_after_the_sink_has_kept_the_batch_and_500_when_it_could_not()
    {
        using var dir = new TempDir();
        var sink = new HeldSink();
        await using var collector = new Running(Path.Combine(dir.Path, "unused.jsonl"), sink);

        // Started but not awaited: it cannot finish until the test releases the sink further down,
        // so awaiting it here would never get there.
        Task<HttpStatusCode> post = collector.PostAsync(GoodBatch);
        await sink.Entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // By now the sink has the batch but has not kept it. The pause leaves room for an answer
        // given too early to arrive, so that the next check can catch it.
        await Task.Delay(300);
        Assert.False(post.IsCompleted, "the answer came before the batch was kept");
        Assert.Empty(sink.Kept);
        sink.Release.SetResult();
        Assert.Equal(HttpStatusCode.OK, await post);
        Assert.Single(sink.Kept);

        sink.Fail = true;
        Assert.Equal(HttpStatusCode.InternalServerError, await collector.PostAsync(GoodBatch));
        Assert.Contains("could not be kept (IOException: No space left on device); answered 500", collector.Output);
        sink.Fail = false;
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        // The first and the last batch were kept; the one answered 500 was not added, since the
        // sink throws before it reaches the list.
        Assert.Equal(2, sink.Kept.Count);
    }

    /// <summary>A line left unfinished by a crash stays a broken line of its own; the next batch is never glued to it.</summary>
    [Fact]
    public async Task A_partial_line_left_by_a_crash_is_detected_and_the_next_batch_starts_a_line_of_its_own()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "batches.jsonl");
        // Starts the collector on a file that breaks off inside a key and has no newline at its
        // end.
        await using var collector = new Running(file, partialLine: "{\"events\":[{\"event_ty");

        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(GoodBatch));

        string[] lines = collector.Lines;
        Assert.Equal("{\"events\":[{\"event_ty", lines[0]);
        // The broken line and the two batches: the missing newline was added once, before the
        // first batch, and the second needed none.
        Assert.Equal(3, lines.Length);
        Assert.All(lines[1..], line => Assert.True(JsonNode.DeepEquals(JsonNode.Parse(GoodBatch), JsonNode.Parse(line))));
        Assert.Contains("ended inside a line", collector.Output);
        // The last batch closes its line, so a later start on this file finds a complete one.
        Assert.EndsWith("\n", File.ReadAllText(file));
    }

    /// <summary>An --out that is a folder or cannot be made is refused before the collector listens, in one line.</summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("under-a-file")]
    public void An_out_file_that_cannot_be_appended_to_is_refused_at_start(string kind)
    {
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "");
        // One target is a folder itself; the other lies beneath an ordinary file, so neither it
        // nor its parent folder can be made.
        string target = kind == "folder" ? dir.Path : Path.Combine(blocker, "events.jsonl");
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = AnalyticsCommand.Run(["collect", "--port", LoopbackPort.Free().ToString(), "--out", target, "--db", Path.Combine(dir.Path, "events.db")], output, error);

        Assert.Equal(AnalyticsCommand.RefusedOutExitCode, exit);
        // Single gives back the one line it found, so this checks both that only one line was
        // printed and how it starts.
        Assert.StartsWith($"Cannot append batches to '{target}': ", Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("Collecting telemetry", output.ToString());
        // The batch file has to be tried before the store is opened; in the other order a refused
        // start would leave an empty database behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, "events.db")), "the store was made for a collector that never ran");
    }

    /// <summary>
    /// A thousand idle connections and two hundred stuck inside their headers take no slot a good
    /// client needs: every good post beside them is answered 200 at once, and the stuck ones are cut
    /// off at the header time-out.
    /// </summary>
    [SkippableFact]
    public async Task Idle_and_half_sent_connections_shut_out_no_good_post()
    {
        // Both ends of 1,200 connections live in this process.
        string? limit = File.Exists("/proc/self/limits") ? File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal)) : null;
        // Split at the spaces, the line reads Max, open, files and then the soft limit, hence
        // index 3. The 1,200 connections take 2,400 descriptors and the 40 posts 80 more, which
        // leaves some room below 3,000. A limit that is no number, such as "unlimited", does not
        // skip the test; a system without this file does.
        Skip.If(limit is null || (long.TryParse(limit.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3], out long files) && files < 3000), "fewer than 3,000 open files are allowed here");
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"), readTimeout: TimeSpan.FromSeconds(3));
        var held = new List<Socket>();
        // A thousand idle connections and two hundred stuck inside their headers, as in the review.
        for (int i = 0; i < 1200; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
            // Every sixth connection, so 0, 6 and on to 1194, which makes 200 of them, spread
            // among the idle ones and not opened in one block.
            if (i % 6 == 0)
                await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\nX-Pa"));
            held.Add(socket);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        HttpStatusCode[] good = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => collector.PostAsync(GoodBatch)));
        TimeSpan served = clock.Elapsed;
        // Picks the same connections by the same rule, so the index in held must stay the order in
        // which they were opened. The idle ones are not read, as nothing is claimed about when
        // they end.
        int[] stuck = await Task.WhenAll(held.Where((_, i) => i % 6 == 0).Select(HttpAnswer.ReadStatusAsync));
        foreach (Socket socket in held)
            socket.Dispose();

        Assert.All(good, status => Assert.Equal(HttpStatusCode.OK, status));
        // Two seconds is less than the three-second read time-out, so posts that had to wait a
        // full time-out for a slot would be too late.
        Assert.True(served < TimeSpan.FromSeconds(2), $"40 good posts took {served.TotalSeconds:F1} s beside the stuck connections");
        // Either a 408 or a connection closed without an answer counts as cut off; any other
        // status would mean that the half-sent request was taken for a whole one.
        Assert.All(stuck, status => Assert.Contains(status, new[] { 0, 408 }));
        Assert.Equal(40, collector.Lines.Length);
    }

    /// <summary>A batch of exactly <paramref name="size"/> bytes: a JSON batch padded out with one long value.</summary>
    private static byte[] BatchOfSize(int size)
    {
        const string head = "{\"events\":[{\"event_type\":\"big\",\"installation_id\":\"i\",\"local_ts_millis\":1766491200000,\"value\":\"";
        const string tail = "\"}]}";
        // The head has 94 characters and the tail 4, and each is one byte in ASCII, so a size of
        // 1,000 is filled with 902 letters. A size below 98 makes the count negative, and the
        // string constructor throws.
        return Encoding.ASCII.GetBytes(head + new string('a', size - head.Length - tail.Length) + tail);
    }

    private static byte[] Gzip(byte[] body)
    {
        var packed = new MemoryStream();
        // The GZipStream has to be disposed before the bytes are taken, because only then does it
        // write its last block and the trailer. That closes the MemoryStream too, but ToArray
        // still works on a closed one.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest))
            gzip.Write(body);
        return packed.ToArray();
    }

    /// <summary>
    /// Takes bytes, where Post takes text, so that a packed body can be sent; the length stated is
    /// that of the bytes on the wire, not of what they unpack to.
    /// </summary>
    private static byte[] Request(int port, byte[] body, string extra = "") =>
        Raw($"POST /ev HTTP/1.1\nHost: 127.0.0.1:{port}\nContent-Type: application/json\nContent-Length: {body.Length}\n{extra}", body);

    /// <summary>
    /// Cuts the body into pieces and sends no total length. Ten bytes in pieces of 4 become chunks
    /// of 4, 4 and 2; an empty body becomes the closing chunk alone. The piece must be above zero,
    /// or the loop would not advance.
    /// </summary>
    private static byte[] Chunked(int port, byte[] body, int piece)
    {
        var chunks = new MemoryStream();
        for (int at = 0; at < body.Length; at += piece)
        {
            int length = Math.Min(piece, body.Length - at);
            // Chunk sizes are written in hex, so a piece of 65,536 bytes is announced as 10000.
            chunks.Write(Encoding.ASCII.GetBytes($"{length:x}\r\n"));
            chunks.Write(body, at, length);
            chunks.Write("\r\n"u8);
        }
        chunks.Write("0\r\n\r\n"u8);
        return Raw($"POST /ev HTTP/1.1\nHost: 127.0.0.1:{port}\nContent-Type: application/json\nTransfer-Encoding: chunked\n", chunks.ToArray());
    }

    /// <summary>
    /// Every limit is tried from both sides where it can be: the size at the cap and one byte past
    /// it, the time stamp on the last millisecond allowed and on the next. The names must match the
    /// arms of the switch in the test below.
    /// </summary>
    public static TheoryData<string, int> CappedBodies() => new()
    {
        { "exactly the cap", 200 },
        { "one byte over the cap", 413 },
        { "small chunks, over the cap together", 413 },
        { "gzip of exactly the cap", 200 },
        { "gzip that unpacks past the cap", 413 },
        { "an event type of 1 MB", 400 },
        { "a time stamp after the year 9999", 400 },
        { "a time stamp before the year 1", 400 },
        { "a time stamp on the last millisecond of 9999", 200 },
    };

    /// <summary>The body cap holds to the byte, however the body is framed or packed; a value too long for the store or a time stamp it cannot date is refused, and the collector serves on.</summary>
    [Theory]
    [MemberData(nameof(CappedBodies))]
    public async Task The_body_cap_holds_to_the_byte_however_the_body_comes(string name, int status)
    {
        using var dir = new TempDir();
        using var store = new SqliteEventStore(Path.Combine(dir.Path, "events.db"));
        // Declared after the store and the folder, and so disposed before them: the collector has
        // stopped using the store and the file by the time they go.
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"), store: store);
        int port = collector.Port;
        // The cap has to be found in three ways. A single body states its length up front, a
        // chunked one shows it only as the pieces add up, and a packed one only as it is unpacked,
        // since its Content-Length is the small packed size. The event type of 1,048,576 letters
        // is answered 400 and not 413, so it is refused for the value and not for the size of the
        // body.
        byte[] request = name switch
        {
            "exactly the cap" => Request(port, BatchOfSize(EventCollector.MaxBatchBytes)),
            "one byte over the cap" => Request(port, BatchOfSize(EventCollector.MaxBatchBytes + 1)),
            "small chunks, over the cap together" => Chunked(port, BatchOfSize(EventCollector.MaxBatchBytes + 1), 64 << 10),
            "gzip of exactly the cap" => Request(port, Gzip(BatchOfSize(EventCollector.MaxBatchBytes)), "Content-Encoding: gzip\n"),
            "gzip that unpacks past the cap" => Request(port, Gzip(BatchOfSize(EventCollector.MaxBatchBytes + 1)), "Content-Encoding: gzip\n"),
            "an event type of 1 MB" => Request(port, Encoding.ASCII.GetBytes($"{{\"events\":[{{\"event_type\":\"{new string('t', 1 << 20)}\",\"installation_id\":\"i\",\"value\":\"\",\"local_ts_millis\":1}}]}}")),
            "a time stamp after the year 9999" => Request(port, Encoding.ASCII.GetBytes(StoreBatch.Replace("1766491200000", "253402300800000"))),
            "a time stamp before the year 1" => Request(port, Encoding.ASCII.GetBytes(StoreBatch.Replace("1766491200000", "-62135596800001"))),
            "a time stamp on the last millisecond of 9999" => Request(port, Encoding.ASCII.GetBytes(StoreBatch.Replace("1766491200000", "253402300799999"))),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };

        Assert.Equal(status, await collector.SendRawAsync(request));
        // A refused batch must leave no line at all, not even a part of one. Checked before the
        // next post, which adds a line in every case.
        Assert.Equal(status == 200 ? 1 : 0, collector.Lines.Length);
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(StoreBatch));
    }

    /// <summary>
    /// Like GoodBatch but with an installation_id, for the test that runs with a store. The time
    /// stamp must occur only once and keep its digits, because the cases above replace it by its
    /// text.
    /// </summary>
    private const string StoreBatch = "{\"events\":[{\"event_type\":\"start_level\",\"installation_id\":\"i\",\"value\":\"{}\",\"local_ts_millis\":1766491200000}]}";

    /// <summary>A client that announces 100 MB and waits for "100 Continue" hears 413 instead, and never the invitation to send.</summary>
    [Fact]
    public async Task An_expect_100_continue_past_the_cap_is_refused_without_inviting_the_body()
    {
        using var dir = new TempDir();
        await using var collector = new Running(Path.Combine(dir.Path, "batches.jsonl"));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
        // Announces 104,857,600 bytes and sends none of them, so the refusal can rest on the
        // headers alone.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\nContent-Type: application/json\r\nContent-Length: {100 << 20}\r\nExpect: 100-continue\r\n\r\n"));
        var buffer = new byte[4096];
        // Without an answer the receive would wait for good; after ten seconds it is cancelled and
        // the test fails.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // One read is enough, because an invitation to send would come ahead of the final answer
        // and the text would then not start with the 413 line.
        int read = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token);

        string answer = Encoding.ASCII.GetString(buffer, 0, read);
        Assert.StartsWith("HTTP/1.1 413 ", answer);
        Assert.DoesNotContain("100 Continue", answer);
    }
}
