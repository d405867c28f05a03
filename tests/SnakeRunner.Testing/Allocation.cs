namespace SnakeRunner.Testing;

/// <summary>
/// Measures what a piece of work allocates on the test's own thread. A busy machine makes the runtime
/// itself allocate a little on this thread now and then (recompiling hot methods, first calls of a
/// path), so one measurement can blame the work for bytes it never asked for. Work that allocates
/// does so every time; the runtime's extra does not come back round after round.
/// </summary>
public static class Allocation
{
    /// <summary>Rounds measured after the warm-up round, at most.</summary>
    public const int Rounds = 6;

    /// <summary>
    /// Runs <paramref name="round"/> once to warm it up, then up to <paramref name="rounds"/> more
    /// times, and returns the fewest bytes one measured round allocated on this thread (stopping at
    /// the first round that allocated nothing).
    /// </summary>
    public static long Fewest(Action round, int rounds = Rounds)
    {
        round();
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
