using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>A player's deletion reaching the batch file of a collector running as a process of its own.</summary>
public sealed class BatchFileDeletionProcessTests
{
    private const string Player = "6f0c2a4e-3b1d-4e8a-9c7f-2d5b8e1a4c60";

    private static string Event(string installation, long n, string? marker = null) =>
        $"{{\"event_type\":\"end_level\",\"installation_id\":\"{installation}\",\"value\":\"{{\\\"levelId\\\":3,\\\"win\\\":true}}\",\"local_ts_millis\":{1766491200000 + n},\"n\":{n}"
        + (marker is null ? "}" : $",\"marker\":\"{marker}\"}}");

    /// <summary>
    /// Writes a batch file as collectors left it: line i holds five events of other installations,
    /// numbered 5i to 5i+4, and two of the player's among them when <paramref name="theirs"/> says so;
    /// a line that <paramref name="onlyTheirs"/> names holds the player's two alone.
    /// </summary>
    private static void WriteBatchFile(string path, int lines, Func<int, bool> theirs, Func<int, bool>? onlyTheirs = null)
    {
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false), 1 << 20);
        for (int i = 0; i < lines; i++)
        {
            bool alone = onlyTheirs?.Invoke(i) == true;
            var events = Enumerable.Range(0, alone ? 0 : 5).Select(k => Event($"a1b2c3d4-e5f6-4a7b-8c9d-{i % 97:D12}", 5L * i + k)).ToList();
            if (alone || theirs(i))
            {
                events.Insert(0, Event(Player, -i));
                events.Insert(Math.Min(3, events.Count), Event(Player, -i));
            }
            writer.Write($"{{\"events\":[{string.Join(',', events)}],\"sent_ts_millis\":{1766491200000 + i}}}\n");
        }
    }

    /// <summary>The events of every line, which must all read as batches; the player's are counted, the others' known by number or marker.</summary>
    private static (int Theirs, HashSet<long> Numbers, HashSet<string> Markers) Read(string path)
    {
        var numbers = new HashSet<long>();
        var markers = new HashSet<string>();
        int theirs = 0;
        foreach (string line in File.ReadLines(path))
        {
            foreach (JsonElement e in JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray())
            {
                if (e.GetProperty("installation_id").GetString() == Player)
                    theirs++;
                else if (e.TryGetProperty("marker", out JsonElement marker))
                    markers.Add(marker.GetString()!);
                else
                    numbers.Add(e.GetProperty("n").GetInt64());
            }
        }
        return (theirs, numbers, markers);
    }

    private static async Task<HttpStatusCode> DeleteAsync(CollectorProcess collector, HttpClient http)
    {
        using HttpResponseMessage response = await http.PostAsync(new Uri(collector.Endpoint(), EventCollector.DeletionPath),
            new StringContent($"{{\"installation_id\":\"{Player}\"}}", Encoding.UTF8, "application/json"));
        return response.StatusCode;
    }

    private static byte[] Hash(string path)
    {
        using FileStream file = File.OpenRead(path);
        return SHA256.HashData(file);
    }

    /// <summary>
    /// A batch file of 40 MB, a third of its lines holding the player's events among others' and a
    /// tenth nothing but theirs, while four clients keep posting: once the deletion is answered 200
    /// the file holds none of the player's events and every other event it held, every batch answered
    /// 200 is in it, and batches were answered while the file was being written anew.
    /// </summary>
    [Fact]
    public async Task A_deletion_clears_the_players_events_from_the_batch_file_while_batches_keep_arriving()
    {
        using var dir = new TempDir();
        const int lines = 40_000;
        WriteBatchFile(dir.File("batches.jsonl"), lines, i => i % 3 == 0, i => i % 10 == 1);
        int alone = Enumerable.Range(0, lines).Count(i => i % 10 == 1);
        int mixed = Enumerable.Range(0, lines).Count(i => i % 3 == 0 && i % 10 != 1);
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        using HttpClient http = CollectorProcess.Client();
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, $"{{\"events\":[{Event(Player, 1)},{Event("other", 1, "first")}]}}"));

        var answered = new ConcurrentQueue<(string Marker, HttpStatusCode Status, TimeSpan At)>();
        var clock = Stopwatch.StartNew();
        using var enough = new CancellationTokenSource();
        Task[] clients = Enumerable.Range(0, 4).Select(c => Task.Run(async () =>
        {
            for (int n = 0; !enough.IsCancellationRequested && n < 20_000; n++)
            {
                string marker = $"c{c}-{n}";
                HttpStatusCode status = await collector.PostAsync(http, $"{{\"events\":[{Event("other", 100 + n, marker)}]}}");
                answered.Enqueue((marker, status, clock.Elapsed));
            }
        })).ToArray();
        while (answered.Count < 100)
            await Task.Delay(10);
        TimeSpan asked = clock.Elapsed;
        HttpStatusCode deleted = await DeleteAsync(collector, http);
        TimeSpan done = clock.Elapsed;
        while (answered.Count(a => a.At > done) < 100 && clock.Elapsed < TimeSpan.FromMinutes(1))
            await Task.Delay(10);
        await enough.CancelAsync();
        await Task.WhenAll(clients);

        Assert.Equal(HttpStatusCode.OK, deleted);
        Assert.All(answered, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        (int theirs, HashSet<long> numbers, HashSet<string> markers) = Read(collector.BatchFile);
        Assert.Equal(0, theirs);
        Assert.Equal(5 * (lines - alone), numbers.Count(n => n < 5 * lines));
        Assert.Equal(answered.Select(a => a.Marker).Append("first").Order(), markers.Order());
        // Appends held back for the whole rewrite would all be answered at its end, none in its middle half.
        TimeSpan quarter = (done - asked) / 4;
        Assert.True(answered.Any(a => a.At > asked + quarter && a.At < done - quarter), $"no batch was answered in the middle of the {(done - asked).TotalMilliseconds:F0} ms of the deletion");
        Assert.False(File.Exists(collector.BatchFile + BatchLineFile.CopySuffix));
        Assert.Contains(collector.Process.Lines, l => l.StartsWith($"A player's deletion request removed 1 events; of the batch file's lines {alone} went and {mixed + 1} were written anew", StringComparison.Ordinal));
        Assert.DoesNotContain(collector.Process.Lines, l => l.Contains(Player, StringComparison.Ordinal));
    }

    /// <summary>
    /// SIGKILL while a deletion writes a 120 MB batch file anew leaves the whole old file (or, had the
    /// rename come first, the whole new one); a collector started again removes the copy left beside
    /// it, appends to the file, and the deletion asked again clears it.
    /// </summary>
    [Fact]
    public async Task A_collector_killed_while_it_writes_the_file_anew_leaves_a_whole_file_that_the_next_one_appends_to()
    {
        using var dir = new TempDir();
        const int lines = 120_000;
        string batches = dir.File("batches.jsonl");
        string copy = batches + BatchLineFile.CopySuffix;
        WriteBatchFile(batches, lines, _ => true);
        byte[] before = Hash(batches);
        using HttpClient http = CollectorProcess.Client();

        bool caught = false;
        using (CollectorProcess collector = CollectorProcess.Start(dir.Path))
        {
            Task<HttpStatusCode> asked = DeleteAsync(collector, http);
            var watch = Stopwatch.StartNew();
            while (!asked.IsCompleted && watch.Elapsed < CollectorProcess.Patience && !(caught = File.Exists(copy) && new FileInfo(copy).Length > 0))
                Thread.Sleep(1);
            collector.Process.Signal(ProgramProcess.SIGKILL);
            collector.Process.WaitForExit(CollectorProcess.Patience);
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => asked);
        }
        Assert.True(caught, "the deletion ended before the collector could be killed inside it");
        if (!Hash(batches).SequenceEqual(before))
        {
            (int theirsLeft, HashSet<long> kept, _) = Read(batches);
            Assert.Equal((0, 5 * lines), (theirsLeft, kept.Count));
        }

        using (CollectorProcess again = CollectorProcess.Start(dir.Path))
        {
            Assert.True(again.Process.WaitForLine("a deletion cut short by a crash", CollectorProcess.Patience), "the collector did not say it removed the copy");
            Assert.False(File.Exists(copy));
            Assert.Equal(HttpStatusCode.OK, await again.PostAsync(http, $"{{\"events\":[{Event("other", 1, "after")}]}}"));
            Assert.Contains("\"after\"", File.ReadLines(batches).Last());
            Assert.Equal(HttpStatusCode.OK, await DeleteAsync(again, http));
        }
        (int theirs, HashSet<long> numbers, HashSet<string> markers) = Read(batches);
        Assert.Equal((0, 5 * lines), (theirs, numbers.Count));
        Assert.Equal(["after"], markers);
    }

    /// <summary>
    /// A deletion whose copy cannot be written (the disk full, the folder not writable) is answered
    /// 503 with one line saying so: the file is as it was, no copy is left, batches are still taken,
    /// and once the cause is gone the deletion asked again clears the file.
    /// </summary>
    [SkippableTheory]
    [InlineData("disk full")]
    [InlineData("folder not writable")]
    public async Task A_deletion_that_cannot_write_the_file_anew_is_answered_503_and_leaves_it_whole(string cause)
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, "batches");
        Directory.CreateDirectory(folder);
        string batches = Path.Combine(folder, "batches.jsonl");
        string filler = Path.Combine(folder, "filler");
        bool mounted = false;
        ReadOnlyFile? frozen = null;
        try
        {
            if (cause == "disk full")
            {
                using (Process mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=512k", "tmpfs", folder])!)
                {
                    mount.WaitForExit();
                    Skip.If(mount.ExitCode != 0, "a small file system cannot be mounted here (not root, or no tmpfs)");
                }
                mounted = true;
                File.WriteAllBytes(filler, new byte[260 << 10]);
            }
            WriteBatchFile(batches, 150, i => i % 2 == 0);
            byte[] before = Hash(batches);
            using CollectorProcess collector = CollectorProcess.Start(dir.Path, batchFile: batches);
            using HttpClient http = CollectorProcess.Client();
            if (cause == "folder not writable")
            {
                frozen = new ReadOnlyFile(folder);
                Skip.IfNot(frozen.IsReadOnly, "chattr +i is not available here");
            }

            Assert.Equal(HttpStatusCode.ServiceUnavailable, await DeleteAsync(collector, http));
            Assert.Equal(before, Hash(batches));
            Assert.False(File.Exists(batches + BatchLineFile.CopySuffix));
            Assert.Contains(collector.Process.Lines, l => l.StartsWith("A player's deletion request was answered 503, so the game asks again: the batch file could not be written anew", StringComparison.Ordinal));
            Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, $"{{\"events\":[{Event("other", 1, "after")}]}}"));

            frozen?.Dispose();
            frozen = null;
            if (mounted)
                File.Delete(filler);
            Assert.Equal(HttpStatusCode.OK, await DeleteAsync(collector, http));
            (int theirs, HashSet<long> numbers, HashSet<string> markers) = Read(batches);
            Assert.Equal((0, 5 * 150), (theirs, numbers.Count));
            Assert.Equal(["after"], markers);
        }
        finally
        {
            frozen?.Dispose();
            if (mounted)
            {
                using Process umount = Process.Start("umount", ["-l", folder])!;
                umount.WaitForExit();
            }
        }
    }
}
