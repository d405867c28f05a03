namespace SnakeRunner.Telemetry.Tests;

/// <summary>
/// The process's advertising-id platform and the identifier it answered are one per process by design;
/// the tests that set them run alone, so that no other test's runtime without a platform of its own
/// asks the platform they put in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "The process's advertising id";
}
