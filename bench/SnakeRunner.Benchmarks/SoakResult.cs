using System.Globalization;
using System.Text;

namespace SnakeRunner.Benchmarks;

/// <summary>What a <see cref="SoakRun"/> saw: the object count after each layout, memory at two levels, the errors logged.</summary>
public sealed class SoakResult
{
    /// <summary>Memory after the last level may exceed the baseline by at most this fraction.</summary>
    public const double MemoryGrowthLimit = 0.10;

    public SoakResult(IReadOnlyList<int> objectCounts, IReadOnlyList<int> roadObjectCounts, int baselineLevel, long baselineMemory, long endMemory,
        IReadOnlyList<string> errors, int levelsEnded, string summaryLine, string? stuck, IReadOnlyList<string> countChanges)
    {
        ObjectCounts = objectCounts;
        RoadObjectCounts = roadObjectCounts;
        BaselineLevel = baselineLevel;
        BaselineMemory = baselineMemory;
        EndMemory = endMemory;
        Errors = errors;
        LevelsEnded = levelsEnded;
        SummaryLine = summaryLine;
        Stuck = stuck;
        CountChanges = countChanges;
    }

    /// <summary>Scene objects outside the new level's roads after each layout: the first level's, then one after every ended level.</summary>
    public IReadOnlyList<int> ObjectCounts { get; }

    /// <summary>Objects on the new level's roads after each layout: the roads, their meshes and the extras laid on them.</summary>
    public IReadOnlyList<int> RoadObjectCounts { get; }

    public int BaselineLevel { get; }

    public long BaselineMemory { get; }

    public long EndMemory { get; }

    public IReadOnlyList<string> Errors { get; }

    public int LevelsEnded { get; }

    /// <summary>The game's own one-line summary of the run.</summary>
    public string SummaryLine { get; }

    /// <summary>Why the run stopped early, or null when every level was played.</summary>
    public string? Stuck { get; }

    /// <summary>The first layouts whose objects differed from the first one's, each with the names that changed.</summary>
    public IReadOnlyList<string> CountChanges { get; }

    public double MemoryGrowth => BaselineMemory > 0 ? (double)(EndMemory - BaselineMemory) / BaselineMemory : double.NaN;

    /// <summary>Every way the run fell short; empty when it passed.</summary>
    public IReadOnlyList<string> Failures()
    {
        var failures = new List<string>();
        if (Stuck is not null)
            failures.Add("The run stopped early: " + Stuck + ".");
        if (Errors.Count > 0)
            failures.Add($"{Errors.Count} error lines were logged; the first: {Errors[0]}");
        if (ObjectCounts.Distinct().Count() > 1)
            failures.Add($"The scene's object count changed between layouts ({ObjectCounts.Min()} to {ObjectCounts.Max()}); first change {CountChanges.FirstOrDefault() ?? "not recorded"}.");
        if (Stuck is null && !(MemoryGrowth <= MemoryGrowthLimit))
            failures.Add(string.Create(CultureInfo.InvariantCulture,
                $"Managed memory grew by {MemoryGrowth:P1} from level {BaselineLevel} to level {LevelsEnded}, more than {MemoryGrowthLimit:P0}."));
        return failures;
    }

    public string Report()
    {
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        text.AppendLine(SummaryLine);
        if (ObjectCounts.Count > 0)
        {
            text.AppendLine(c, $"scene objects outside the new roads after {ObjectCounts.Count} layouts: min {ObjectCounts.Min()} max {ObjectCounts.Max()} first {ObjectCounts[0]} last {ObjectCounts[^1]}");
            text.AppendLine("  " + string.Join(", ", ObjectCounts.GroupBy(n => n).OrderBy(g => g.Key).Select(g => $"{g.Key} x{g.Count()}")));
            text.AppendLine(c, $"objects on the new roads (they vary with the roads' lengths): min {RoadObjectCounts.Min()} max {RoadObjectCounts.Max()}");
        }
        text.AppendLine(c, $"managed memory after level {BaselineLevel}: {BaselineMemory / 1024.0:0} KiB, after level {LevelsEnded}: {EndMemory / 1024.0:0} KiB ({MemoryGrowth:+0.0%;-0.0%})");
        foreach (string change in CountChanges)
            text.AppendLine("  changed " + change);
        text.AppendLine(c, $"error lines: {Errors.Count}");
        IReadOnlyList<string> failures = Failures();
        text.Append(failures.Count == 0 ? "soak passed" : "soak FAILED:" + string.Concat(failures.Select(f => Environment.NewLine + "  " + f)));
        return text.ToString();
    }
}
