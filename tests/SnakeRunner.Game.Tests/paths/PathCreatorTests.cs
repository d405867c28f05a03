/*
 * Checks that PathCreator builds its vertex path when first read, hands out the same one until the
 * Bezier path is replaced, and then raises pathUpdated once and builds anew.
 */
using SnakeRunner.Game.Paths;
using System.Numerics;

namespace SnakeRunner.Game.Tests.Paths;

public class PathCreatorTests
{
    private readonly TestWorld _world = new();

    [Fact]
    public void TheVertexPathIsBuiltOnceAndRebuiltAfterTheBezierPathChanges()
    {
        PathCreator creator = _world.Runtime.CreateObject("road").AddComponent<PathCreator>();
        int updates = 0;
        creator.pathUpdated += () => updates++;

        // No Bezier path was assigned, so this read has to produce a usable default.
        VertexPath first = creator.path!;
        Assert.True(creator.initialized);
        Assert.True(first.NumPoints >= 2);
        Assert.Same(first, creator.path);
        Assert.Same(creator.Transform, first.transform);

        var bezier = new BezierPath(Roads.Wavy());
        creator.bezierPath = bezier;
        // The count is 1 in total, so the first build raised no event.
        Assert.Equal(1, updates);
        VertexPath second = creator.path!;
        Assert.NotSame(first, second);
        Assert.Same(second, creator.path);
        Assert.Same(bezier, creator.bezierPath);
        // Editor paths keep vertices 0.01 apart, where generated roads keep them 1 apart.
        Assert.Equal(VertexPathUtility.SplitBezierPathByAngleError(bezier, 0.3f, 0.01f, 10f).vertices, second.localPoints);
    }
}
