using System.Collections.Concurrent;
using System.Net;
using System.Text;
using KPL.GameEventProto;
using Npgsql;
using SnakeRunner.Engine;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Postgres;

/// <summary>
/// The store that scales, as it would run: one PostgreSQL, three collector processes on it, nginx
/// in front of them, the real game posting through nginx beside a flood of clients, and one
/// collector killed in the middle of the flood.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class TopologyTests(PostgresServer server)
{
    private const int Clients = 8;
    private const int BatchesPerClient = 100;

    /// <summary>Every tenth batch is sent twice, as a client that lost the first answer would; nginx takes the second to another collector.</summary>
    private const int ResendEvery = 10;
    private const int EventsPerBatch = 20;
    private const int RefusedBatches = 10;

    /// <summary>
    /// Every batch answered 200 is in the database exactly once, whichever collector kept it and
    /// however often it was sent; no event of a refused batch is; the game's events all arrive.
    /// A batch a collector died on is answered by nginx from the next one or sent again by its client.
    /// The report then reads the shared database.
    /// </summary>
    [Fact]
    public async Task Three_collectors_behind_nginx_keep_every_answered_batch_once_when_one_is_killed_mid_flood()
    {
        using var dir = new TempDir();
        string db = server.NewDatabase();
        string key = Convert.ToHexString(Guid.NewGuid().ToByteArray()) + "0123456789";
        string keyFile = Path.Combine(dir.Path, "api-key");
        File.WriteAllText(keyFile, key);

        int[] ports = [LoopbackPort.Free(), LoopbackPort.Free(), LoopbackPort.Free()];
        // Started together, so that their first opening of the empty database races too.
        var collectors = ports.Select((p, i) => ProgramProcess.Analytics(["collect", "--listen", $"127.0.0.1:{p}", "--api-key-file", keyFile,
            "--out", Path.Combine(dir.Path, $"batches-{i}.jsonl"), "--db", db])).ToList();
        try
        {
            foreach (ProgramProcess c in collectors)
                Assert.True(c.WaitForLine("Collecting telemetry at", TimeSpan.FromSeconds(60)), "a collector did not start: " + string.Join('\n', c.ErrorLines.Concat(c.Lines)));
            using var nginx = new NginxBalancer(Path.Combine(dir.Path, "nginx"), key, ports);

            string data = Path.Combine(dir.Path, "game");
            using ProgramProcess game = ProgramProcess.Game("--headless", "--autoplay", "--levels", "2", "--seed", "3", "--data-dir", data,
                "--telemetry-endpoint", nginx.Endpoint.ToString());

            var answered = new ConcurrentBag<string>();
            var refused = new ConcurrentBag<(string Marker, HttpStatusCode Status)>();
            int sends = 0;
            using var killed = new ManualResetEventSlim();
            using HttpClient client = Collect.CollectorProcess.Client();

            async Task<HttpStatusCode> Post(string body)
            {
                Interlocked.Increment(ref sends);
                using HttpResponseMessage response = await client.PostAsync(nginx.Endpoint, new StringContent(body, Encoding.UTF8, "application/json"));
                return response.StatusCode;
            }

            async Task Flood(int c)
            {
                for (int b = 0; b < BatchesPerClient; b++)
                {
                    string marker = $"flood-{c}-{b}";
                    string body = Event.ToJson(Enumerable.Range(0, EventsPerBatch)
                        .Select(e => Make(marker, "simulate_ad_display", Millis(Day1) + e, $"{marker}-{e}")).ToList());
                    // A batch that met the dying collector is sent again, as the game would.
                    for (int attempt = 0; ; attempt++)
                    {
                        HttpStatusCode status;
                        try
                        {
                            status = await Post(body);
                        }
                        catch (HttpRequestException) when (attempt < 50)
                        {
                            await Task.Delay(50);
                            continue;
                        }
                        if (status == HttpStatusCode.OK)
                        {
                            answered.Add(marker);
                            if (b % ResendEvery == 0)
                                Assert.Equal(HttpStatusCode.OK, await Post(body));
                            break;
                        }
                        Assert.True(status is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout && attempt < 50, $"batch {marker} answered {status}");
                        await Task.Delay(50);
                    }
                    if (c < RefusedBatches / 2 && b < 2)
                    {
                        string bad = $"refused-{c}-{b}";
                        // An event without its installation id cannot be stored: the whole batch is refused.
                        string badBody = $"{{\"events\":[{{\"event_type\":\"start_level\",\"local_ts_millis\":1,\"value\":\"{bad}\"}},{{\"event_type\":\"start_level\",\"installation_id\":\"{bad}\",\"local_ts_millis\":1,\"value\":\"{bad}\"}}]}}";
                        refused.Add((bad, await Post(badBody)));
                    }
                    if (answered.Count >= Clients * BatchesPerClient / 3 && !killed.IsSet)
                    {
                        lock (killed)
                        {
                            if (!killed.IsSet)
                            {
                                collectors[1].Signal(9);
                                killed.Set();
                            }
                        }
                    }
                }
            }

            await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(() => Flood(c))));
            Assert.True(killed.IsSet, "no collector was killed");
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(3)));

            using var connection = new NpgsqlConnection(db);
            await connection.OpenAsync();
            async Task<List<(string, long)>> Rows(string sql)
            {
                var rows = new List<(string, long)>();
                await using var command = new NpgsqlCommand(sql, connection);
                await using NpgsqlDataReader r = await command.ExecuteReaderAsync();
                while (await r.ReadAsync())
                    rows.Add((r.GetString(0), r.GetInt64(1)));
                return rows;
            }

            Assert.Equal(Clients * BatchesPerClient, answered.Count);
            List<(string Installation, long Count)> kept = await Rows("SELECT installation_id, count(*) FROM events WHERE installation_id LIKE 'flood-%' GROUP BY installation_id");
            Assert.Equal(answered.Order(StringComparer.Ordinal), kept.Select(k => k.Installation).Order(StringComparer.Ordinal));
            Assert.All(kept, k => Assert.Equal(EventsPerBatch, k.Count));
            Assert.Empty(await Rows("SELECT value, count(*) FROM events GROUP BY installation_id, event_type, local_ts_millis, value HAVING count(*) > 1"));
            Assert.True((await Rows("SELECT 'repeats', sum(repeats)::bigint FROM batches"))[0].Item2 >= Clients * BatchesPerClient / ResendEvery * EventsPerBatch, "the batches sent twice were not counted as repeats");

            Assert.Equal(RefusedBatches, refused.Count);
            Assert.All(refused, r => Assert.Equal(HttpStatusCode.BadRequest, r.Status));
            Assert.Empty(await Rows("SELECT value, count(*) FROM events WHERE value LIKE 'refused-%' GROUP BY value"));

            Assert.Empty(new GameEventStorage(data, Log.Silent()).GetSavedEvents());
            Assert.Equal([(GameEventInfos.EndLevel, 2L)], await Rows($"SELECT event_type, count(*) FROM events WHERE installation_id NOT LIKE 'flood-%' AND event_type = '{GameEventInfos.EndLevel}' GROUP BY event_type"));
            // The killed collector had kept batches before it died, and the others went on after.
            Assert.NotEmpty(File.ReadAllLines(Path.Combine(dir.Path, "batches-1.jsonl")));
            Assert.True(sends >= Clients * BatchesPerClient * (ResendEvery + 1) / ResendEvery + RefusedBatches);

            // The report reads the shared database by the same connection string.
            string page = Path.Combine(dir.Path, "report.html");
            (int exit, IReadOnlyList<string> output, IReadOnlyList<string> error, _) = ProgramProcess.RunAnalytics("report", "--db", db, "--out", page);
            Assert.True(exit == 0, string.Join('\n', error));
            Assert.Contains($"Report written to {page}", output);
            string html = File.ReadAllText(page);
            Assert.Contains($"{Clients * BatchesPerClient * EventsPerBatch + (await Rows("SELECT 'game', count(*) FROM events WHERE installation_id NOT LIKE 'flood-%'"))[0].Item2} events from", html);
            Assert.Equal(13, System.Text.RegularExpressions.Regex.Matches(html, "src=\"data:image/png;base64,").Count);
        }
        finally
        {
            foreach (ProgramProcess c in collectors)
                c.Dispose();
        }
    }
}
