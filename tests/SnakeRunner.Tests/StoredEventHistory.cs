namespace SnakeRunner.Tests;

/// <summary>
/// Compares the stored-event list of one run with the list the run after it left behind. The store
/// only ever appends and, past its cap, drops its oldest events, so the new list must be a tail of
/// the old one followed by events the old one never held, each event once.
/// </summary>
public static class StoredEventHistory
{
    /// <summary>What is wrong with <paramref name="after"/> as a successor of <paramref name="before"/>; empty when nothing is.</summary>
    public static List<string> Problems(IReadOnlyList<string> before, IReadOnlyList<string> after, int cap)
    {
        var problems = new List<string>();
        if (after.Count > cap)
            problems.Add($"{after.Count} events kept, more than the cap of {cap}");

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string e in after)
        {
            if (!seen.Add(e))
                problems.Add("duplicated: " + e);
        }

        List<string> gone = [.. before.Where(e => !seen.Contains(e))];
        // Old events may only go when the cap forced them out: the oldest ones, with the list full.
        bool trimmedByCap = after.Count == cap && gone.SequenceEqual(before.Take(gone.Count));
        if (!trimmedByCap)
            problems.AddRange(gone.Select(e => "lost: " + e));

        List<string> kept = [.. before.Where(seen.Contains)];
        if (!kept.SequenceEqual(after.Take(kept.Count)))
            problems.Add("the events kept are not the head of the list in their old order");
        return problems;
    }
}
