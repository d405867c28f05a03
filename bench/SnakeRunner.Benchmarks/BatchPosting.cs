using System.Diagnostics;
using System.Net;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Keep-alive clients posting batches for a while, as the collector benches load a collector: the
/// batches answered 200 per second, the ones answered otherwise, and the posts that failed.
/// </summary>
internal static class BatchPosting
{
    public readonly record struct Result(double BatchesPerSecond, int Refused, int Failed);

    /// <summary>
    /// <paramref name="clients"/> clients, each on its own connection to one of <paramref name="endpoints"/> in turn,
    /// posting <paramref name="body"/>(client, n) as its nth batch for <paramref name="length"/>.
    /// </summary>
    public static async Task<Result> Post(Uri[] endpoints, int clients, TimeSpan length, Func<string, long, byte[]> body)
    {
        int ok = 0, refused = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        // Every run posts as installations of its own, so a store kept from an earlier run counts no repeats.
        string run = Guid.NewGuid().ToString("N")[..8];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(30) };
            Uri endpoint = endpoints[c % endpoints.Length];
            for (long n = 0; clock.Elapsed < length; n++)
            {
                try
                {
                    using var content = new ByteArrayContent(body($"{run}-{c}", n));
                    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    using HttpResponseMessage response = await http.PostAsync(endpoint, content);
                    if (response.StatusCode == HttpStatusCode.OK)
                        Interlocked.Increment(ref ok);
                    else
                        Interlocked.Increment(ref refused);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        })));
        return new Result(ok / clock.Elapsed.TotalSeconds, refused, failed);
    }
}
