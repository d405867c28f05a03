using System.Diagnostics;

namespace SnakeRunner.Tests;

/// <summary>
/// Times a piece of work on the calling thread, leaving out the time the thread stood ready but
/// waited for a processor (Linux's per-thread scheduler statistics). A busy machine then cannot make
/// the work look slow, while everything the work itself waits for (disk, sockets, locks) still counts.
/// Where those statistics are missing the full wall time is taken.
/// </summary>
internal sealed class OwnFrameTime
{
    private const string SchedStat = "/proc/thread-self/schedstat";

    private readonly byte[] _buffer = new byte[128];
    private readonly bool _available = File.Exists(SchedStat);

    public bool LeavesOutWaitsForProcessor => _available;

    public double Milliseconds(Action work)
    {
        long waitedBefore = WaitedForProcessorNanoseconds();
        long start = Stopwatch.GetTimestamp();
        work();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long waited = WaitedForProcessorNanoseconds() - waitedBefore;
        return Math.Max(0, wall - waited / 1e6);
    }

    /// <summary>The second figure of the thread's schedstat: nanoseconds spent runnable on a run queue.</summary>
    private long WaitedForProcessorNanoseconds()
    {
        if (!_available)
            return 0;
        int length;
        using (var file = new FileStream(SchedStat, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None))
            length = file.Read(_buffer);
        int i = 0;
        while (i < length && _buffer[i] != ' ')
            i++;
        long value = 0;
        for (i++; i < length && _buffer[i] is >= (byte)'0' and <= (byte)'9'; i++)
            value = value * 10 + (_buffer[i] - '0');
        return value;
    }
}
