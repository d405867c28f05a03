/*
 * Checks that a line display is independent of the array it was filled from, and that its object's
 * position counts only when its points are local.
 */
using System.Numerics;

namespace SnakeRunner.Engine.Tests;

public sealed class LineDisplayTests
{
    [Fact]
    public void TheLineKeepsACopyOfItsPointsAndGivesThemInWorldSpace()
    {
        var world = new TestRuntime();
        LineDisplay line = world.Add<LineDisplay>("line");
        line.Transform.Position = new Vector3(0f, 2f, 0f);
        var points = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) };
        line.SetPositions(points);
        points[1] = new Vector3(50f, 0f, 0f);

        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetWorldPosition(1));
        // Read as local, (1, 0, 0) gains the object's offset of (0, 2, 0).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1f, 2f, 0f), line.GetWorldPosition(1));

        line.SetPositions(points.AsSpan(0, 1));
        Assert.Equal(1, line.PositionCount);
    }
}
