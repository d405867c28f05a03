namespace SnakeRunner.Tests;

/// <summary>
/// The tests that weigh the managed heap run alone, after every other test: the heap is the whole
/// process's, so anything running beside them would count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapMeasurements
{
    public const string Name = "Heap measurements";
}
