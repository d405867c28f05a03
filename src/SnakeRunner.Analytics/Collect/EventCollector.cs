using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SnakeRunner.Collect;

/// <summary>
/// A small event-collection endpoint for watching what the game reports. It listens on 127.0.0.1
/// and ::1 only, serves every connection on its own with a read time-out, checks each request
/// strictly (Host, path, method, Origin, Content-Type, framing, UTF-8, JSON) and hands a batch that
/// passes to its sink, answering 200 only once the sink has kept it. Nothing a client sends ends
/// the collector: a bad request is answered 4xx and a broken connection is dropped.
/// </summary>
public sealed class EventCollector
{
    public const string Path = "/ev";
    public const int MaxBatchBytes = 8 << 20;

    /// <summary>Connections served at once; one more is answered 503 at once, so a flood cannot pile up memory.</summary>
    public const int MaxConnections = 64;

    /// <summary>How long a client may take to send its whole request, headers and body.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly int _port;
    private readonly string? _batchFile;
    private readonly IEventStore? _store;
    private readonly TextWriter _output;
    private IBatchSink? _sink;
    private int _connections;

    /// <summary>A collector that keeps batches in <paramref name="batchFile"/>, one a line, and in the store when there is one.</summary>
    public EventCollector(int port, string batchFile, TextWriter output, IEventStore? store = null)
    {
        _port = port;
        _batchFile = batchFile;
        _store = store;
        _output = TextWriter.Synchronized(output);
    }

    /// <summary>A collector that hands every accepted batch to <paramref name="sink"/>.</summary>
    public EventCollector(int port, IBatchSink sink, TextWriter output)
    {
        _port = port;
        _sink = sink;
        _output = TextWriter.Synchronized(output);
    }

    public string Prefix => $"http://127.0.0.1:{_port}/";

    public TimeSpan ReadTimeout { get; init; } = DefaultReadTimeout;

