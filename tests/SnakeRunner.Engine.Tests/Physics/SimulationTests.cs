/*
 * Checks the physics simulation through what a scene can observe: transform positions, velocities,
 * attached bodies, contact logs and ray casts. A test builds a fresh TestRuntime, adds colliders
 * and rigid bodies with the PhysicsScene helpers, advances whole frames and then compares the
 * state with a hand-worked result. Frames last 1/30 s, so 30 of them make one second, and the
 * frame counts below follow from that. Positions carry small tolerances where the solver settles a
 * body, and are compared exactly where nothing may move it.
 */
using System.Numerics;
using SnakeRunner.Engine;
using static SnakeRunner.Engine.Tests.PhysicsScene;

namespace SnakeRunner.Engine.Tests;

public class SimulationTests
{
    public enum Ground
    {
        Box,
        TriangleMesh,
    }

    /// <summary>
    /// Both kinds put the walkable surface at y = 0: the box is centred at -0.5 and is 1 high, and
    /// the mesh lies at the origin. Tests can therefore expect a resting height equal to the body's
    /// half height, whichever ground they use.
    /// </summary>
    private static Collider MakeGround(TestRuntime t, Ground kind)
    {
        if (kind == Ground.Box)
            return Box(t, "Road", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "Road");
        return Solid<MeshCollider>(t, "Road", Vector3.Zero, "Road", m => m.SharedMesh = Floor(10f));
    }

    [Theory]
    [InlineData(Ground.Box)]
    [InlineData(Ground.TriangleMesh)]
    public void A_falling_body_comes_to_rest_on_static_ground_and_writes_its_pose_back(Ground kind)
    {
        var t = new TestRuntime();
        Collider ground = MakeGround(t, kind);
        SphereCollider ball = Sphere(t, "Ball", new Vector3(1f, 3f, 2f), 0.5f);
        var body = ball.SceneObject.AddComponent(new Rigidbody { Mass = 2f });

        t.Frames(15);
        Assert.InRange(ball.Transform.Position.Y, 0.6f, 2.5f); // still falling, pose follows the simulation

        t.Frames(75);
        // A sphere of radius 0.5 on a surface at y = 0 rests with its centre at 0.5. X and Z must
        // keep their start values, since a straight fall onto level ground gives no sideways push.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.Equal(1f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(2f, ball.Transform.Position.Z, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        // Contacts are reported to both sides, and a resting ball must still count as one contact,
        // not one per frame.
        Assert.Same(ground, Assert.Single(LogOf(ball).Contacts).Other);
        Assert.Same(ball, Assert.Single(LogOf(ground).Contacts).Other);
        Assert.Same(body, ball.AttachedRigidbody);
        Assert.Null(ground.AttachedRigidbody);
    }

    /// <summary>
    /// Shares its name with the helper called as Floor(10f). C# tells them apart because a name
    /// that is being invoked ignores types.
    /// </summary>
    public enum Floor
    {
        Solid,
        Trigger,
        IgnoredLayer,
    }

    [Theory]
    [InlineData(Floor.Solid, true, 1, 0)]
    [InlineData(Floor.Trigger, false, 0, 1)]
    [InlineData(Floor.IgnoredLayer, false, 0, 0)]
    public void Only_a_solid_floor_on_a_colliding_layer_stops_a_falling_body(Floor floor, bool stops, int contacts, int triggers)
    {
        var t = new TestRuntime();
        int debris = t.Runtime.Layers.Define("Debris");
        // Layer 0 is the one the ground is left on. The pair is switched off for every case, but
        // it only matters when the ball is moved to the Debris layer below.
        PhysicsWorld.Of(t.Runtime).IgnoreLayerCollision(debris, 0);
        Collider ground = MakeGround(t, Ground.Box);
        ground.IsTrigger = floor == Floor.Trigger;
        SphereCollider ball = Sphere(t, "Ball", new Vector3(0f, 3f, 0f), 0.5f);
        ball.SceneObject.AddComponent<Rigidbody>();
        if (floor == Floor.IgnoredLayer)
            ball.SceneObject.Layer = debris;

        t.Frames(60);

        // After two seconds a ball that was not stopped has dropped below the surface at y = 0, so
        // the sign of its height tells the cases apart. The trigger case must pass through and yet
        // be reported once to both objects.
        Assert.Equal(stops, ball.Transform.Position.Y > 0f);
        Assert.Equal(contacts, LogOf(ball).Contacts.Count);
        Assert.Equal(triggers, LogOf(ball).Triggers.Count);
        Assert.Equal(triggers, LogOf(ground).Triggers.Count);
    }

