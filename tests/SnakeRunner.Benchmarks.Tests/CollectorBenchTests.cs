using SnakeRunner.Benchmarks;

namespace SnakeRunner.Benchmarks.Tests;

public sealed class CollectorBenchTests
{
    /// <summary>The table goes between its markers: a second run replaces the first one's, and the rest of the page stays as it was.</summary>
    [Fact]
    public void The_table_replaces_its_own_section_and_nothing_else()
    {
        using var dir = new TempDir();
        string page = Path.Combine(dir.Path, "PERFORMANCE.md");
        File.WriteAllText(page, "# Performance\n\n## Machine\n\nfifteen cores\n");

        CollectorBench.WriteInto(page, "| 1 | 900 |");
        File.AppendAllText(page, "\n## Later\n\nwritten after\n");
        CollectorBench.WriteInto(page, "| 1 | 950 |");

        string text = File.ReadAllText(page);
        Assert.Equal(
            "# Performance\n\n## Machine\n\nfifteen cores\n\n## Collector throughput\n\n" + CollectorBench.StartMarker + "\n| 1 | 950 |\n" + CollectorBench.EndMarker + "\n\n## Later\n\nwritten after\n",
            text);
    }
}
