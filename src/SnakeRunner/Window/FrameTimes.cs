namespace SnakeRunner.Window;

/// <summary>
/// The most recent frame times of a window run, kept in a fixed ring so recording never allocates,
/// with their median for the report printed on exit.
/// </summary>
internal sealed class FrameTimes
{
    private readonly double[] _seconds;
    private int _next;

    public FrameTimes(int capacity) => _seconds = new double[Math.Max(1, capacity)];

    /// <summary>How many times are kept: every frame recorded, up to the capacity.</summary>
    public int Count { get; private set; }

    public void Record(double seconds)
    {
        _seconds[_next] = seconds;
        _next = (_next + 1) % _seconds.Length;
        Count = Math.Min(Count + 1, _seconds.Length);
    }

    /// <summary>The median of the kept times (the mean of the middle two for an even count); 0 with none.</summary>
    public double Median()
    {
        if (Count == 0)
            return 0;
        double[] sorted = _seconds[..Count];
        Array.Sort(sorted);
        int middle = Count / 2;
        return Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
