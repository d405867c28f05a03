/*
 * Runs an EventCollector on a free local port, posts a valid batch, a body that is no batch and a
 * batch to a wrong path, and checks the replies, the file and the printed lines. The collector
 * runs as a task beside the test, so the test waits for its listening callback before posting and
 * for its end before reading the results.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SnakeRunner.Tests;

public sealed class EventCollectorTests
{
    /// <summary>
    /// The collector may write from another thread while the test holds the same writer, so writing
    /// and reading take one lock.
    /// </summary>
    private sealed class LineWriter : StringWriter
    {
        public override void WriteLine(string? value)
        {
            lock (this)
                base.WriteLine(value);
        }

        public override string ToString()
        {
            lock (this)
                return base.ToString();
        }
    }

    [Fact]
    public async Task The_collector_prints_each_event_appends_each_batch_and_refuses_what_is_not_a_batch()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "batches.jsonl");
        int port = EventCollector.FreePort();
        var output = new LineWriter();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var listening = new TaskCompletionSource();
        Task run = new EventCollector(port, file, output).RunAsync(stop.Token, listening.SetResult);
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));

        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };
        var endpoint = new Uri($"http://127.0.0.1:{port}/ev");
        // The second event has an escape character in its type and no time, to test how both are
        // printed.
        const string batch = "{\"events\":[{\"event_type\":\"start_level\",\"value\":\"\",\"local_ts_millis\":1766491200000},{\"event_type\":\"end\\u001b[2J\",\"value\":\"\"}]}";
        HttpResponseMessage ok = await client.PostAsync(endpoint, new StringContent(batch, Encoding.UTF8, "application/json"));
        HttpResponseMessage bad = await client.PostAsync(endpoint, new StringContent("{\"no\":1}"));
        HttpResponseMessage elsewhere = await client.PostAsync(new Uri($"http://127.0.0.1:{port}/other"), new StringContent(batch));
        stop.Cancel();
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.NotFound), (ok.StatusCode, bad.StatusCode, elsewhere.StatusCode));
        // A single line, identical to the posted text, also proves that the two refused posts were
        // not appended.
        Assert.Equal([batch], File.ReadAllLines(file));
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The first printed line is skipped; after it, the escape character and the missing time
        // each appear as a question mark.
        Assert.Equal(["start_level 2025-12-23 12:00:00.000Z", "end?[2J ?"], lines[1..]);
    }
}
