/*
 * Tests the collector from outside, as a child process started through CollectorProcess, against
 * the real game, stop signals, many clients, locked or replaced files and scarce resources. Nearly
 * all of them compare three things: the status each post got, the lines in the batch file and the
 * rows in the SQLite store. Batch makes a body with one marked event and Markers reads those marks
 * back, so statuses, lines and rows can be matched one to one. Every test has its own folder and
 * collector.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KPL.GameEventProto;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using SnakeRunner.Engine;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The collector as a process of its own, against the real game, stop signals, and other programs at its files.</summary>
public sealed class CollectorProcessTests
{
    /// <summary>
    /// One event a batch makes the number of batches equal to the number of rows in the store. The
    /// marker is pasted in unescaped, so it must need no JSON escaping.
    /// </summary>
    private static string Batch(string marker, long ts = 1766491200000) =>
        $"{{\"events\":[{{\"event_type\":\"test\",\"installation_id\":\"inst\",\"value\":\"{{}}\",\"local_ts_millis\":{ts},\"marker\":\"{marker}\"}}]}}";

    /// <summary>
    /// Keeps the order of the file and passes over events without a marker; a line that is not
    /// whole JSON throws.
    /// </summary>
    private static List<string> Markers(string[] lines) =>
        [.. lines.SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray()).Where(e => e.TryGetProperty("marker", out _)).Select(e => e.GetProperty("marker").GetString()!)];

    /// <summary>
    /// The real game posts to the real collector at each name of this machine, the IPv4-mapped one
    /// included: every event it made arrives, none is left waiting in its store and none goes to
    /// its rejected file.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("127.0.0.1")]
    [InlineData("[::1]")]
    [InlineData("[::ffff:127.0.0.1]")]
    public void The_real_game_delivers_every_event_at_each_loopback_host_form(string host)
    {
        // Declared before the collector because using disposes in reverse order: the process has
        // to end before its folder is removed.
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        string data = Path.Combine(dir.Path, "data");

        using ProgramProcess game = ProgramProcess.Game("--headless", "--autoplay", "--levels", "2", "--seed", "3", "--data-dir", data,
            "--telemetry-endpoint", collector.Endpoint(host).ToString());
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(3)));

        // The game has exited, so its store is final. The collector is still running, so the file
        // read below counts on a batch being written by the time it is answered.
        List<Event> left = new GameEventStorage(data, Log.Silent()).GetSavedEvents();
        var collected = collector.Lines.SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray())
            .Select(e => e.GetProperty("event_type").GetString()).ToList();
        Assert.Empty(left);
        Assert.False(File.Exists(data + RejectedEventsFile.FileName), "events went to the rejected file");
        // The game was told to play two levels, so a lost or doubled end-of-level event shows
        // here.
        Assert.Equal(2, collected.Count(t => t == GameEventInfos.EndLevel));
        Assert.Contains(GameEventInfos.StartLevel, collected);
        // The same events must be in the store as in the file, one row for each.
        Assert.Equal(collected.Count, StoreCount.Of(collector.Store, "SELECT count(*) FROM events"));
    }

    /// <summary>
    /// Ctrl+C, SIGTERM and SIGHUP in the middle of a flood from eight keep-alive clients: the
    /// collector stops taking requests, answers the ones under way, and exits 0; every batch
    /// answered 200 is in the batch file and the store, and no batch is answered anything else.
    /// </summary>
    [Theory]
    [InlineData(ProgramProcess.SIGINT, "SIGINT")]
    [InlineData(ProgramProcess.SIGTERM, "SIGTERM")]
    [InlineData(ProgramProcess.SIGHUP, "SIGHUP")]
    public async Task A_stop_signal_answers_the_batches_under_way_and_exits_0(int signal, string name)
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        var answered = new ConcurrentBag<string>();
        var other = new ConcurrentBag<HttpStatusCode>();
        // Tells the clients that a broken connection is now expected. Before that the exception
        // filter lets the failure through, and awaiting the clients fails the test.
        using var signalled = new CancellationTokenSource();

        async Task Client(int client)
        {
            using HttpClient http = CollectorProcess.Client();
            // Has no end of its own: a client leaves the loop when a post fails after the signal.
            for (int n = 0; ; n++)
            {
                string marker = $"c{client}-{n}";
                HttpStatusCode status;
                try
                {
                    // Gives each event its own stamp while a client stays under 100000 posts:
                    // client 2 with n = 5 adds 200005.
                    status = await collector.PostAsync(http, Batch(marker, 1766491200000 + client * 100000 + n));
                }
                catch (HttpRequestException) when (signalled.IsCancellationRequested)
                {
                    return;
                }
                if (status == HttpStatusCode.OK)
                    answered.Add(marker);
                else
                    other.Add(status);
            }
        }

        Task[] clients = Enumerable.Range(0, 8).Select(c => Task.Run(() => Client(c))).ToArray();
        await Task.Delay(1500);
        // Must come before the signal itself; the other way round, a client could lose its
        // connection while the flag is still unset and fail the test.
        signalled.Cancel();
        collector.Process.Signal(signal);
        // Blocks this thread while the clients go on posting from the thread pool, so the
        // collector shuts down under load.
        int exit = collector.Process.WaitForExit(CollectorProcess.Patience);
        await Task.WhenAll(clients).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, exit);
        Assert.Contains(collector.Process.Lines, l => l.Contains($"Stopped by {name}", StringComparison.Ordinal));
        Assert.Empty(other);
        // Guards against a pass in which hardly anything was under way when the signal came.
        Assert.True(answered.Count > 50, $"only {answered.Count} batches were answered before the signal");
        List<string> kept = Markers(collector.Lines);
        // Compared both ways: an answered batch missing from the file fails, and so does a kept
        // batch whose client never heard 200. Sorted, since the bag has no order and the clients'
        // posts interleave.
        Assert.Equal(answered.Order(), kept.Order());
        Assert.Equal(answered.Count, StoreCount.Of(collector.Store, "SELECT count(*) FROM events"));
    }

    /// <summary>
    /// Sixty-four keep-alive clients posting as fast as they can for three seconds: every post is
    /// answered 200 (none 503, no connection refused or dropped), and every one is in the store once.
    /// </summary>
    [Fact]
    public async Task Sixty_four_clients_at_once_are_all_answered_200_and_all_kept()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        var clock = Stopwatch.StartNew();
        var statuses = new ConcurrentBag<HttpStatusCode>();
        int failed = 0;
        await Task.WhenAll(Enumerable.Range(0, 64).Select(c => Task.Run(async () =>
        {
            // One connection for each client holds the load at 64 keep-alive connections rather
            // than a changing number.
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(30) };
            // The time is checked before a post starts, so one begun just before the three seconds
            // are up is still awaited and counted.
            for (int n = 0; clock.Elapsed < TimeSpan.FromSeconds(3); n++)
            {
                try
                {
                    statuses.Add(await collector.PostAsync(http, Batch($"c{c}-{n}", 1766491200000 + c * 1_000_000L + n)));
                }
                catch (HttpRequestException)
                {
                    // The count is shared by all the client tasks, hence Interlocked. A timed-out
                    // post throws a different exception, which is not caught here and fails the
                    // test through WhenAll.
                    Interlocked.Increment(ref failed);
                }
            }
        })));

        Assert.Equal(0, failed);
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        // More than ten posts a client on average, so that a collector that stalls after a few
        // answers cannot pass.
        Assert.True(statuses.Count > 640, $"only {statuses.Count} posts in three seconds");
        Assert.Equal(statuses.Count, StoreCount.Of(collector.Store, "SELECT count(*) FROM events"));
        Assert.Equal(statuses.Count, collector.Lines.Length);
    }

    /// <summary>What collect refuses at start, in one line naming the file, with exit 2, quickly, and without making the store.</summary>
    [SkippableTheory]
    [InlineData("out is a folder", "Cannot append batches to", "is a folder")]
    [InlineData("out is a FIFO", "Cannot append batches to", "not a regular file")]
    [InlineData("out is a device", "Cannot append batches to", "not a regular file")]
    [InlineData("out is held by another collector", "Cannot append batches to", "another collector is writing to it")]
    [InlineData("db is a FIFO", "Cannot keep events in", "not a regular file")]
    [InlineData("db is write-locked", "Cannot keep events in", "holds its write lock")]
    [InlineData("db is no store", "Cannot keep events in", "not a database")]
    [InlineData("db cannot be written", "Cannot keep events in", "cannot be written")]
    [InlineData("out cannot be written", "Cannot append batches to", "denied")]
    public void A_batch_file_or_store_that_cannot_be_kept_is_refused_at_start_in_one_line(string kind, string start, string reason)
    {
        using var dir = new TempDir();
        string output = Path.Combine(dir.Path, "batches.jsonl");
        string store = Path.Combine(dir.Path, "events.db");
        // These three hold the obstacle in place while the second collector starts; the finally
        // block releases whichever was made.
        CollectorProcess? first = null;
        SqliteConnection? locker = null;
        ReadOnlyFile? frozen = null;
        switch (kind)
        {
            case "out is a folder":
                // The folder itself is given as the batch file, so opening it for append has to
                // fail.
                output = dir.Path;
                break;
            case "out is a FIFO":
                MakeFifo(output);
                break;
            case "out is a device":
                output = "/dev/full";
                break;
            case "out is held by another collector":
                // The first collector takes the default batch file in this folder, the same path
                // as output, but a store of its own, so that the check below can tell whether the
                // second one made events.db.
                first = CollectorProcess.Start(dir.Path, store: Path.Combine(dir.Path, "first.db"));
                break;
            case "db is a FIFO":
                MakeFifo(store);
                break;
            case "db is write-locked":
                new SqliteConnection($"Data Source={store}").Dispose();
                // Without pooling, disposing the connection really closes the file and gives up
                // the lock.
                locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Pooling = false }.ToString());
                locker.Open();
                using (SqliteCommand begin = locker.CreateCommand())
                {
                    // The transaction is left open on purpose, so the lock lasts until the
                    // connection is disposed.
                    begin.CommandText = "BEGIN EXCLUSIVE; CREATE TABLE held (x);";
                    begin.ExecuteNonQuery();
                }
                break;
            case "db cannot be written":
                // Makes a proper store first, so that the refusal can come only from the file not
                // being writable, not from what is in it.
                new SqliteEventStore(store).Dispose();
                frozen = new ReadOnlyFile(store);
                // Goes by whether the file really became read-only, since setting the flag takes
                // rights and a file system that supports it.
                Skip.IfNot(frozen.IsReadOnly, "chattr +i is not available here");
                break;
            case "out cannot be written":
                File.WriteAllText(output, "");
                frozen = new ReadOnlyFile(output);
                Skip.IfNot(frozen.IsReadOnly, "chattr +i is not available here");
                break;
            case "db is no store":
                // Longer than the 100-byte header of an SQLite file, so it is rejected for its
                // content and not for being short or empty.
                File.WriteAllText(store, "events, one a line, but not SQLite\n" + new string('x', 200));
                break;
        }
        try
        {
            (int exit, IReadOnlyList<string> printed, IReadOnlyList<string> error, TimeSpan took) =
                ProgramProcess.RunAnalytics("collect", "--port", LoopbackPort.Free().ToString(), "--out", output, "--db", store);

            Assert.Equal(AnalyticsCommand.RefusedOutExitCode, exit);
            // Single fails on an empty error output as well as on a second line, such as a stack
            // trace.
            string line = Assert.Single(error);
            Assert.StartsWith(start, line);
            Assert.Contains(reason, line);
            Assert.DoesNotContain(printed, l => l.Contains("Collecting telemetry", StringComparison.Ordinal));
            Assert.True(took < TimeSpan.FromSeconds(10), $"the refusal took {took.TotalSeconds:F1} s");
            // Checked only where the test has made no store itself, which leaves out the db cases;
            // the unwritable batch file is exempt as well.
            if (kind.StartsWith("out", StringComparison.Ordinal) && kind != "out cannot be written")
                Assert.False(File.Exists(store), "the store was made for a collector that never ran");
        }
        finally
        {
            // Runs before the folder's own disposal, so locks, the first collector and the
            // read-only state are gone when the files are deleted.
            locker?.Dispose();
            first?.Dispose();
            frozen?.Dispose();
        }
    }

    /// <summary>Another program holding the store's write lock while collecting: the batch is answered 503 within a few seconds, then 200 once the lock is gone.</summary>
    [Fact]
    public async Task A_store_locked_while_collecting_answers_503_within_seconds_then_serves_again()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        using HttpClient http = CollectorProcess.Client();
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("before")));

        // Leaving this block closes the connection, which rolls back the open transaction and
        // frees the lock for the last post.
        using (var locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = collector.Store, Pooling = false }.ToString()))
        {
            locker.Open();
            using (SqliteCommand begin = locker.CreateCommand())
            {
                // Takes the write lock at once without changing anything, so it stays held while
                // the collector tries to write.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            var clock = Stopwatch.StartNew();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await collector.PostAsync(http, Batch("while-locked")));
            // The lower bound shows that the collector waited for the lock before giving up, the
            // upper one that it did not keep the client hanging.
            Assert.InRange(clock.Elapsed.TotalSeconds, 1, 6);
        }
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("after", 1766491200001)));

        // The batch answered 503 must be missing from the file too, although it was the store that
        // was locked; otherwise a client sending it again would have it there twice.
        Assert.Equal(["before", "after"], Markers(collector.Lines));
        Assert.Equal(2, StoreCount.Of(collector.Store, "SELECT count(*) FROM events"));
    }

    /// <summary>The store or the batch file deleted or replaced while collecting: the next batch is answered 503, not 200, and the collector stops in one line with exit 2.</summary>
    [Theory]
    [InlineData("store deleted")]
    [InlineData("store replaced")]
    [InlineData("batch file deleted")]
    [InlineData("batch file replaced")]
    public async Task A_store_or_batch_file_gone_while_collecting_is_answered_503_and_stops_the_collector(string kind)
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        using HttpClient http = CollectorProcess.Client();
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("before")));
        string target = kind.StartsWith("store", StringComparison.Ordinal) ? collector.Store : collector.BatchFile;
        if (kind.EndsWith("deleted", StringComparison.Ordinal))
        {
            // A process that has the file open can go on writing to it after this, so the loss
            // shows only when the path is looked at again.
            File.Delete(target);
        }
        else
        {
            // Copying and renaming leaves the same content at the same path in a different file,
            // so neither existence nor content gives the change away.
            File.Copy(target, target + ".copy");
            File.Move(target + ".copy", target, overwrite: true);
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, await collector.PostAsync(http, Batch("after")));
        // No signal is sent: the collector has to end by itself after refusing the batch.
        Assert.Equal(AnalyticsCommand.RefusedOutExitCode, collector.Process.WaitForExit(CollectorProcess.Patience));
        string line = Assert.Single(collector.Process.ErrorLines);
        Assert.Contains("deleted or replaced while collecting", line);
        // The message must name the file that went, as a collector has two that could.
        Assert.Contains(target, line);
    }

    /// <summary>
    /// Under an open-file limit of 256, 400 connections at once: those past what the limit allows are
    /// turned away, the collector stays up, and a good post is answered once they are gone.
    /// </summary>
    [Fact]
    public async Task Out_of_file_descriptors_it_turns_connections_away_and_stays_up()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path, openFiles: 256);
        // Keeps the sockets open and reachable until they are disposed, so that the descriptors
        // they use up in the collector stay in use.
        var held = new List<Socket>();
        for (int i = 0; i < 400; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
                // The blank line that ends the headers is left out, so the collector has to keep
                // the connection while it waits for the rest.
                await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\n"));
            }
            catch (SocketException)
            {
                // Turned away at the door.
            }
            // Added even when connecting failed, so that each socket is disposed below.
            held.Add(socket);
        }
        await Task.Delay(500);
        Assert.False(collector.Process.HasExited, "the collector ended: " + string.Join('\n', collector.Process.ErrorLines.Concat(collector.Process.Lines)));
        foreach (Socket socket in held)
            socket.Dispose();
        // Gives the collector time to notice the closed connections and get its descriptors back
        // before the good post.
        await Task.Delay(500);

        using HttpClient http = CollectorProcess.Client();
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("after")));
        // Running out of descriptors should not be reported as, or lead to, running out of memory.
        Assert.DoesNotContain(collector.Process.ErrorLines.Concat(collector.Process.Lines), l => l.Contains("memory", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Sixty-four clients that announce 8 MB bodies and send one byte cost memory by what they sent, not by what they announced.</summary>
    [Fact]
    public async Task Announced_bodies_cost_no_memory_until_their_bytes_arrive()
    {
        using var dir = new TempDir();
        using CollectorProcess collector = CollectorProcess.Start(dir.Path);
        using HttpClient http = CollectorProcess.Client();
        // A first post gets one-time costs such as loading code out of the way, so they do not
        // count as growth.
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("warm")));
        long before = collector.Process.ResidentBytes();
        var held = new List<Socket>();
        for (int i = 0; i < 64; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, collector.Port);
            // The doubled brace is one "{" in the interpolated string: one body byte sent out of
            // 8388608 announced.
            await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /ev HTTP/1.1\r\nHost: 127.0.0.1:{collector.Port}\r\nContent-Type: application/json\r\nContent-Length: {8 << 20}\r\n\r\n{{"));
            held.Add(socket);
        }
        // Time for the collector to read the headers and reserve whatever it is going to reserve.
        await Task.Delay(1500);
        long during = collector.Process.ResidentBytes();
        foreach (Socket socket in held)
            socket.Dispose();

        // Buffers of the announced size would come to 64 times 8 MB, or 512 MB, so a limit of 100
        // MB tells the two behaviours apart with room for normal growth.
        Assert.True(during - before < 100 << 20, $"memory grew from {before >> 20} MB to {during >> 20} MB for 64 bytes received");
        Assert.Equal(HttpStatusCode.OK, await collector.PostAsync(http, Batch("after")));
    }

    /// <summary>
    /// The batch file on a file system of 32 KB: once it is full, batches are answered 500 and are
    /// in neither the file nor the store; what was answered 200 is in both, and the file holds
    /// whole lines only, though the write that filled it stopped part way.
    /// </summary>
    [SkippableFact]
    public async Task A_batch_file_that_fills_its_disk_keeps_whole_lines_and_the_store_only_what_it_holds()
    {
        using var dir = new TempDir();
        // Only the batch file goes on the small file system; the store stays in the outer folder
        // with room to spare, so a row for a refused batch could have been written.
        string tiny = Path.Combine(dir.Path, "tiny");
        Directory.CreateDirectory(tiny);
        using (Process mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=32k", "tmpfs", tiny]))
        {
            mount.WaitForExit();
            Skip.If(mount.ExitCode != 0, "a small file system cannot be mounted here (not root, or no tmpfs)");
        }
        try
        {
            using CollectorProcess collector = CollectorProcess.Start(dir.Path, batchFile: Path.Combine(tiny, "batches.jsonl"));
            using HttpClient http = CollectorProcess.Client();
            var answered = new List<string>();
            int refused = 0;
            // Ends after five refusals; the cap of 200 batches, about 140 KB, is far more than 32
            // KB can hold, so it is reached only if the disk never counts as full.
            for (int n = 0; n < 200 && refused < 5; n++)
            {
                // Each batch is about 700 bytes, so the disk fills within a few dozen.
                string marker = $"b{n}-" + new string('x', 600);
                HttpStatusCode status = await collector.PostAsync(http, Batch(marker, 1766491200000 + n));
                if (status == HttpStatusCode.OK)
                    answered.Add(marker);
                else
                {
                    // Any status but 200 and 500 fails at once, rather than being counted as a
                    // full disk.
                    Assert.Equal(HttpStatusCode.InternalServerError, status);
                    refused++;
                }
            }

            Assert.Equal(5, refused);
            Assert.True(answered.Count > 10, $"only {answered.Count} batches fitted");
            // A write that stopped part way would leave a line without its end, so this shows that
            // the piece was taken back.
            Assert.EndsWith("\n", File.ReadAllText(collector.BatchFile));
            // One client posts one batch after another, so the order must match too and nothing
            // needs sorting.
            Assert.Equal(answered, Markers(collector.Lines));
            Assert.Equal(answered.Count, StoreCount.Of(collector.Store, "SELECT count(*) FROM events"));
            Assert.Contains(collector.Process.Lines, l => l.Contains("No space left on device", StringComparison.Ordinal));
        }
        finally
        {
            using Process umount = Process.Start("umount", ["-l", tiny]);
            // The mount has to be gone before the folder is deleted. The collector is disposed by
            // then, since its using lies inside the try block; -l detaches the mount even if
            // something still holds it.
            umount.WaitForExit();
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no file, and the collector would start
        // normally instead of meeting a FIFO.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
