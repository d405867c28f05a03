using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Npgsql;
using SnakeRunner.Analytics.Tests.Collect;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Postgres;

/// <summary>A player's deletion asked of one collector reaching every collector's batch file through the store they share.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SharedDeletionTests(PostgresServer server)
{
    private const string Player = "6f0c2a4e-3b1d-4e8a-9c7f-2d5b8e1a4c60";
    private const string Other = "a1b2c3d4-e5f6-4a7b-8c9d-0e1f2a3b4c5d";

    private static readonly TimeSpan CatchUpLimit = CollectorSink.DeletionPollInterval * 4;

    private static int _batches;

    /// <summary>A batch of one event for each installation named, marked with the batch's marker and the event's place; no two events alike, so none is a repeat.</summary>
    private static string Batch(string marker, params string[] installations)
    {
        long ts = 1766491200000 + 100 * Interlocked.Increment(ref _batches);
        return $"{{\"events\":[{string.Join(',', installations.Select((id, i) =>
            $"{{\"event_type\":\"end_level\",\"installation_id\":\"{id}\",\"value\":\"{{}}\",\"local_ts_millis\":{ts + i},\"marker\":\"{marker}-{i}\"}}"))}]}}";
    }

    /// <summary>The installations and markers of the events in a batch file, every line of which must read as a batch.</summary>
    private static List<(string Installation, string Marker)> Events(string batchFile) =>
        [.. File.ReadLines(batchFile).SelectMany(line => JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("installation_id").GetString()!, e.GetProperty("marker").GetString()!)))];

    private static long StoredOf(string db, string installation)
    {
        if (!PostgresDatabase.IsConnectionString(db))
            return StoreCount.Events(db, installation);
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var count = new NpgsqlCommand("SELECT count(*) FROM events WHERE installation_id = $1", connection);
        count.Parameters.AddWithValue(installation);
        return (long)count.ExecuteScalar()!;
    }

    private static bool WaitUntil(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>
    /// Four collectors on one store, the last stopped: each file holds the player's events among
    /// others'. A deletion asked of the first clears its file at once; a batch of the player's
    /// reaching the second right after, before it polls, is answered 200 and neither stored nor
    /// written, the others' events of it kept; the third, sent nothing, clears its file within a few
    /// poll intervals; every other event stays. The fourth, started again, clears its file, and one
    /// restarted after that has nothing to redo.
    /// </summary>
    [Theory]
    [InlineData("postgres")]
    [InlineData("sqlite")]
    public async Task A_deletion_asked_of_one_collector_clears_every_collectors_batch_file_and_batches_after_it_are_dropped(string store)
    {
        using var dir = new TempDir();
        string db = store == "postgres" ? server.NewDatabase() : dir.File("events.db");
        string[] files = [.. Enumerable.Range(0, 4).Select(i => dir.File($"batches-{i}.jsonl"))];
        CollectorProcess Start(int i) => CollectorProcess.Start(dir.Path, batchFile: files[i], store: db);
        using HttpClient http = CollectorProcess.Client();
        CollectorProcess[] collectors = [.. Enumerable.Range(0, 4).Select(Start)];
        try
        {
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await collectors[i].PostAsync(http, Batch($"mixed{i}", Player, Other, Player)));
                Assert.Equal(HttpStatusCode.OK, await collectors[i].PostAsync(http, Batch($"theirs{i}", Player)));
                Assert.Equal(HttpStatusCode.OK, await collectors[i].PostAsync(http, Batch($"others{i}", Other, Other)));
            }
            collectors[3].Process.Signal(ProgramProcess.SIGTERM);
            Assert.Equal(0, collectors[3].Process.WaitForExit(CollectorProcess.Patience));

            using (HttpResponseMessage deleted = await http.PostAsync(new Uri(collectors[0].Endpoint(), EventCollector.DeletionPath),
                new StringContent($"{{\"installation_id\":\"{Player}\"}}", Encoding.UTF8, "application/json")))
                Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
            Assert.Equal(HttpStatusCode.OK, await collectors[1].PostAsync(http, Batch("late", Player, Other)));
            Assert.Equal(HttpStatusCode.OK, await collectors[0].PostAsync(http, Batch("late-here", Other, Player)));

            Assert.DoesNotContain(Events(files[0]), e => e.Installation == Player);
            for (int i = 1; i < 3; i++)
            {
                Assert.True(WaitUntil(() => Events(files[i]).All(e => e.Installation != Player), CatchUpLimit),
                    $"collector {i}'s file still held the player's events {CatchUpLimit.TotalSeconds} s after the deletion");
                Assert.True(collectors[i].Process.WaitForLine("1 deletions recorded by other collectors took 3 events out of the batch file; of its lines 1 went and 1 were written anew", CollectorProcess.Patience));
            }
            Assert.Equal(["mixed0-1", "others0-0", "others0-1", "late-here-0"], Events(files[0]).Select(e => e.Marker));
            Assert.Equal(["mixed1-1", "others1-0", "others1-1", "late-1"], Events(files[1]).Select(e => e.Marker));
            Assert.Equal(["mixed2-1", "others2-0", "others2-1"], Events(files[2]).Select(e => e.Marker));
            Assert.Equal((0, 14), (StoredOf(db, Player), StoredOf(db, Other)));
            Assert.True(collectors[1].Process.WaitForLine("1 of its events belong to a deleted installation and were dropped", CollectorProcess.Patience));

            collectors[3].Dispose();
            collectors[3] = Start(3);
            Assert.True(collectors[3].Process.WaitForLine("1 deletions recorded by other collectors took 3 events", CollectorProcess.Patience),
                "the collector stopped during the deletion did not clear its file: " + string.Join('\n', collectors[3].Process.Lines));
            Assert.Equal(["mixed3-1", "others3-0", "others3-1"], Events(files[3]).Select(e => e.Marker));

            collectors[1].Dispose();
            collectors[1] = Start(1);
            Assert.Equal(HttpStatusCode.OK, await collectors[1].PostAsync(http, Batch("again", Player, Other)));
            Assert.Equal(["mixed1-1", "others1-0", "others1-1", "late-1", "again-1"], Events(files[1]).Select(e => e.Marker));
            Assert.DoesNotContain(collectors[1].Process.Lines, l => l.Contains("deletions recorded", StringComparison.Ordinal));
            foreach (CollectorProcess c in collectors)
                Assert.DoesNotContain(c.Process.Lines, l => l.Contains(Player, StringComparison.Ordinal));
        }
        finally
        {
            foreach (CollectorProcess c in collectors)
                c.Dispose();
        }
    }
}
