using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace SnakeRunner.Collect;

/// <summary>
/// A small event-collection endpoint for watching what the game reports, served by Kestrel. It
/// listens on 127.0.0.1 and ::1 only, holds every request to Kestrel's limits (header size, count
/// and time, a minimum body data rate, keep-alive connections bounded by the open-file limit),
/// checks it strictly (<see cref="RequestChecks"/>) and hands a batch that passes to its sink,
/// answering 200 only once the sink has kept it. Nothing a client sends ends the collector.
/// </summary>
public sealed class EventCollector
{
    public const string Path = "/ev";

    /// <summary>Where the game asks for an installation's events to be deleted.</summary>
    public const string DeletionPath = Path + KPL.GameEventProto.GameEventSender.DeletionPath;
    public const int MaxBatchBytes = 8 << 20;

    /// <summary>How long a client may take to send its headers, and then its body.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a stop waits for the batches under way to be answered.</summary>
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Open files kept back from connections for the store, the batch file and the assemblies the runtime loads later.</summary>
    private const int ReservedFiles = 64;

    private readonly string? _batchFile;
    private readonly IEventStore? _store;
    private readonly TextWriter _output;
    private readonly BatchLineFile? _openFile;
    private IBatchSink? _sink;

    /// <summary>A collector that keeps batches in <paramref name="batchFile"/>, one a line, and in the store when there is one; port 0 takes a free one.</summary>
    public EventCollector(int port, string batchFile, TextWriter output, IEventStore? store = null)
    {
        Port = port;
        _batchFile = batchFile;
        _store = store;
        _output = TextWriter.Synchronized(output);
    }

    /// <summary>A collector that keeps batches in a batch file already opened (and checked) by the caller, who also closes it.</summary>
    public EventCollector(int port, BatchLineFile file, TextWriter output, IEventStore? store = null)
        : this(port, file.Path, output, store)
    {
        _openFile = file;
    }

    /// <summary>A collector that hands every accepted batch to <paramref name="sink"/>.</summary>
    public EventCollector(int port, IBatchSink sink, TextWriter output)
    {
        Port = port;
        _sink = sink;
        _output = TextWriter.Synchronized(output);
    }

    /// <summary>The port; once running, the one taken when 0 was asked for.</summary>
    public int Port { get; private set; }

    public string Prefix => Network is { } network ? $"{Scheme}://{FormatEndpoint(network.Endpoint)}/" : $"http://127.0.0.1:{Port}/";

    public TimeSpan ReadTimeout { get; init; } = DefaultReadTimeout;

    /// <summary>Listening on a network address with a shared key (and TLS) instead of loopback only; null keeps to this machine.</summary>
    public NetworkAccess? Network { get; init; }

    private string Scheme => Network?.Certificate is null ? "http" : "https";

