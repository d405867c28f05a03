namespace SnakeRunner.Telemetry.Tests.Sender;

/// <summary>The live sender and the advertising-id platform are class-wide, so tests that touch them run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Class-wide telemetry state";
}