    [Fact]
    public void Convex_colliders_added_at_run_time_turn_pieces_into_falling_bodies()
    {
        var t = new TestRuntime();
        Collider ground = MakeGround(t, Ground.Box);
        // A piece whose mesh sits off its object's origin, as the pieces of a broken block do.
        SceneObject piece = t.Runtime.CreateObject("Piece");
        piece.Position = new Vector3(0f, 2f, 0f);
        piece.AddComponent(new MeshFilter { Mesh = Cube(new Vector3(3f, 0f, 0f)) });
        ContactLog log = piece.AddComponent<ContactLog>();
        // Without a rigid body the piece must hold its height exactly, which shows that the later
        // fall comes from the components added at run time.
        t.Frames(5);
        Assert.Equal(2f, piece.Position.Y);

        var collider = piece.AddComponent(new MeshCollider { Convex = true });
        piece.AddComponent(new Rigidbody { Mass = 20f });
        t.Frames(90);

        // The mesh is centred 3 units along X from the object's origin, but at the same height, so
        // the origin also ends at 0.5. A pose written back from the shape's centre without
        // removing that offset would show up as an X of about 3.
        Assert.Equal(0.5f, piece.Position.Y, 0.03f); // the cube's bottom face rests on the ground's top
        Assert.Equal(0f, piece.Position.X, 0.05f);
        Assert.True(Quaternion.Dot(piece.Transform.Rotation, Quaternion.Identity) > 0.999f, $"rotation {piece.Transform.Rotation}");
        Assert.Same(ground, Assert.Single(log.Contacts).Other);
        Assert.Equal(20f, collider.AttachedRigidbody!.Mass);
    }

