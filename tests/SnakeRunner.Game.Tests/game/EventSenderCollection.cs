namespace SnakeRunner.Game.Tests;

/// <summary>
/// The tests that run the real event sender, one at a time: the telemetry layer keeps its
/// advertising-id platform for the whole process and answers every sender on the routines of the
/// runtime that set it up first, which another test could be stepping on its own thread.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EventSenderCollection
{
    public const string Name = "Real event senders";
}
