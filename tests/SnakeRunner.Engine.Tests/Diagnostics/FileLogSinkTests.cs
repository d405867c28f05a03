/*
 * Checks that a file log sink writes its lines through at once and survives a disk that refuses
 * them. One test logs into a device that is always full and collects the sink's complaints in a
 * string; the other reads the file back while the sink is still open.
 */
namespace SnakeRunner.Engine.Tests;

public class FileLogSinkTests
{
    /// <summary>/dev/full answers every write with "No space left on device", as a full disk does.</summary>
    [Fact]
    public void A_full_disk_is_reported_once_and_never_fails_the_close()
    {
        var failures = new StringWriter();
        var sink = new FileLogSink("/dev/full", failures);
        var log = new Log(sink);

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        // Closing comes before the checks, so an exception or a second report from the close would
        // also fail the test.
        sink.Dispose();

        Assert.True(sink.Failed);
        string line = Assert.Single(failures.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("The log file '/dev/full' cannot be written (", line);
        Assert.Contains("no more lines go to it", line);
    }

    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_logged()
    {
        using var dir = new TempDir();
        string file = dir.File("log.txt");
        using var sink = new FileLogSink(file, TextWriter.Null);

        sink.Write(LogSeverity.Warning, "first");
        // The sink has not been disposed yet, so a line still sitting in a buffer would be missing
        // here.
        string[] lines = File.ReadAllLines(file);

        Assert.EndsWith(" [warning] first", Assert.Single(lines));
        Assert.False(sink.Failed);
    }
}
