/*
 * Wraps the `collect` command, run as a child process, for tests that need real signals, file
 * locks or process limits. Start picks a port, launches the program and returns once it has
 * printed that it listens; after that the instance gives out its address, posts batches and reads
 * back the batch file. Disposing it disposes the process.
 */
using System.Net;
using System.Text;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>`collect` as a process of its own on a free port, with its batch file and store in a folder of the test's.</summary>
internal sealed class CollectorProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private CollectorProcess(ProgramProcess process, int port, string batchFile, string store)
    {
        Process = process;
        Port = port;
        BatchFile = batchFile;
        Store = store;
    }

    public ProgramProcess Process { get; }

    public int Port { get; }

    public string BatchFile { get; }

    public string Store { get; }

    /// <summary>
    /// The host may be varied to reach the same port by another name; an IPv6 address must come in
    /// brackets.
    /// </summary>
    public Uri Endpoint(string host = "127.0.0.1") => new($"http://{host}:{Port}/ev");

    /// <summary>Starts the collector and waits until it listens.</summary>
    public static CollectorProcess Start(string folder, int? openFiles = null, string? batchFile = null, string? store = null)
    {
        int port = LoopbackPort.Free();
        batchFile ??= Path.Combine(folder, "batches.jsonl");
        store ??= Path.Combine(folder, "events.db");
        ProgramProcess process = ProgramProcess.Analytics(["collect", "--port", port.ToString(), "--out", batchFile, "--db", store], openFiles);
        var collector = new CollectorProcess(process, port, batchFile, store);
        // On failure the process is disposed here, because the caller never receives an object to
        // dispose.
        if (!process.WaitForLine("Collecting telemetry at", Patience))
        {
            collector.Dispose();
            Assert.Fail("the collector did not start: " + string.Join('\n', process.ErrorLines.Concat(process.Lines)));
        }
        return collector;
    }

    /// <summary>
    /// Read anew at each call, so a caller should keep the array when it needs one consistent view.
    /// </summary>
    public string[] Lines => File.Exists(BatchFile) ? File.ReadAllLines(BatchFile) : [];

    /// <summary>
    /// The caller owns the client; reusing it for several posts keeps its connections alive.
    /// </summary>
    public static HttpClient Client() => new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(30) };

    public async Task<HttpStatusCode> PostAsync(HttpClient client, string body)
    {
        using HttpResponseMessage response = await client.PostAsync(Endpoint(), new StringContent(body, Encoding.UTF8, "application/json"));
        return response.StatusCode;
    }

    public void Dispose() => Process.Dispose();
}
