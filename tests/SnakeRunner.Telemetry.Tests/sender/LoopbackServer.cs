/*
 * Gives sender tests a real HTTP endpoint whose answers they control. The constructor binds a free
 * port and starts Serve, which accepts requests and passes each to Answer on its own task. Answer
 * records the request, waits for the Answering gate, then replies with Status and an empty body.
 * Test thread and pool threads meet in the concurrent queue, the gate and the status. Dispose
 * opens the gate and closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>A real HTTP server on 127.0.0.1 at a free port that records every request and answers as told.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string Path, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        public string Text => System.Text.Encoding.UTF8.GetString(Body);

        /// <summary>The "event_type" of each event in the batch, in order.</summary>
        public string[] EventTypes()
        {
            using JsonDocument batch = JsonDocument.Parse(Body);
            return [.. batch.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()!)];
        }

        public string[] Values(string field)
        {
            using JsonDocument batch = JsonDocument.Parse(Body);
            // Strings come back unquoted and other kinds as raw JSON, so a number 5 becomes "5".
            // An event without the field makes GetProperty throw.
            return [.. batch.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty(field) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : e.GetProperty(field).GetRawText())];
        }
    }

    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<Received> _requests = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        // Another process can take the port between the probe's release and Start. Five failures
        // are retried with a new port and a new listener, as a closed one cannot restart; the
        // sixth reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public Uri Endpoint => new($"http://127.0.0.1:{Port}/ev");

    /// <summary>The status the next requests get; 200 unless a test says otherwise.</summary>
    public int Status { get; set; } = 200;

    /// <summary>While reset, requests are recorded but not answered, like a server that hangs.</summary>
    public ManualResetEventSlim Answering { get; } = new(true);

    /// <summary>
    /// Copies the queue on each read, so a list already taken does not grow as requests arrive.
    /// </summary>
    public IReadOnlyList<Received> Requests => [.. _requests];

    public void Dispose()
    {
        // Releases handlers still held at the gate before the listener goes away.
        Answering.Set();
        _listener.Close();
        try
        {
            // The wait is bounded, and a fault in the loop arrives wrapped in AggregateException,
            // so it does not fail the test's clean-up.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes this pending call throw, which is the normal way out
                // of the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a held answer does not stop further requests from being accepted.
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            context.Request.InputStream.CopyTo(body);
            var headers = new List<(string, string)>();
            for (int i = 0; i < context.Request.Headers.Count; i++)
                headers.Add((context.Request.Headers.GetKey(i)!, context.Request.Headers.Get(i)!));
            // Recorded before the gate, so a test can see a request that has had no answer.
            _requests.Enqueue(new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, headers, body.ToArray()));
            // After 10 s the answer goes out even if the gate is still shut.
            Answering.Wait(TimeSpan.FromSeconds(10));
            // Read after the wait, so a status set while the request was held applies to it.
            context.Response.StatusCode = Status;
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
        }
    }
}
