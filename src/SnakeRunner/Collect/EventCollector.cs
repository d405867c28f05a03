using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace SnakeRunner;

/// <summary>
/// A small event-collection endpoint for watching what the game reports: it listens on 127.0.0.1
/// only, prints one line per received event, keeps the events in its store and appends every batch,
/// one per line, to a file.
/// </summary>
public sealed class EventCollector
{
    public const string Path = "/ev";
    public const int MaxBatchBytes = 8 << 20;

    private readonly int _port;
    private readonly string _batchFile;
    private readonly TextWriter _output;
    private readonly IEventStore? _store;

    public EventCollector(int port, string batchFile, TextWriter output, IEventStore? store = null)
    {
        _port = port;
        _batchFile = batchFile;
        _output = output;
        _store = store;
    }

    public string Prefix => $"http://127.0.0.1:{_port}/";

    /// <summary>A port on 127.0.0.1 that nothing listens on right now, for a collector of the program's own.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Serves until <paramref name="stop"/> is cancelled; <paramref name="started"/> hears when it is listening.</summary>
    public async Task RunAsync(CancellationToken stop, Action? started = null)
    {
        using var listener = new HttpListener();
        listener.Prefixes.Add(Prefix);
        listener.Start();
        _output.WriteLine($"Collecting telemetry at {Prefix.TrimEnd('/')}{Path}; batches go to {_batchFile}. Ctrl+C stops.");
        started?.Invoke();
        using CancellationTokenRegistration closing = stop.Register(listener.Stop);
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }
            // One batch at a time keeps the printed lines and the file in arrival order.
            await HandleAsync(context, stop).ConfigureAwait(false);
        }
    }

    private async Task HandleAsync(HttpListenerContext context, CancellationToken stop)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        try
        {
            if (request.HttpMethod != "POST" || request.Url?.AbsolutePath != Path)
            {
                response.StatusCode = 404;
                return;
            }
            if (request.ContentLength64 > MaxBatchBytes)
            {
                response.StatusCode = 413;
                return;
            }
            byte[]? body = await ReadBodyAsync(request.InputStream, stop).ConfigureAwait(false);
            // A store keeps events by type, installation and time stamp, so it refuses events without them.
            List<ReceivedEvent> events = new();
            if (body is null || !TryDescribe(body, out List<string> lines) || (_store is not null && !ReceivedEvent.TryParseBatch(body, out events)))
            {
                response.StatusCode = 400;
                return;
            }
            if (_store is not null)
            {
                // The store commits before anything is answered: a batch it could not keep is sent again.
                StoredBatch stored = _store.Store(events, new BatchOrigin(request.Headers["X-Device-Type"], request.Headers["X-App-Version"], request.UserAgent));
                if (stored.Repeats > 0)
                    lines.Add($"batch {stored.BatchId}: {stored.Repeats} of its events were kept before and are not kept twice");
            }
            await File.AppendAllTextAsync(_batchFile, Encoding.UTF8.GetString(body) + "\n", stop).ConfigureAwait(false);
            foreach (string line in lines)
                _output.WriteLine(line);
            response.StatusCode = 200;
        }
        catch (Exception e) when (e is IOException or HttpListenerException or OperationCanceledException or Microsoft.Data.Sqlite.SqliteException)
        {
            response.StatusCode = 500;
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // The game gave up on the answer; it keeps the batch itself.
            }
        }
    }

    private static async Task<byte[]?> ReadBodyAsync(Stream input, CancellationToken stop)
    {
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await input.ReadAsync(buffer, stop).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBatchBytes)
                return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>Control characters in a posted text could steer the terminal, so they are shown as "?".</summary>
    private static string Printable(string text) => string.Create(text.Length, text, static (span, source) =>
    {
        for (int i = 0; i < source.Length; i++)
            span[i] = char.IsControl(source[i]) ? '?' : source[i];
    });

    /// <summary>One line per event, "type time-stamp", or false when the body is not a batch.</summary>
    internal static bool TryDescribe(byte[] body, out List<string> lines)
    {
        lines = new List<string>();
        try
        {
            using JsonDocument batch = JsonDocument.Parse(body);
            if (batch.RootElement.ValueKind != JsonValueKind.Object || !batch.RootElement.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
                return false;
            foreach (JsonElement e in events.EnumerateArray())
            {
                string type = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("event_type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";
                string stamp = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("local_ts_millis", out JsonElement ts) && ts.TryGetInt64(out long ms)
                    ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "Z"
                    : "?";
                lines.Add($"{Printable(type)} {stamp}");
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