    /// <summary>A port free on both 127.0.0.1 and ::1 right now, for a collector of the program's own.</summary>
    public static int FreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            try
            {
                var six = new TcpListener(IPAddress.IPv6Loopback, port);
                six.Start();
                six.Stop();
                return port;
            }
            catch (SocketException) when (attempt < 20)
            {
                // Taken on ::1 only; try another.
            }
            catch (SocketException)
            {
                // No IPv6 here at all: the IPv4 port is all the collector will use.
                return port;
            }
            finally
            {
                probe.Stop();
            }
        }
    }

    /// <summary>
    /// Serves until <paramref name="stop"/> is cancelled; <paramref name="started"/> hears when it is
    /// listening. Throws before listening when the batch file cannot be opened or 127.0.0.1 cannot be bound.
    /// </summary>
    public async Task RunAsync(CancellationToken stop, Action? started = null)
    {
        BatchLineFile? file = null;
        if (_sink is null)
        {
            file = new BatchLineFile(_batchFile!);
            _sink = new CollectorSink(file, _output, _store);
        }
        var listeners = new List<TcpListener>();
        try
        {
            listeners.Add(Listen(IPAddress.Loopback));
            try
            {
                listeners.Add(Listen(IPAddress.IPv6Loopback));
            }
            catch (SocketException e)
            {
                _output.WriteLine($"Not listening on [::1]:{_port} ({e.Message}); 127.0.0.1 only.");
            }
            _output.WriteLine($"Collecting telemetry at {Prefix.TrimEnd('/')}{Path}" + (listeners.Count > 1 ? $" and http://[::1]:{_port}{Path}" : "")
                + (_batchFile is null ? "" : $"; batches go to {_batchFile}") + ". Ctrl+C stops.");
            if (file is { FoundPartialLine: true })
                _output.WriteLine($"{file.Path} ended inside a line, as a crash while writing leaves it; the next batch starts on a line of its own.");
            started?.Invoke();

            using var connections = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var served = new List<Task>();
            Task[] accepting = listeners.Select(l => AcceptAsync(l, served, connections.Token)).ToArray();
            try
            {
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Asked to stop.
            }
            foreach (TcpListener listener in listeners)
                listener.Stop();
            await Task.WhenAll(accepting).ConfigureAwait(false);
            // Batches under way are answered; requests still being read are dropped, and their sender tries again.
            connections.Cancel();
            Task[] left;
            lock (served)
                left = served.ToArray();
            try
            {
                await Task.WhenAll(left).WaitAsync(AnswerTimeout + TimeSpan.FromSeconds(1), CancellationToken.None).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                // A client that will not take its answer is left behind.
            }
        }
        finally
        {
            foreach (TcpListener listener in listeners)
                listener.Stop();
            file?.Dispose();
        }
    }

    private TcpListener Listen(IPAddress address)
    {
        var listener = new TcpListener(address, _port);
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            listener.Server.DualMode = false;
        listener.Start(backlog: 256);
        return listener;
    }

    private async Task AcceptAsync(TcpListener listener, List<Task> served, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                if (stop.IsCancellationRequested || !listener.Server.IsBound)
                    return;
                continue;
            }
            Task connection = ServeAsync(client, stop);
            lock (served)
            {
                served.RemoveAll(t => t.IsCompleted);
                served.Add(connection);
            }
        }
    }

    /// <summary>One connection, one request: read it within the time-out, answer it, close. Nothing here may escape.</summary>
    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        await Task.Yield();
        bool admitted = Interlocked.Increment(ref _connections) <= MaxConnections;
        try
        {
            using (client)
            {
                client.NoDelay = true;
                NetworkStream stream = client.GetStream();
                if (!admitted)
                {
                    await AnswerAsync(stream, 503, "too many connections at once").ConfigureAwait(false);
                    return;
                }
                using var reading = CancellationTokenSource.CreateLinkedTokenSource(stop);
                reading.CancelAfter(ReadTimeout);
                (int status, string reason) = await HandleAsync(stream, reading.Token, stop).ConfigureAwait(false);
                if (status == 0)
                    return;
                await AnswerAsync(stream, status, reason).ConfigureAwait(false);
                await LingerAsync(client, stream).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            // A connection that breaks in any way is the client's loss, never the collector's.
            if (e is not (IOException or SocketException or OperationCanceledException or ObjectDisposedException))
                _output.WriteLine($"A connection failed: {e.GetType().Name}: {TerminalText.Escape(e.Message)}");
        }
        finally
        {
            Interlocked.Decrement(ref _connections);
        }
    }

    /// <summary>The answer to the request on <paramref name="stream"/>, or status 0 when the connection is to be dropped unanswered.</summary>
    private async Task<(int Status, string Reason)> HandleAsync(NetworkStream stream, CancellationToken reading, CancellationToken stop)
    {
        var reader = new HttpRequestReader(stream, reading);
        try
        {
            HttpRequestHead? head = await reader.ReadHeadAsync().ConfigureAwait(false);
            if (head is null)
                return (0, "");
            Check(head);
            if (head.Single("expect") is { } expect)
            {
                if (!expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
                    return (417, "only 100-continue is understood");
                await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), reading).ConfigureAwait(false);
            }
            byte[] body = await reader.ReadBodyAsync(head, MaxBatchBytes).ConfigureAwait(false);
            var origin = new BatchOrigin(head.Single("x-device-type"), head.Single("x-app-version"), head.Single("user-agent"));
            if (CollectedBatch.TryParse(body, origin, out string? problem) is not { } batch)
                return (400, problem!);
            try
            {
                // Keeping the batch is not cut short by the read time-out: once read, it is answered.
                await _sink!.AcceptAsync(batch, stop).ConfigureAwait(false);
            }
            catch (BatchRefusedException e)
            {
                return (400, e.Message);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _output.WriteLine($"A batch could not be kept ({e.GetType().Name}: {TerminalText.Escape(e.Message)}); answered 500, so it is sent again.");
                return (500, "the batch could not be kept");
            }
            return (200, "OK");
        }
        catch (HttpRefusal refusal)
        {
            return (refusal.Status, refusal.Message);
        }
        catch (OperationCanceledException) when (reading.IsCancellationRequested && !stop.IsCancellationRequested)
        {
            return (408, "the request took too long");
        }
        catch (EndOfStreamException)
        {
            return (0, "");
        }
    }

    /// <summary>The checks a request passes before its body is read.</summary>
    private void Check(HttpRequestHead head)
    {
        if (head.Single("host") is not { } host || !IsLoopbackAuthority(host, requirePort: _port))
            throw new HttpRefusal(400, "the Host is not 127.0.0.1, localhost or [::1] at this port");
        if (head.Path != Path)
            throw new HttpRefusal(404, "there is nothing here but " + Path);
        if (head.Method != "POST")
            throw new HttpRefusal(405, Path + " takes POST only");
        // A web page the user visits may post here; only pages served from this machine may.
        if (head.Single("origin") is { } origin && !IsLoopbackOrigin(origin))
            throw new HttpRefusal(403, "posts from other origins than this machine are refused");
        string? type = head.Single("content-type");
        string mediaType = type is null ? "" : type.Split(';')[0].Trim();
        if (!mediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            throw new HttpRefusal(415, "the body must be application/json");
    }

    private static bool IsLoopbackOrigin(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https" && uri.AbsolutePath == "/"
        && IsLoopbackAuthority(uri.Authority, requirePort: null);

    /// <summary>"127.0.0.1", "localhost" or "[::1]", with the port when it is given (and that port when one is required).</summary>
    private static bool IsLoopbackAuthority(string authority, int? requirePort)
    {
        string name = authority;
        int colon = authority.LastIndexOf(':');
        if (colon >= 0 && colon > authority.LastIndexOf(']'))
        {
            string port = authority[(colon + 1)..];
            if (port.Length is 0 or > 5 || !port.All(char.IsAsciiDigit) || (requirePort is { } required && int.Parse(port) != required))
                return false;
            name = authority[..colon];
        }
        return name == "127.0.0.1" || name == "[::1]" || name.Equals("localhost", StringComparison.OrdinalIgnoreCase);
    }

    private async Task AnswerAsync(NetworkStream stream, int status, string reason)
    {
        string text = status == 200 ? "" : TerminalText.Escape(reason) + "\n";
        var answer = new StringBuilder()
            .Append("HTTP/1.1 ").Append(status).Append(' ').Append(ReasonPhrase(status)).Append("\r\n")
            .Append(status == 405 ? "Allow: POST\r\n" : "")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(text)).Append("\r\n")
            .Append("Connection: close\r\n\r\n")
            .Append(text);
        using var writing = new CancellationTokenSource(AnswerTimeout);
        await stream.WriteAsync(Encoding.UTF8.GetBytes(answer.ToString()), writing.Token).ConfigureAwait(false);
        await stream.FlushAsync(writing.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// Ends the sending side and reads off what the client still sends for a moment, so that closing
    /// with unread bytes does not reset the connection before the client has read its answer.
    /// </summary>
    private static async Task LingerAsync(TcpClient client, NetworkStream stream)
    {
        client.Client.Shutdown(SocketShutdown.Send);
        using var draining = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        var sink = new byte[16 << 10];
        long drained = 0;
        try
        {
            int read;
            while (drained < MaxBatchBytes && (read = await stream.ReadAsync(sink, draining.Token).ConfigureAwait(false)) > 0)
                drained += read;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The client is gone or keeps sending; either way it had its answer.
        }
    }

    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        411 => "Length Required",
        413 => "Content Too Large",
        415 => "Unsupported Media Type",
        417 => "Expectation Failed",
        431 => "Request Header Fields Too Large",
        501 => "Not Implemented",
        503 => "Service Unavailable",
        _ => "Internal Server Error",
    };
}
