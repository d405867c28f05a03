namespace SnakeRunner.Report;

/// <summary>Players seen and sessions begun in one stretch of time (minute, hour or day, by the data's span).</summary>
public readonly record struct ActivityBucket(string Label, int Players, int Sessions);

/// <summary>How many players started a level.</summary>
public readonly record struct FunnelStep(int Level, int Players);

/// <summary>The ends of one level: how many, how many won, and the median time of the won ones (none when none was won).</summary>
public readonly record struct LevelOutcome(int Level, int Ends, int Wins, double? MedianWinSeconds)
{
    public double WinRate => Ends == 0 ? 0 : (double)Wins / Ends;
}

/// <summary>How often a whole-number value occurred (a score, a multiplier, ads in a session, a tenth of progress).</summary>
public readonly record struct ValueCount(int Value, int Count);

/// <summary>How often a device model reported a frame rate at a level start or end.</summary>
public readonly record struct DeviceFps(string Device, int Fps, int Count);

/// <summary>The store's totals, for the page's header.</summary>
public readonly record struct StoreTotals(int Events, int Players, int Sessions, int LevelStarts, int LevelEnds, int Repeats, string? First, string? Last);
