namespace SnakeRunner.Tests;

/// <summary>
/// The tests that play the game scene inside the test process, one at a time: the telemetry layer
/// keeps its advertising-id platform and its event sender for the whole process, and answers every
/// sender on the routines of the runtime that set it up first, which another test could be stepping
/// on its own thread. The tests that start the program as a process of its own run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GamesInThisProcess
{
    public const string Name = "Games in this process";
}
