using System.Net;
using SnakeRunner.Testing;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// A telemetry endpoint on a free loopback port for the benchmarks: it reads every post and answers
/// 200, at once or, while <see cref="Answering"/> is reset, once it is set again.
/// </summary>
internal sealed class LoopbackEndpoint : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly Task _serving;

    public LoopbackEndpoint()
    {
        int port = LoopbackPort.Free();
        Uri = new Uri($"http://127.0.0.1:{port}/ev");
        _server.Prefixes.Add($"http://127.0.0.1:{port}/");
        _server.Start();
        _serving = Task.Run(Serve);
    }

    public Uri Uri { get; }

    public ManualResetEventSlim Answering { get; } = new(true);

    public void Dispose()
    {
        Answering.Set();
        _server.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() =>
            {
                try
                {
                    context.Request.InputStream.CopyTo(Stream.Null);
                    Answering.Wait(TimeSpan.FromSeconds(30));
                    context.Response.StatusCode = 200;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client gave up; the next post starts afresh.
                }
            });
        }
    }
}
