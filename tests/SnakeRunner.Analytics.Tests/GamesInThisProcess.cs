namespace SnakeRunner.Analytics.Tests;

/// <summary>
/// The tests that play the game scene inside the test process, one at a time: the telemetry layer's
/// test hooks are the whole process's, and a game stepped beside another on a second thread would
/// share them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GamesInThisProcess
{
    public const string Name = "Games in this process";
}
