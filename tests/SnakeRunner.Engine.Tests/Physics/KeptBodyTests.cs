using System.Numerics;
using SnakeRunner.Engine;
using static SnakeRunner.Engine.Tests.PhysicsScene;
using SnakeRunner.Testing;

namespace SnakeRunner.Engine.Tests;

/// <summary>
/// A collider that keeps its body while switched off (the crowd's head collider, handed on at every
/// hit) must behave exactly like one that gives it up: absent while off, where it stands and as big
/// as it is when on again, and nothing built for the switch once it is warm.
/// </summary>
public class KeptBodyTests
{
    public enum Off
    {
        Disabled,
        InactiveObject,
    }

    private static SphereCollider KeptSphere(TestRuntime t, Vector3 position, float radius = 0.5f)
    {
        SphereCollider sphere = Sphere(t, "Kept", position, radius);
        sphere.KeepBodyWhenOff = true;
        return sphere;
    }

    private static void SwitchOff(SphereCollider c, Off how)
    {
        if (how == Off.Disabled)
            c.Enabled = false;
        else
            c.SceneObject.SetActive(false);
    }

    private static void SwitchOn(SphereCollider c, Off how)
    {
        if (how == Off.Disabled)
            c.Enabled = true;
        else
            c.SceneObject.SetActive(true);
    }

    [Theory]
    [InlineData(Off.Disabled)]
    [InlineData(Off.InactiveObject)]
    public void While_off_a_kept_collider_stops_nothing_and_is_seen_by_nothing(Off how)
    {
        var t = new TestRuntime();
        SphereCollider kept = KeptSphere(t, new Vector3(0f, 0f, 0f), radius: 1f);
        t.Frames(1);
        SwitchOff(kept, how);
        // A body dropped onto the switched-off sphere must fall through it, not rest on a forgotten shape.
        SceneObject ball = t.Runtime.CreateObject("Ball");
        ball.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        ball.AddComponent<Rigidbody>();
        ContactLog ballLog = ball.AddComponent<ContactLog>();
        t.Frames(45);

        Assert.True(ball.Position.Y < -2f, $"the ball stopped at {ball.Position.Y}");
        Assert.Empty(ballLog.Contacts);
        Assert.False(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f), $"hit {hit.Collider}");
    }

    [Theory]
    [InlineData(Off.Disabled)]
    [InlineData(Off.InactiveObject)]
    public void Switched_on_again_it_touches_where_it_stands_now_and_builds_nothing(Off how)
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.2f));
        SphereCollider kept = KeptSphere(t, Vector3.Zero, radius: 0.25f);
        t.Frames(2);

        // Off, carried into the wall, on again: it meets the wall where it now stands.
        long Round()
        {
            SwitchOff(kept, how);
            t.Frames(1);
            kept.Transform.Position = new Vector3(0f, 0f, 10f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            SwitchOn(kept, how);
            t.Frames(1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            kept.Transform.Position = Vector3.Zero;
            t.Frames(1);
            return allocated;
        }

        // The first rounds warm the world's lists and the first contact's paths, as the first changes of head do.
        Round();
        Round();
        // The fewest of a few warm rounds: the runtime itself may allocate on this thread once in a while.
        int rounds = 2;
        long warm = long.MaxValue;
        for (int i = 0; i < Allocation.Rounds && warm > 0; i++, rounds++)
            warm = Math.Min(warm, Round());

        Assert.Equal(rounds, LogOf(kept).Contacts.Count);
        Assert.All(LogOf(kept).Contacts, c => Assert.Same(wall, c.Other));
        Assert.Equal(0, warm);
    }

    [Fact]
    public void A_kept_collider_resized_while_off_comes_back_at_its_new_size()
    {
        var t = new TestRuntime();
        SphereCollider kept = KeptSphere(t, Vector3.Zero, radius: 0.25f);
        t.Frames(2);
        kept.Enabled = false;
        t.Frames(1);

        kept.Radius = 2f;
        kept.Enabled = true;
        t.Frames(1);

        // Only the grown sphere reaches a ray a metre and a half to the side.
        Assert.True(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(kept, hit.Collider);
    }
}
