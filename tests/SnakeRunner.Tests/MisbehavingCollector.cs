using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace SnakeRunner.Tests;

/// <summary>
/// An event collector on 127.0.0.1 written on a bare socket, so it can fail the way real servers and
/// middle boxes do: a server error, bytes that are not HTTP, a status line that only looks right, a
/// connection closed as soon as it is taken, a request read and never answered, or one answered with
/// a refusal status of the test's choice. Events count as delivered only when they were answered with 200.
/// </summary>
internal sealed class MisbehavingCollector : IDisposable
{
    public enum Fault
    {
        None,
        ServerError,
        NotHttp,
        MalformedStatusLine,
        CloseAtOnce,
        NeverAnswer,
        /// <summary>Answered with <see cref="RefusalStatus"/>.</summary>
        Refuse,
    }

    private static readonly byte[] Ok = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
    private static readonly byte[] ServerError = Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
    private static readonly byte[] NotHttp = [0x16, 0x03, 0x01, 0x00, 0x2a, .. Encoding.ASCII.GetBytes("\0\0 collector gone fishing \r\n\r\n")];
    // Letters O in place of zeros: a client that only glances at the status line would call this a success.
    private static readonly byte[] MalformedStatusLine = Encoding.ASCII.GetBytes("HTTP/1.1 2OO OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(long Time, long? Seq, string Type)> _delivered = new();
    private readonly List<Task> _connections = new();
    private readonly Task _acceptLoop;
    private int _fault;
    private int _connectionCount;

    public MisbehavingCollector()
    {
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public Uri Endpoint => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ev");

    /// <summary>How the connections taken from now on are treated.</summary>
    public Fault Behaviour
    {
        get => (Fault)Volatile.Read(ref _fault);
        set => Volatile.Write(ref _fault, (int)value);
    }

    public int ConnectionCount => Volatile.Read(ref _connectionCount);

    /// <summary>The status a <see cref="Fault.Refuse"/> connection is answered with.</summary>
    public int RefusalStatus { get; set; } = 421;

    /// <summary>Events answered with a refusal, by type.</summary>
    public int Refused => Volatile.Read(ref _refused);

    private int _refused;

    /// <summary>Every event answered with 200: its time stamp, the test's sequence number if it has one, and its type.</summary>
    public List<(long Time, long? Seq, string Type)> Delivered
    {
        get
        {
            lock (_delivered)
                return _delivered.ToList();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Task[] running;
        lock (_connections)
            running = [_acceptLoop, .. _connections];
        Task.WaitAll(running, TimeSpan.FromSeconds(5));
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _connectionCount);
            Fault fault = Behaviour;
            lock (_connections)
            {
                _connections.RemoveAll(t => t.IsCompleted);
                _connections.Add(Task.Run(() => Serve(client, fault)));
            }
        }
    }

    private async Task Serve(Socket client, Fault fault)
    {
        using (client)
        {
            try
            {
                if (fault == Fault.CloseAtOnce)
                    return;
                using var stream = new NetworkStream(client, ownsSocket: false);
                byte[]? body = await ReadRequest(stream);
                if (body is null)
                    return;
                switch (fault)
                {
                    case Fault.None:
                        Record(body);
                        await stream.WriteAsync(Ok, _stop.Token);
                        break;
                    case Fault.ServerError:
                        await stream.WriteAsync(ServerError, _stop.Token);
                        break;
                    case Fault.NotHttp:
                        await stream.WriteAsync(NotHttp, _stop.Token);
                        break;
                    case Fault.MalformedStatusLine:
                        await stream.WriteAsync(MalformedStatusLine, _stop.Token);
                        break;
                    case Fault.Refuse:
                        Interlocked.Add(ref _refused, CountEvents(body));
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {RefusalStatus} Refused\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                        break;
                    case Fault.NeverAnswer:
                        // Hold the connection until the client gives up on it.
                        while (await stream.ReadAsync(new byte[256], _stop.Token) > 0)
                        {
                        }
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away first; nothing was delivered on this connection.
            }
        }
    }

    /// <summary>The request's body, or null when the client closed before sending all of it.</summary>
    private async Task<byte[]?> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                return null;
            head.WriteByte(one[0]);
        }
        int length = 0;
        foreach (string line in Encoding.ASCII.GetString(head.ToArray()).Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line["Content-Length:".Length..].Trim());
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            if (n == 0)
                return null;
            read += n;
        }
        return body;
    }

    private static bool EndsWithBlankLine(MemoryStream head)
    {
        if (head.Length < 4)
            return false;
        byte[] b = head.GetBuffer();
        long n = head.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    private static int CountEvents(byte[] body)
    {
        using JsonDocument batch = JsonDocument.Parse(body);
        return batch.RootElement.GetProperty("events").GetArrayLength();
    }

    private void Record(byte[] body)
    {
        using JsonDocument batch = JsonDocument.Parse(body);
        lock (_delivered)
        {
            foreach (JsonElement e in batch.RootElement.GetProperty("events").EnumerateArray())
            {
                long? seq = e.TryGetProperty(NetworkFaultTests.SeqField, out JsonElement s) ? s.GetInt64() : null;
                _delivered.Add((e.GetProperty("local_ts_millis").GetInt64(), seq, e.GetProperty("event_type").GetString()!));
            }
        }
    }
}
