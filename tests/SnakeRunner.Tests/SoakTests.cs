/*
 * Checks the long automatic run in two ways: one test really plays forty levels and expects no
 * failures, the other feeds made-up figures to SoakResult to prove that each kind of trouble is
 * reported. Without the second, a result that never failed would let the first pass unnoticed.
 */
using SnakeRunner.Benchmarks;

namespace SnakeRunner.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing this memory measurement.
/// </summary>
[Collection(HeapMeasurements.Name)]
public class SoakTests
{
    [Fact]
    public void The_pilot_plays_forty_levels_with_no_error_no_leftover_object_and_steady_memory()
    {
        using var data = new TempDir();
        SoakResult result = new SoakRun(levels: 40, seed: 7, data.Path, memoryBaselineLevel: 10).Run();

        Assert.True(result.Failures().Count == 0, result.Report());
        Assert.Equal(40, result.LevelsEnded);
        // One sample for the first layout and one after every ended level.
        Assert.Equal(41, result.ObjectCounts.Count);
        Assert.All(result.RoadObjectCounts, n => Assert.True(n > 0, "every layout has roads"));
        Assert.InRange(result.BaselineMemory, 1L, long.MaxValue);
    }

    /// <summary>
    /// Each row holds object counts, end memory, error lines, the stuck message and the expected
    /// failure, null for none. Against the baseline of 1000, an end of 1101 is 10.1 % growth.
    /// </summary>
    public static TheoryData<int[], long, string[], string?, string?> Runs => new()
    {
        { new[] { 55, 55, 55 }, 1000, Array.Empty<string>(), null, null },
        { new[] { 55, 55, 68 }, 1000, Array.Empty<string>(), null, "object count changed" },
        { new[] { 55, 55, 55 }, 1101, Array.Empty<string>(), null, "Managed memory grew by 10.1 %" },
        { new[] { 55, 55, 55 }, 1000, new[] { "Physics step: boom" }, null, "1 error lines" },
        { new[] { 55 }, 0, Array.Empty<string>(), "level 2 did not end", "stopped early" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_soak_fails_on_a_changed_count_grown_memory_an_error_or_an_early_stop(int[] counts, long endMemory, string[] errors, string? stuck, string? failure)
    {
        // The first count is the opening layout, so three counts mean two ended levels.
        var result = new SoakResult(counts, counts, baselineLevel: 1, baselineMemory: 1000, endMemory, errors, levelsEnded: counts.Length - 1, "levels: 2", stuck, Array.Empty<string>());
        IReadOnlyList<string> failures = result.Failures();
        if (failure is null)
            Assert.Empty(failures);
        else
            Assert.Contains(failures, f => f.Contains(failure, StringComparison.Ordinal));
    }
}
