/*
 * Drives colliders through walls and trigger zones and checks which contacts and trigger entries
 * get reported. The shared physics scene helpers build the shapes, move a transform at a given
 * speed for a number of 1/30 s frames and give access to the log of what an object heard. The
 * tests cover fast movement past thin walls, the begin and end of a touch, colliders that are
 * switched off or removed, layers, and handlers that throw or change the scene. A touch is
 * reported on both sides and only when it begins, so the expected counts are counts of new
 * touches.
 */
using System.Numerics;
using SnakeRunner.Engine;
using static SnakeRunner.Engine.Tests.PhysicsScene;

namespace SnakeRunner.Engine.Tests;

public class ContactTests
{
    public enum Head
    {
        Sphere,
        CapsuleUpright,
        CapsuleAlongRun,
        KinematicSphere,
    }

    /// <summary>
    /// Both sphere kinds take the default arm and differ only in the kinematic body added
    /// afterwards. The capsule along the run reaches 0.4 to the front and back, the upright one
    /// only its radius of 0.25.
    /// </summary>
    private static Collider MakeHead(TestRuntime t, Head kind, float startZ)
    {
        var position = new Vector3(0f, 1f, startZ);
        Collider head = kind switch
        {
            Head.CapsuleUpright => Solid<CapsuleCollider>(t, "Head", position, setUp: c => (c.Radius, c.Height) = (0.25f, 1.5f)),
            Head.CapsuleAlongRun => Solid<CapsuleCollider>(t, "Head", position, setUp: c => (c.Radius, c.Height, c.Direction) = (0.2f, 0.8f, CapsuleDirection.Z)),
            _ => Sphere(t, "Head", position, 0.25f),
        };
        if (kind == Head.KinematicSphere)
            head.SceneObject.AddComponent(new Rigidbody { IsKinematic = true });
        return head;
    }

