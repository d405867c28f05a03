namespace SnakeRunner.Tests;

/// <summary>
/// The tests that play the game scene inside the test process, one at a time. Each game has its own
/// sender and advertising-id platform now, but these tests count a frame's allocations, wait for
/// real-time posts within a frame budget and use the telemetry layer's process-wide test hooks, and
/// games stepped beside them on other threads made those fail. The tests that start the program as
/// a process of its own run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GamesInThisProcess
{
    public const string Name = "Games in this process";
}
