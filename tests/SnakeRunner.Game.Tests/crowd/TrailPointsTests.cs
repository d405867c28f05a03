/*
 * Checks TrailPoints, a newest-first sequence of points, against a plain List<Vector3> that serves
 * as the model. A seeded Random picks one operation per step and both containers receive it.
 * Count, whole order and oldest element are compared straight afterwards, so a divergence shows at
 * the step that caused it. A separate test pins the index bounds.
 */
using System.Numerics;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Crowds;

public sealed class TrailPointsTests
{
    /// <summary>
    /// Drives the ring and a plain list (newest first, as the trail was kept before) through the same
    /// random adds and cuts, wrapping round and growing past the first capacity on the way.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 16)]
    public void The_ring_holds_the_same_points_in_the_same_order_as_a_list_cut_the_same_way(int seed, int capacity)
    {
        var random = new Random(seed);
        var ring = new TrailPoints(capacity);
        var list = new List<Vector3>();
        for (int step = 0; step < 4000; step++)
        {
            int what = random.Next(10);
            if (what < 6)
            {
                // The step number in X and Z makes every point distinct, so a stale or misplaced
                // entry cannot pass for the right one.
                var point = new Vector3(step, random.Next(100), -step);
                ring.AddNewest(point);
                list.Insert(0, point);
            }
            else if (what < 8)
            {
                // The upper bound of Next is exclusive, so count runs from 0 to list.Count + 1 and
                // asks for nothing, everything or one point too many. RemoveRange would throw on
                // that excess, hence the Math.Min; the ring has to absorb it itself.
                int count = random.Next(list.Count + 2);
                ring.RemoveNewest(count);
                list.RemoveRange(0, Math.Min(count, list.Count));
            }
            else if (what < 9)
            {
                int keep = random.Next(list.Count + 2);
                ring.KeepNewest(keep);
                if (list.Count > keep)
                    list.RemoveRange(keep, list.Count - keep);
            }
            else if (random.Next(50) == 0)
            {
                ring.Clear();
                list.Clear();
            }
            Assert.Equal(list.Count, ring.Count);
            Assert.Equal(list, ring);
            if (list.Count > 0)
                Assert.Equal(list[^1], ring[^1]);
        }
    }

    [Fact]
    public void Reading_past_either_end_is_refused()
    {
        var ring = new TrailPoints(2);
        ring.AddNewest(Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => ring[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => ring[-1]);
    }
}
