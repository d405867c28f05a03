using System.Net.Http.Headers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// A whole 500-event batch post to a loopback server that answers at once: our request (batch text
/// written in the background, the five standard headers) against an HttpClient posting the same
/// fields serialised by System.Text.Json. Both wait for the answer, so the figure is the round trip.
/// </summary>
[MemoryDiagnoser]
public class TelemetryPostBenchmarks
{
    private const int EventCount = 500;

    private LoopbackEndpoint _server = null!;
    private Uri _endpoint = null!;
    private AppInfo _application = null!;
    private List<Event> _events = null!;
    private TelemetryFormatBenchmarks.StoredEvents _plain = null!;
    private HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackEndpoint();
        _endpoint = _server.Uri;
        _application = new AppInfo(Path.GetTempPath());
        _plain = new TelemetryFormatBenchmarks.StoredEvents([.. Enumerable.Range(0, EventCount).Select(TelemetryFormatBenchmarks.GameEvent)]);
        _events = [.. _plain.Events.Select(TelemetryFormatBenchmarks.Build)];
        _client = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public int BatchPost()
    {
        HttpOperation post = Query.StartPost(_application, _endpoint.AbsoluteUri, () => Event.ToJson(_events), "bench-key");
        if (!post.Wait(TimeSpan.FromSeconds(10)) || !post.Result.IsSuccess)
            throw new InvalidOperationException("the loopback post failed: " + (post.IsCompleted ? post.Result.ErrorString : "no answer"));
        return post.Result.ResponseString?.Length ?? 0;
    }

    [Benchmark(Baseline = true)]
    public int SystemTextJsonBatchPost()
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(_plain));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = content };
        request.Headers.TryAddWithoutValidation("X-App-Key", "bench-key");
        using HttpResponseMessage response = _client.Send(request);
        response.EnsureSuccessStatusCode();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Length;
    }
}
