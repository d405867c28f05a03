using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>A generated-path holder whose road exists only once the test builds it.</summary>
public sealed class TestRoad : PathVertex
{
    public Vector3[] anchors = Roads.Straight(30f);

    public override void PathCreated()
    {
        vertexPath = new VertexPath(new BezierPath(anchors), Transform, 0.3f, 1f);
        TriggerPathUpdate();
    }

    public override void PathCreated(ref float minYBounds)
    {
        PathCreated();
        minYBounds = MathF.Min(minYBounds, vertexPath!.bounds.Min.Y);
    }
}
