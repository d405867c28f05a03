/*
 * Drives a CollectorSink over a real batch file, with a failing store, a SQLite store or no store,
 * and compares what the file and the store hold afterwards. Batches go in through AcceptAsync and
 * deletions through EraseAsync. The final checks come after the inner block has closed: the sink
 * is disposed first, then the file and any SQLite store, and only then is the content read back.
 */
using System.Text;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The sink's promise that a batch is in both the store and the batch file, or in neither.</summary>
public sealed class CollectorSinkTests
{
    private const string Player = "6f0c2a4e-3b1d-4e8a-9c7f-2d5b8e1a4c60";

    /// <summary>A store whose commit fails after the batch file was written, as a disk error or a lost lock at commit does.</summary>
    private sealed class FailingCommit : IEventStore
    {
        public int Calls;

        public IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null, long? seenDeletion = null)
        {
            Calls++;
            // Runs before the throw, so on the second call the lines are already in the file when
            // the commit fails; throwing first would leave nothing to take back.
            beforeCommit?.Invoke();
            if (Calls == 2)
                throw new IOException("disk I/O error at commit");
            return batches.Select((b, i) => new StoredBatch(i + 1, b.Events.Count, 0)).ToList();
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The time stamp is the one part that varies, so a test can tell by it which batch a line came
    /// from.
    /// </summary>
    private static CollectedBatch Batch(long ts) =>
        CollectedBatch.TryParse(Encoding.UTF8.GetBytes($"{{\"events\":[{{\"event_type\":\"t\",\"installation_id\":\"i\",\"value\":\"\",\"local_ts_millis\":{ts}}}]}}"), BatchOrigin.Unknown, out _)!;

    [Fact]
    public async Task A_commit_that_fails_after_the_lines_were_written_takes_them_out_of_the_file_again()
    {
        using var dir = new TempDir();
        string path = dir.File("batches.jsonl");
        var store = new FailingCommit();
        using (var file = new BatchLineFile(path))
        {
            await using var sink = new CollectorSink(file, TextWriter.Null, store);
            // Each accept is awaited before the next one starts, so the batches reach Store one at
            // a time and the second is the one that meets the failure.
            await sink.AcceptAsync(Batch(1), CancellationToken.None);
            await Assert.ThrowsAsync<IOException>(() => sink.AcceptAsync(Batch(2), CancellationToken.None));
            await sink.AcceptAsync(Batch(3), CancellationToken.None);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"local_ts_millis\":1", lines[0]);
        Assert.Contains("\"local_ts_millis\":3", lines[1]);
    }

    [Fact]
    public async Task A_batch_taken_just_before_a_deletion_is_written_first_and_deleted_with_the_rest()
    {
        using var dir = new TempDir();
        string path = dir.File("batches.jsonl");
        string db = dir.File("events.db");
        using (var store = new SqliteEventStore(db))
        using (var file = new BatchLineFile(path))
        {
            await using var sink = new CollectorSink(file, TextWriter.Null, store);
            CollectedBatch batch = CollectedBatch.TryParse(Encoding.UTF8.GetBytes(
                $"{{\"events\":[{{\"event_type\":\"t\",\"installation_id\":\"{Player}\",\"value\":\"\",\"local_ts_millis\":1}},{{\"event_type\":\"t\",\"installation_id\":\"other\",\"value\":\"\",\"local_ts_millis\":1}}]}}"),
                BatchOrigin.Unknown, out _)!;
            // Not awaited yet: the deletion is asked for while this batch may still be on its way
            // to the file, and it must find the batch all the same.
            Task kept = sink.AcceptAsync(batch, CancellationToken.None);
            Erased erased = await sink.EraseAsync(Player);
            await kept;
            // One event went; its line also held the other installation's event, so the line was
            // rewritten (1) and not removed (0).
            Assert.Equal(new Erased(1, 1, 0), erased);
        }

        Assert.Equal((0, 1), (StoreCount.Events(db, Player), StoreCount.Events(db, "other")));
        Assert.DoesNotContain(Player, File.ReadAllText(path));
        Assert.Contains("\"other\"", File.ReadAllText(path));
    }

    [Fact]
    public async Task A_file_ending_inside_a_line_still_ends_there_after_a_deletion_and_the_next_batch_starts_a_line_of_its_own()
    {
        using var dir = new TempDir();
        string path = dir.File("batches.jsonl");
        string other = "{\"event_type\":\"t\",\"installation_id\":\"i\",\"value\":\"\",\"local_ts_millis\":0}";
        string theirs = other.Replace("\"i\"", $"\"{Player}\"");
        // The first 30 characters end inside the key, at "installatio, and no newline follows, as
        // when writing stopped midway.
        string cut = $"{{\"events\":[{other[..30]}";
        File.WriteAllText(path, $"{{\"events\":[{theirs},{other}]}}\n{cut}");
        using (var file = new BatchLineFile(path))
        {
            await using var sink = new CollectorSink(file, TextWriter.Null);
            Assert.Equal(new Erased(1, 1, 0), await sink.EraseAsync(Player));
            Assert.EndsWith($"\n{cut}", File.ReadAllText(path));
            await sink.AcceptAsync(Batch(5), CancellationToken.None);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal([$"{{\"events\":[{other}]}}", cut, Batch(5).ToString()], lines);
    }

    [Fact]
    public async Task A_collector_without_a_store_drops_a_deleted_installations_events_from_the_batches_that_still_arrive()
    {
        using var dir = new TempDir();
        string path = dir.File("batches.jsonl");
        // The quotes keep the replacement to the value: the first letter of "installation_id" has
        // no closing quote after it.
        string theirs = Batch(1).ToString().Replace("\"i\"", $"\"{Player}\"");
        using (var file = new BatchLineFile(path))
        {
            await using var sink = new CollectorSink(file, TextWriter.Null);
            await sink.EraseAsync(Player);
            await sink.AcceptAsync(CollectedBatch.TryParse(Encoding.UTF8.GetBytes(theirs), BatchOrigin.Unknown, out _)!, CancellationToken.None);
            await sink.AcceptAsync(Batch(2), CancellationToken.None);
        }

        // The first batch held the deleted installation's event alone, so it leaves no line, not
        // even one with an empty list.
        Assert.Equal([Batch(2).ToString()], File.ReadAllLines(path));
    }
}
