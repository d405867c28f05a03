/*
 * Checks which collider a PhysicsWorld ray reports, how far away, and how layer masks, trigger
 * filtering, ray length, movement and scale change the answer. Scenes come from PhysicsScene. A
 * ray can be cast as soon as colliders are added, but later changes to a transform are only looked
 * for after frames have run.
 */
using System.Numerics;
using SnakeRunner.Engine;
using static SnakeRunner.Engine.Tests.PhysicsScene;

namespace SnakeRunner.Engine.Tests;

public class RaycastTests
{
    // Down from y = 10 the ray passes a trigger (top at 6), a box on layer 9 (top at 4) and the road (top at 0).
    [Theory]
    [InlineData(~0, false, "Crate", 6f)]
    [InlineData(~0, true, "Zone", 4f)]
    [InlineData(~(1 << 9), false, "Road", 10f)]
    [InlineData(1 << 9, true, "Crate", 6f)]
    [InlineData(1 << 3, true, null, 0f)]
    public void A_ray_finds_the_nearest_collider_on_the_asked_layers(int mask, bool hitTriggers, string? expected, float distance)
    {
        var t = new TestRuntime();
        Box(t, "Road", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box(t, "Crate", new Vector3(0f, 3.5f, 0f), Vector3.One).SceneObject.Layer = 9;
        Box(t, "Zone", new Vector3(0f, 5.5f, 0f), Vector3.One).IsTrigger = true;

        // Cast off centre so that the hit point's x and z are checked as well. No frame has run
        // yet, so newly added colliders must already be found. With mask 1 << 3 nothing matches,
        // as no object is on layer 3.
        bool hit = PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY, out RaycastHit result, 50f, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        // Without a hit there is no collider to read from the result.
        if (expected is null)
            return;
        Assert.Equal(expected, result.Collider.Name);
        Assert.Equal(distance, result.Distance, 0.001f);
        Assert.Equal(new Vector3(0.2f, 10f - distance, 0.1f), result.Point, new VectorTolerance(1e-4f));
        Assert.Equal(Vector3.UnitY, result.Normal, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_sees_a_moved_collider_after_the_next_step()
    {
        var t = new TestRuntime();
        BoxCollider crate = Box(t, "Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        PhysicsWorld world = PhysicsWorld.Of(t.Runtime);
        // The crate's near face is at 4.5: a ray of length 4 falls short, while one of length 5
        // reaches it.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit near, 5f));
        Assert.Equal(4.5f, near.Distance, 0.001f);

        crate.Transform.Position = new Vector3(0f, 0f, 8f);
        // The step carries the new position into the physics world before the next ray.
        t.Frames(1);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit far));
        Assert.Equal(7.5f, far.Distance, 0.001f);
    }

    [Fact]
    public void A_collider_grows_with_its_object_scale()
    {
        var t = new TestRuntime();
        SphereCollider ball = Sphere(t, "Ball", new Vector3(0f, 0f, 10f), 0.5f);
        PhysicsWorld world = PhysicsWorld.Of(t.Runtime);
        t.Frames(1);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit small));

        // The scale differs on each axis to show which one counts: 0.5 * 4 gives a radius of 2 and
        // a hit at 8, whereas the z scale of 2 would give 9.
        ball.Transform.LocalScale = new Vector3(1f, 4f, 2f);
        t.Frames(2);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit large));
        Assert.Equal(9.5f, small.Distance, 0.001f);
        Assert.Equal(8f, large.Distance, 0.001f); // the largest axis sizes a sphere
    }
}
