using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Road;

/// <summary>A path holder whose path the test hands over ready-made.</summary>
public sealed class TestPathHolder : PathVertex
{
    public override void PathCreated() => TriggerPathUpdate();

    public override void PathCreated(ref float minYBounds) => PathCreated();
}