    // At 25 units a second a frame moves the head 0.83 units: from these starts it either ends a frame
    // inside the 0.1-thick wall or jumps clean over it between two frames.
    [Theory]
    [InlineData(Head.Sphere, 0.1f)]
    [InlineData(Head.Sphere, 0.5f)]
    [InlineData(Head.CapsuleUpright, 0.5f)]
    [InlineData(Head.CapsuleAlongRun, 0.3f)]
    [InlineData(Head.KinematicSphere, 0.5f)]
    public void A_head_moved_by_its_transform_hits_a_thin_wall_once_on_both_sides(Head kind, float startZ)
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.1f), "WallObstacle");
        Collider head = MakeHead(t, kind, startZ);
        head.SceneObject.Tag = "Player";

        // Thirty frames carry the head 25 units, well past the wall at 10. Starting at 0.5 the
        // sphere's centre goes from 9.67 to 10.5 in one frame and overlaps the wall at neither
        // end, so only a check along the path between frames can find it.
        Run(t, head.Transform, 25f, 30);

        Contact onHead = Assert.Single(LogOf(head).Contacts);
        Assert.Same(wall, onHead.Other);
        Assert.Equal("WallObstacle", onHead.OtherTag);
        Assert.Same(wall.SceneObject, onHead.OtherObject);
        Assert.Same(wall.Transform, onHead.OtherTransform);
        // The normal in a contact points from the other collider towards the one that hears it, so
        // a head travelling along +z sees a negative z.
        Assert.True(onHead.Normal.Z < -0.9f, $"the wall pushes the head back, normal {onHead.Normal}");
        // No velocity is ever set; the head is only repositioned. The reported speed must
        // therefore be derived from how far the transform moved in the frame, here about 25 units
        // a second.
        Assert.True(onHead.RelativeVelocity.Z > 20f, $"relative velocity {onHead.RelativeVelocity}");
        Contact onWall = Assert.Single(LogOf(wall).Contacts);
        Assert.Same(head, onWall.Other);
        Assert.Equal("Player", onWall.OtherTag);
        Assert.Empty(LogOf(head).Triggers);
    }

    // Unturned, the wall reaches across the head's path; turned a quarter about y it is a thin fin beside it.
    [Fact]
    public void A_head_that_grows_while_it_moves_still_hits_the_wall_and_the_step_stays_healthy()
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.1f), "WallObstacle");
        Collider head = Sphere(t, "Head", new Vector3(0f, 1f, 0f), 0.25f);
        for (int i = 0; i < 30; i++)
        {
            head.Transform.Position += new Vector3(0f, 0f, 0.5f);
            // Scaling on each frame changes the shape while it is also being swept. After 30
            // frames the radius has grown from 0.25 to about 0.34 and the head has travelled 15
            // units, past the wall.
            head.Transform.LocalScale *= 1.01f;
            t.Frames(1);
        }
        Assert.Empty(t.Log.Messages(LogSeverity.Error));
        Assert.Same(wall, Assert.Single(LogOf(head).Contacts).Other);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(90f, 0)]
    [InlineData(180f, 1)]
    public void A_wall_collides_as_its_transform_turns_it(float yaw, int expected)
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(1.5f, 0f, 10f), new Vector3(4f, 4f, 0.1f));
        // The wall is centred at x = 1.5 and 4 wide, so unturned or at 180 degrees it spans -0.5
        // to 3.5 and blocks the head at x = 0. At 90 degrees it spans only 1.45 to 1.55 in x, out
        // of reach of a radius of 0.25.
        wall.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);

        Run(t, head.Transform, 25f, 30);

        Assert.Equal(expected, LogOf(head).Contacts.Count);
    }

    [Fact]
    public void A_pair_in_contact_fires_again_only_after_it_has_separated()
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 1f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.5f);

        // The near face is at z = 1.5 and the head moves 0.5 a frame, so touching begins when its
        // centre reaches z = 1. It ends at z = 2, where the following idle frames and the slow
        // slide keep the pair together.
        Run(t, head.Transform, 15f, 4); // ends pressed into the wall
        t.Frames(10);
        Run(t, head.Transform, 0.5f, 10); // slides on while touching
        Assert.Single(LogOf(head).Contacts);

        // Eight frames back bring the centre to about -1.8, clearly apart, which ends the touch;
        // the return trip then counts as a new one.
        Run(t, head.Transform, -15f, 8);
        Run(t, head.Transform, 15f, 8);
        Assert.Equal(2, LogOf(head).Contacts.Count);
        Assert.Equal(2, LogOf(wall).Contacts.Count);
    }

    [Fact]
    public void A_pair_nobody_hears_is_not_kept_so_a_listener_added_while_touching_hears_it_begin()
    {
        var t = new TestRuntime();
        // Both objects are assembled by hand so that neither carries a behaviour that could
        // listen.
        SceneObject wall = t.Runtime.CreateObject("Wall");
        wall.Position = new Vector3(0f, 0f, 2f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 1f) });
        SceneObject head = t.Runtime.CreateObject("Head");
        head.AddComponent(new SphereCollider { Radius = 0.5f });

        Run(t, head.Transform, 15f, 4); // pressed into the wall with no one listening
        ContactLog log = head.AddComponent<ContactLog>();
        Run(t, head.Transform, 0.5f, 3); // still touching, now heard

        // The touch started frames before the log was added. It is still reported as beginning,
        // because an unheard pair leaves no record that would mark it as already touching.
        Contact contact = Assert.Single(log.Contacts);
        Assert.Equal("Wall", contact.OtherObject.Name);
    }

    // Beside a corner of the box the two bounding boxes still overlap while the shapes are apart, so
    // the pair is looked at every frame and must be let go on the shapes' own distance.
    [Fact]
    public void A_resting_pair_is_let_go_beside_a_corner_where_only_the_bounding_boxes_still_meet()
    {
        var t = new TestRuntime();
        BoxCollider block = Box(t, "Block", Vector3.Zero, new Vector3(1f, 1f, 1f));
        // The sphere's lowest point is at 0.45 and the block's top at 0.5, so the two overlap by
        // 0.05 from the start.
        SphereCollider head = Sphere(t, "Head", new Vector3(0f, 0.95f, 0f), 0.5f);
        t.Frames(2);
        Assert.Single(LogOf(head).Contacts);

        // 0.07 beyond the edge: more than the release distance; then back down onto the top face.
        foreach (Vector3 at in new[] { new Vector3(0.9f, 0.9f, 0f), new Vector3(0.9f, 0.9f, 0.01f), new Vector3(0f, 0.95f, 0f) })
        {
            // At (0.9, 0.9) the centre is 0.4 from the edge on both axes, a distance of about
            // 0.566 against a radius of 0.5. The nudge of 0.01 in z moves the head while it stays
            // apart, and the last position makes a second touch.
            head.Transform.Position = at;
            t.Frames(2);
        }
        Assert.Equal(2, LogOf(head).Contacts.Count);
        Assert.Equal(2, LogOf(block).Contacts.Count);
    }

    [Fact]
    public void A_trigger_volume_reports_each_entry_once_and_never_a_contact()
    {
        var t = new TestRuntime();
        BoxCollider zone = Box(t, "Jump", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f), "JumpObstacle");
        // Only the zone is marked as a trigger, yet that is enough for both sides to get trigger
        // reports in place of contacts.
        zone.IsTrigger = true;
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);

        // The head stops at z = 10, beyond the zone's far face at 6, so the way back counts as a
        // fresh entry.
        Run(t, head.Transform, 10f, 30); // through the zone, staying inside for several frames
        Assert.Same(zone, Assert.Single(LogOf(head).Triggers));
        Assert.Same(head, Assert.Single(LogOf(zone).Triggers));

        Run(t, head.Transform, -25f, 30); // back through it, this time in a single frame
        Assert.Equal(2, LogOf(head).Triggers.Count);
        Assert.Equal(2, LogOf(zone).Triggers.Count);
        Assert.Empty(LogOf(head).Contacts);
        Assert.Empty(LogOf(zone).Contacts);
    }

    /// <summary>
    /// The ways a collider can leave the simulation: through its own switch, through the activity
    /// of its object or a parent, or by being destroyed. The test expects the same outcome from
    /// them.
    /// </summary>
    public enum Removal
    {
        DisabledCollider,
        InactiveObject,
        InactiveParent,
        DestroyedCollider,
        DestroyedObject,
    }

    [Theory]
    [InlineData(Removal.DisabledCollider)]
    [InlineData(Removal.InactiveObject)]
    [InlineData(Removal.InactiveParent)]
    [InlineData(Removal.DestroyedCollider)]
    [InlineData(Removal.DestroyedObject)]
    public void A_collider_that_is_switched_off_takes_part_in_nothing(Removal removal)
    {
        var t = new TestRuntime();
        SceneObject parent = t.Runtime.CreateObject("Road");
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f));
        wall.Transform.SetParent(parent.Transform);
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        t.Frames(1);
        // This confirms that the ray does hit the wall before removal, so a miss later means
        // something. At x = 1.5 it passes well beside the head's path and cannot hit the head
        // instead.
        Assert.True(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(1.5f, 5f, 5f), -Vector3.UnitY, out _));
        int bodies = PhysicsWorld.Of(t.Runtime).BodyCount;

        switch (removal)
        {
            case Removal.DisabledCollider: wall.Enabled = false; break;
            case Removal.InactiveObject: wall.SceneObject.SetActive(false); break;
            case Removal.InactiveParent: parent.SetActive(false); break;
            case Removal.DestroyedCollider: t.Runtime.Destroy(wall); break;
            case Removal.DestroyedObject: t.Runtime.Destroy(wall.SceneObject); break;
        }
        // Destroy takes effect at the end of a frame, so a destroyed wall may still exist during
        // the first step. The head is then only at 0.83 and would need six frames to reach the
        // wall, so no contact can slip in.
        Run(t, head.Transform, 25f, 15);

        Assert.Empty(LogOf(head).Contacts);
        Assert.Empty(LogOf(head).Triggers);
        Assert.False(PhysicsWorld.Of(t.Runtime).Raycast(new Vector3(1.5f, 5f, 5f), -Vector3.UnitY, out RaycastHit hit), $"hit {hit.Collider}");
        // Exactly one body fewer: the wall's is gone while the head's remains.
        Assert.Equal(bodies - 1, PhysicsWorld.Of(t.Runtime).BodyCount);
    }

    [Fact]
    public void A_collider_switched_on_while_already_inside_a_wall_touches_it_at_once()
    {
        var t = new TestRuntime();
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 0.3f), new Vector3(4f, 4f, 0.2f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        head.Enabled = false;
        t.Frames(3);
        Assert.Empty(LogOf(wall).Contacts);

        // Nothing moves here. The head's radius of 0.25 already reaches past the wall's near face
        // at 0.2, so the touch has to be found from the overlap alone.
        head.Enabled = true;
        t.Frames(3);
        Assert.Same(head, Assert.Single(LogOf(wall).Contacts).Other);
    }

    [Fact]
    public void Switching_a_touching_collider_off_and_on_within_a_frame_does_not_fire_again()
    {
        var t = new TestRuntime();
        Box(t, "Wall", new Vector3(0f, 0f, 0.3f), new Vector3(4f, 4f, 0.2f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        t.Frames(2);
        head.Enabled = false;
        // No physics step runs between the two assignments, so the touch must count as unbroken
        // and not begin again.
        head.Enabled = true;
        t.Frames(2);
        Assert.Single(LogOf(head).Contacts);
    }

    [Fact]
    public void Colliders_on_one_object_never_touch_each_other()
    {
        var t = new TestRuntime();
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.5f);
        // The box shares its centre with the sphere and overlaps it constantly, so a missing check
        // for a common object would show up as contacts with itself.
        head.SceneObject.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2f, 0.5f) });
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));

        Run(t, head.Transform, 25f, 10);

        Assert.All(LogOf(head).Contacts, c => Assert.Same(wall, c.Other));
        Assert.Equal(2, LogOf(head).Contacts.Count); // each of its colliders meets the wall
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Layers_that_ignore_each_other_never_touch(bool ignore, int expected)
    {
        var t = new TestRuntime();
        int player = t.Runtime.Layers.Define("Player");
        int walls = t.Runtime.Layers.Define("Walls");
        PhysicsWorld world = PhysicsWorld.Of(t.Runtime);
        // The pair is given as player and walls but read back below as walls and player, so the
        // setting must hold in either order.
        world.IgnoreLayerCollision(player, walls, ignore);
        BoxCollider wall = Box(t, "Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f));
        wall.SceneObject.Layer = walls;
        BoxCollider zone = Box(t, "Zone", new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 0.2f));
        zone.IsTrigger = true;
        zone.SceneObject.Layer = walls;
        Box(t, "Other", new Vector3(0f, 0f, 11f), new Vector3(4f, 4f, 0.2f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        head.SceneObject.Layer = player;

        Run(t, head.Transform, 25f, 20);

        Assert.Equal(ignore, world.GetIgnoreLayerCollision(walls, player));
        // With the layers ignored the head hears one contact and no trigger; otherwise two
        // contacts and one trigger. The setting thus covers solid walls and trigger zones alike.
        Assert.Equal(expected + 1, LogOf(head).Contacts.Count); // the wall on the default layer always counts
        Assert.Equal(expected, LogOf(head).Triggers.Count);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnContactBegin(Contact contact) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void Every_behaviour_on_the_object_hears_the_contact_even_a_disabled_one_or_after_one_throws()
    {
        var t = new TestRuntime();
        Box(t, "Wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        head.SceneObject.AddComponent<Thrower>();
        // Enabled is cleared before the component is added. Contact delivery must not depend on
        // that switch, unlike Update, which stops when a behaviour is disabled.
        ContactLog disabled = head.SceneObject.AddComponent(new ContactLog { Enabled = false });

        Run(t, head.Transform, 25f, 10);

        Assert.Single(LogOf(head).Contacts);
        Assert.Single(disabled.Contacts);
        // The exception is caught per handler and logged with callback, behaviour type and object
        // name, so one broken handler does not keep the others from hearing the contact.
        Assert.True(t.Log.Contains("OnContactBegin of Thrower on 'Head'"));
    }

    private sealed class Disabler : Behaviour
    {
        public Collider? Target;

        /// <summary>
        /// Switching the collider off inside the callback changes the physics state while reports
        /// are still being handed out.
        /// </summary>
        protected override void OnContactBegin(Contact contact) => Target!.Enabled = false;
    }

    [Fact]
    public void A_collider_switched_off_by_a_handler_hears_nothing_more_in_that_frame()
    {
        var t = new TestRuntime();
        BoxCollider first = Box(t, "First", new Vector3(0f, 0f, 1f), new Vector3(4f, 4f, 0.2f));
        BoxCollider second = Box(t, "Second", new Vector3(0f, 0f, 1.4f), new Vector3(4f, 4f, 0.2f));
        SphereCollider head = Sphere(t, "Head", Vector3.Zero, 0.25f);
        head.SceneObject.AddComponent(new Disabler { Target = head });

        Run(t, head.Transform, 30f, 3); // both walls lie on the first frame's path

        Assert.Single(LogOf(head).Contacts);
        // The two wall logs are joined because the test does not say which wall reports first,
        // only that a single one does. The contact during which the head is switched off still
        // reaches both sides.
        Assert.Single(LogOf(first).Contacts.Concat(LogOf(second).Contacts));
    }
}