    [Fact]
    public void A_convex_collider_from_a_flat_mesh_is_left_out_and_the_rest_goes_on()
    {
        var t = new TestRuntime();
        MakeGround(t, Ground.Box);
        // A flat mesh encloses no volume, so no convex solid can be built from it. The ball stands
        // 4 units to the side to prove that the rest of the scene is still simulated.
        Solid<MeshCollider>(t, "Flat", new Vector3(0f, 3f, 0f), setUp: m => (m.SharedMesh, m.Convex) = (Floor(1f), true));
        SphereCollider ball = Sphere(t, "Ball", new Vector3(4f, 3f, 0f), 0.5f);
        ball.SceneObject.AddComponent<Rigidbody>();

        t.Frames(60);

        Assert.True(t.Log.Contains("Shapes of MeshCollider on 'Flat'"));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        // The ray starts at y = 10 and is 8 long, so it ends at y = 2: far enough to cross the
        // flat mesh at y = 3, too short to reach the ground and hit that instead.
        Assert.False(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit, 8f), $"hit {hit.Collider}");
    }

    [Fact]
    public void A_velocity_given_before_the_world_picks_the_body_up_applies_when_it_does()
    {
        var t = new TestRuntime();
        SceneObject thrown = t.Runtime.CreateObject("Ragdoll");
        thrown.AddComponent<SphereCollider>();
        var body = thrown.AddComponent(new Rigidbody { UseGravity = false });
        // No frame has run yet, so the simulation has no body for this object. The value has to be
        // held by the component and handed over later.
        body.Velocity = new Vector3(3f, 0f, -6f);

        t.Frames(30);

        Assert.Equal(new Vector3(3f, 0f, -6f), body.Velocity, new VectorTolerance(0.05f));
        // One second without gravity moves the body by exactly its velocity, so the same vector
        // serves as the expected position.
        Assert.Equal(new Vector3(3f, 0f, -6f), thrown.Position, new VectorTolerance(0.1f));
    }

    /// <summary>
    /// With a mass of 2, an impulse of 4 gives 4 / 2 = 2, while a velocity change of 4 ignores the
    /// mass. A force of 6 over 30 frames gives 6 / 2 x 1 s = 3, and an acceleration of 3 over the
    /// same second also gives 3.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 1, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 1, 4f)]
    [InlineData(ForceMode.Force, 6f, 30, 3f)] // 6 N on 2 kg for a second
    [InlineData(ForceMode.Acceleration, 3f, 30, 3f)]
    public void Forces_change_the_velocity_by_their_mode(ForceMode mode, float amount, int frames, float expectedSpeed)
    {
        var t = new TestRuntime();
        SceneObject o = t.Runtime.CreateObject("Body");
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent(new Rigidbody { Mass = 2f, UseGravity = false });
        // Lets the world pick the body up first, so the forces below act on a body that is already
        // simulated.
        t.Frames(1);

        for (int i = 0; i < frames; i++)
        {
            body.AddForce(new Vector3(amount, 0f, 0f), mode);
            t.Frames(1);
        }
        // Frames without a push: the speed must hold, so a force that kept acting after its own
        // frame would fail the check.
        t.Frames(2);

        Assert.Equal(expectedSpeed, body.Velocity.X, 0.05f);
        Assert.Equal(0f, body.Velocity.Y, 0.001f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_simulated_bodies_aside()
    {
        var t = new TestRuntime();
        MakeGround(t, Ground.Box);
        BoxCollider pusher = Box(t, "Pusher", new Vector3(0f, 0.5f, -2f), Vector3.One);
        var kinematic = pusher.SceneObject.AddComponent(new Rigidbody { IsKinematic = true });
        BoxCollider crate = Box(t, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.SceneObject.AddComponent<Rigidbody>();
        t.Frames(10);

        Run(t, pusher.Transform, 3f, 40);

        // 3 units a second for 40 frames is 4 units. The kinematic body must land on that exact
        // spot, unaffected by the crate's resistance.
        Assert.Equal(-2f + 4f, pusher.Transform.Position.Z, 0.001f);
        Assert.Equal(0f, pusher.Transform.Position.X, 0.001f);
        // The pusher's front face ends at z = 2.5, so a crate pushed ahead of it has its centre
        // near 3. The limit of 2.4 leaves some room for overlap or tilt.
        Assert.True(crate.Transform.Position.Z > 2.4f, $"crate at {crate.Transform.Position}");
        Assert.True(kinematic.IsKinematic);
        Assert.Single(LogOf(crate).Contacts, c => c.Other == pusher);
    }

    public enum Change
    {
        DestroyRigidbody,
        DisableRigidbody,
        MakeKinematic,
    }

    [Theory]
    [InlineData(Change.DestroyRigidbody)]
    [InlineData(Change.DisableRigidbody)]
    [InlineData(Change.MakeKinematic)]
    public void A_body_that_stops_being_simulated_stays_where_it_is_and_still_collides(Change change)
    {
        var t = new TestRuntime();
        SphereCollider ball = Sphere(t, "Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var body = ball.SceneObject.AddComponent<Rigidbody>();
        t.Frames(20);

        switch (change)
        {
            case Change.DestroyRigidbody: t.Runtime.Destroy(body); break;
            case Change.DisableRigidbody: body.Enabled = false; break;
            case Change.MakeKinematic: body.IsKinematic = true; break;
        }
        t.Frames(1); // a destroyed component goes at the end of the frame
        float height = ball.Transform.Position.Y;
        Assert.InRange(height, 2f, 9f);
        t.Frames(20);

        // Compared without a tolerance: once the body is no longer simulated, not even a small
        // drift is allowed.
        Assert.Equal(height, ball.Transform.Position.Y);
        Assert.True(ball.AttachedRigidbody is null or { IsKinematic: true });
        Assert.True(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ball, hit.Collider);
        // The scene holds only the ball, so a count of 1 means the change left neither a second
        // body behind nor the collider without one.
        Assert.Equal(1, PhysicsWorld.Of(t.Runtime).BodyCount);
    }

    [Fact]
    public void A_rigid_body_carries_the_colliders_of_its_children_as_one_body()
    {
        var t = new TestRuntime();
        Collider ground = MakeGround(t, Ground.Box);
        SceneObject dumbbell = t.Runtime.CreateObject("Dumbbell");
        dumbbell.Position = new Vector3(0f, 3f, 0f);
        foreach (float x in new[] { -1f, 1f })
        {
            SceneObject end = dumbbell.CreateChild("End");
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent(new SphereCollider { Radius = 0.5f });
        }
        dumbbell.AddComponent<Rigidbody>();

        t.Frames(90);

        Assert.Equal(1, PhysicsWorld.Of(t.Runtime).BodyCount - 1); // the ground and one body for both spheres
        Assert.Equal(0.5f, dumbbell.Position.Y, 0.03f);
        Assert.All(dumbbell.GetComponentsInChildren<SphereCollider>(), s => Assert.Same(dumbbell.GetComponent<Rigidbody>(), s.AttachedRigidbody));
        // Contacts are counted per collider, so the ground sees two although both spheres belong
        // to one body.
        Assert.Equal(2, LogOf(ground).Contacts.Count);
    }
}
