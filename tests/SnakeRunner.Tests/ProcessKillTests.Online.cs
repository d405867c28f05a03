using System.Diagnostics;
using System.Net;
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

/// <summary>
/// The same kills with the game online, posting to a collector on this machine: after every kill,
/// each event the game ever sent is on the server or on disk. An event may be in both places only
/// when its batch was travelling at the kill (the server had it, the game had not yet heard); the
/// next run sends it again, and those repeats are counted and reported.
/// </summary>
public sealed partial class ProcessKillTests
{
    private const int OnlineKills = 15;

    /// <summary>A collector on 127.0.0.1 that takes every batch with 200 and keeps when it came.</summary>
    private sealed class BatchCollector : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly List<(TimeSpan At, List<(string Type, long Time)> Events)> _batches = new();
        private readonly Stopwatch _clock;
        private readonly Task _loop;

        public BatchCollector(Stopwatch clock)
        {
            _clock = clock;
            Port = LoopbackPort.Free();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        public int Port { get; }

        public string Endpoint => $"http://127.0.0.1:{Port}/ev";

        public List<(TimeSpan At, List<(string Type, long Time)> Events)> Batches
        {
            get { lock (_batches) return [.. _batches]; }
        }

        public void Dispose()
        {
            _listener.Close();
            _loop.Wait(TimeSpan.FromSeconds(5));
        }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                try
                {
                    using var reader = new StreamReader(context.Request.InputStream);
                    using JsonDocument batch = JsonDocument.Parse(await reader.ReadToEndAsync());
                    List<(string, long)> events = [.. batch.RootElement.GetProperty("events").EnumerateArray()
                        .Select(e => (e.GetProperty("event_type").GetString()!, e.GetProperty("local_ts_millis").GetInt64()))];
                    lock (_batches)
                        _batches.Add((_clock.Elapsed, events));
                    context.Response.StatusCode = 200;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The game was killed while it sent; nothing was taken on this connection.
                }
            }
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    [Fact]
    public void Kills_of_online_runs_leave_every_event_sent_on_the_server_or_on_disk()
    {
        using var data = new TempDir();
        var clock = Stopwatch.StartNew();
        using var collector = new BatchCollector(clock);
        var random = new Random(20_261_224);
        var sent = new List<(string Type, long Time)>();
        int onBothAtKills = 0;
        int killsWithBatchInFlight = 0;
        var carried = new HashSet<(string, long)>();

        for (int run = 0; run < OnlineKills; run++)
        {
            int seed = random.Next(1, 1_000_000);
            TimeSpan startedAt = clock.Elapsed;
            using GameProcess game = GameProcess.Start("--headless", "--autoplay", "--data-dir", data.Path, "--seed", seed.ToString(), "--telemetry-endpoint", collector.Endpoint);
            Assert.True(game.WaitForLine("Telemetry: event", TimeSpan.FromSeconds(30)), $"run {run + 1} sent nothing:\n{string.Join('\n', game.ErrorLines)}");
            string how;
            if (run % 3 == 2)
            {
                // Just after an event reached the disk, while it waits out the send debounce in the pending batch.
                int known = game.SentEvents().Count;
                var wait = Stopwatch.StartNew();
                while (game.SentEvents().Count == known && wait.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(0);
                how = "just after an event was stored";
            }
            else if (run % 3 == 0)
            {
                // Just after a batch reached the server, while the game may not yet have heard back.
                int batches = collector.Batches.Count;
                var wait = Stopwatch.StartNew();
                while (collector.Batches.Count == batches && wait.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.SpinWait(100);
                int spin = random.Next(0, 3000);
                SpinFor(TimeSpan.FromTicks(spin * TimeSpan.TicksPerMicrosecond));
                how = $"{spin} us after a batch arrived";
            }
            else
            {
                int delay = random.Next(0, 2500);
                Thread.Sleep(delay);
                how = $"{delay} ms after the first event";
            }
            TimeSpan killedAt = clock.Elapsed;
            game.Dispose();
            string context = $"online kill {run + 1} ({how}, seed {seed})";
            Assert.True(game.ErrorLines.Count == 0, $"{context}: the game wrote warnings or errors:\n{string.Join('\n', game.ErrorLines)}");

            sent.AddRange(game.SentEvents());
            List<(string Type, long Time)> onDisk = [.. new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents()
                .Select(e => (e.StringFields["event_type"], e.LongFields["local_ts_millis"]))];
            var batchesSoFar = collector.Batches;
            var onServer = new HashSet<(string, long)>(batchesSoFar.SelectMany(b => b.Events));

            List<(string Type, long Time)> lost = [.. sent.Where(e => !onServer.Contains(e) && !onDisk.Contains(e))];
            Assert.True(lost.Count == 0, $"{context}: {lost.Count} events sent but neither on the server nor on disk: {string.Join(", ", lost.Take(10))}");

            // Only a batch that reached the server in the moments before this kill may still be on disk as well,
            // besides those left so by an earlier kill that no run since has lived long enough to send again.
            var allowed = new HashSet<(string, long)>(batchesSoFar.Where(b => b.At >= Max(startedAt, killedAt - TimeSpan.FromSeconds(5))).SelectMany(b => b.Events));
            allowed.UnionWith(carried);
            List<(string Type, long Time)> both = [.. onDisk.Where(onServer.Contains)];
            Assert.True(both.All(allowed.Contains), $"{context}: events delivered long before the kill are still on disk: {string.Join(", ", both.Where(e => !allowed.Contains(e)).Take(10))}");
            HashSet<(string, long)> carriedBefore = carried;
            carried = [.. both];
            // Each event on both at a kill may be sent once more by the next run: the bound on repeats.
            onBothAtKills += both.Count;
            if (both.Any(e => !carriedBefore.Contains(e)))
                killsWithBatchInFlight++;
            output.WriteLine($"{context}: {game.SentEvents().Count} sent this run, {sent.Count} in all; server {batchesSoFar.Sum(b => b.Events.Count)}, disk {onDisk.Count}, on both {both.Count}");
        }

        // One last run that ends by itself sends what the kills left on disk.
        using (GameProcess last = GameProcess.Start("--headless", "--autoplay", "--data-dir", data.Path, "--frames", "200", "--telemetry-endpoint", collector.Endpoint))
        {
            Assert.Equal(0, last.WaitForExit(TimeSpan.FromSeconds(60)));
            sent.AddRange(last.SentEvents());
        }
        List<(string Type, long Time)> received = [.. collector.Batches.SelectMany(b => b.Events)];
        var onServerAtEnd = new HashSet<(string, long)>(received);
        List<(string Type, long Time)> leftOnDisk = [.. new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents()
            .Select(e => (e.StringFields["event_type"], e.LongFields["local_ts_millis"]))];
        int repeats = received.Count - onServerAtEnd.Count;
        output.WriteLine($"{OnlineKills} online kills and a last run: {sent.Count} events sent, {onServerAtEnd.Count} distinct on the server, " +
                         $"{repeats} repeats, {killsWithBatchInFlight} kills with a batch in flight, {onBothAtKills} events on disk and server summed over the kills, {leftOnDisk.Count} left on disk");
        List<(string Type, long Time)> lostInAll = [.. sent.Where(e => !onServerAtEnd.Contains(e) && !leftOnDisk.Contains(e))];
        Assert.True(lostInAll.Count == 0, $"{lostInAll.Count} events sent are neither on the server nor on disk: {string.Join(", ", lostInAll.Take(10))}");
        Assert.True(repeats <= onBothAtKills, $"{repeats} repeats on the server, more than the {onBothAtKills} events on disk and server summed over the kills");
    }
}