    /// <summary>
    /// Serves until <paramref name="stop"/> is cancelled, then stops taking connections, answers the
    /// batches under way and returns; <paramref name="started"/> hears when it is listening. Throws
    /// <see cref="CollectorRefusal"/> before listening when the batch file cannot be written or the store's deletions read, and
    /// <see cref="IOException"/> when the port cannot be bound.
    /// </summary>
    public async Task RunAsync(CancellationToken stop, Action? started = null)
    {
        BatchLineFile? file = _openFile;
        BatchLineFile? ownFile = null;
        CollectorSink? ownSink = null;
        using var broken = CancellationTokenSource.CreateLinkedTokenSource(stop);
        string? brokenReason = null;
        if (_sink is null)
        {
            file ??= ownFile = new BatchLineFile(_batchFile!);
            try
            {
                ownSink = new CollectorSink(file, _output, _store);
            }
            catch
            {
                // The store's deletions could not be read: the file this collector opened is closed again.
                ownFile?.Dispose();
                throw;
            }
            ownSink.Broken += reason =>
            {
                brokenReason ??= reason;
                broken.Cancel();
            };
            _sink = ownSink;
        }
        WebApplication? app = null;
        try
        {
            if (Network is { } network)
                Port = network.Endpoint.Port;
            else if (Port == 0)
                Port = FreePort();
            bool six = Network is null && CanListenOnIPv6(Port);
            app = Build(six);
            try
            {
                await app.StartAsync(CancellationToken.None).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                throw new IOException($"Cannot listen at {Prefix}: {e.Message}", e);
            }
            if (Network is null)
                await WarmUpAsync().ConfigureAwait(false);
            if (Network is { Certificate: null })
                _output.WriteLine("Serving plain HTTP beyond this machine: put a TLS reverse proxy in front, or give --certificate.");
            else if (!six && Network is null)
                _output.WriteLine($"Not listening on [::1]:{Port}; 127.0.0.1 only.");
            _output.WriteLine($"Collecting telemetry at {Prefix.TrimEnd('/')}{Path}" + (six ? $" and http://[::1]:{Port}{Path}" : "")
                + (_batchFile is null ? "" : $"; batches go to {_batchFile}") + ". Ctrl+C stops.");
            if (file is { FoundPartialLine: true })
                _output.WriteLine($"{file.Path} ended inside a line, as a crash while writing leaves it; the next batch starts on a line of its own.");
            if (file is { FoundUnfinishedCopy: true })
                _output.WriteLine($"A copy of {file.Path} that a deletion cut short by a crash left beside it was removed; the file is as before that deletion, and the game asks for it again.");
            started?.Invoke();
            try
            {
                await Task.Delay(Timeout.Infinite, broken.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Asked to stop, or the store went away.
            }
            // Kestrel stops taking connections and lets the requests under way finish.
            using var patience = new CancellationTokenSource(StopTimeout);
            await app.StopAsync(patience.Token).ConfigureAwait(false);
        }
        finally
        {
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            if (ownSink is not null)
            {
                await ownSink.DisposeAsync().ConfigureAwait(false);
                _sink = null;
            }
            ownFile?.Dispose();
        }
        if (brokenReason is not null && !stop.IsCancellationRequested)
            throw new CollectorRefusal($"Stopped: {brokenReason}, so no batch is answered 200 and then lost; start collect again to keep batches in a new file.");
    }

    private WebApplication Build(bool six)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = "SnakeRunner.Analytics",
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The collector prints its own lines; the host's logging and console lifetime stay out of it.
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = StopTimeout);
        builder.Services.AddRequestDecompression();
        long? connections = ConnectionLimit();
        // Connections waiting to be accepted hold no descriptor; accepted ones past the limit do until
        // they are closed, so the queue of the first is kept near the limit, not at Kestrel's 512.
        builder.WebHost.UseSockets(sockets => sockets.Backlog = (int)Math.Clamp((connections ?? 512) / 2, 8, 512));
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            KestrelServerLimits limits = kestrel.Limits;
            limits.MaxRequestBodySize = MaxBatchBytes;
            limits.MaxRequestHeadersTotalSize = 32 << 10;
            limits.MaxRequestHeaderCount = 100;
            limits.MaxRequestLineSize = 8 << 10;
            limits.RequestHeadersTimeout = ReadTimeout;
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            // A client that announces a body and sends it at a trickle is cut off, freeing its connection.
            limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(Math.Min(5, ReadTimeout.TotalSeconds)));
            limits.MaxConcurrentConnections = connections;
            limits.MaxConcurrentUpgradedConnections = 0;
            if (Network is { } network)
            {
                kestrel.Listen(network.Endpoint, o =>
                {
                    o.Protocols = HttpProtocols.Http1;
                    if (network.Certificate is { } certificate)
                        o.UseHttps(certificate);
                });
                return;
            }
            kestrel.Listen(IPAddress.Loopback, Port, o => o.Protocols = HttpProtocols.Http1);
            if (six)
                kestrel.Listen(IPAddress.IPv6Loopback, Port, o => o.Protocols = HttpProtocols.Http1);
        });
        WebApplication app = builder.Build();
        var checks = new RequestChecks(Port, Network?.ApiKey);
        var endpoint = new BatchEndpoint(_sink!, _output, ReadTimeout);
        app.Use(checks.InvokeAsync);
        app.UseRequestDecompression();
        app.MapPost(Path, endpoint.HandleAsync);
        app.MapPost(DeletionPath, new DeletionEndpoint(_sink as CollectorSink, _output).HandleAsync);
        return app;
    }

    /// <summary>
    /// Sends the collector a refused request and a body that is no batch before anyone else may, so
    /// the code for both is loaded while files can still be opened: the runtime cannot load an
    /// assembly once connections have taken every descriptor, and ends.
    /// </summary>
    private async Task WarmUpAsync()
    {
        string[] requests =
        [
            $"GET / HTTP/1.1\r\nHost: 127.0.0.1:{Port}\r\nConnection: close\r\n\r\n",
            $"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{Port}\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{{}}",
        ];
        foreach (string request in requests)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, Port, patience.Token).ConfigureAwait(false);
                await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(request), patience.Token).ConfigureAwait(false);
                var answer = new byte[1024];
                while (await socket.ReceiveAsync(answer, patience.Token).ConfigureAwait(false) > 0)
                {
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Only a warm-up: the collector serves without it.
            }
        }
    }

    /// <summary>
    /// Connections served at once: what the open-file limit leaves once the collector's own files
    /// are counted. Past it Kestrel closes new connections at once, so running out of descriptors
    /// turns clients away instead of ending the collector.
    /// </summary>
    private static long? ConnectionLimit()
    {
        if (UnixFile.OpenFileLimit() is not { } limit)
            return null;
        int open = Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : 0;
        return Math.Max(8, limit - open - ReservedFiles);
    }

    private static string FormatEndpoint(IPEndPoint endpoint) =>
        endpoint.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{endpoint.Address}]:{endpoint.Port}" : endpoint.ToString();

    private static bool CanListenOnIPv6(int port)
    {
        if (!Socket.OSSupportsIPv6)
            return false;
        try
        {
            var probe = new TcpListener(IPAddress.IPv6Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A port free on both 127.0.0.1 and ::1 right now, for a collector asked to take any.</summary>
    private static int FreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            if (attempt >= 20 || CanListenOnIPv6(port) || !Socket.OSSupportsIPv6)
                return port;
        }
    }

    /// <summary>A host lifetime that leaves signals to the command that runs the collector.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
