/*
 * Checks the pose arithmetic and hierarchy queries of scene object transforms against numbers
 * worked out by hand. Each test builds its own TestRuntime, so no object carries over from one
 * test to the next. Poses are written on one object and read back on it or on its relatives, which
 * shows that world and local values stay consistent. Vectors are compared with a small tolerance
 * because rotations leave float rounding errors.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var t = new TestRuntime();
        SceneObject parent = t.Runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local +z of a parent yawed 90 degrees is world +x, doubled by the scale.
        Near.Equal(new Vector3(12, 0, 0), child.Transform.Position, 1e-4f);
        // Forward stays a unit vector: the parent's scale of 2 reaches the child's position and
        // LossyScale, but not a direction.
        Near.Equal(new Vector3(1, 0, 0), child.Transform.Forward, 1e-4f);
        Near.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale, 1e-4f);
        // Yawing right turns local -x (left) onto world +z.
        Near.Equal(new Vector3(10, 0, 2), parent.Transform.TransformPoint(new Vector3(-1, 0, 0)), 1e-4f);
        // Undoes the call above: taking off the parent's (10, 0, 0) leaves (0, 0, 2), the inverse
        // yaw turns that to (-2, 0, 0), and dividing by the scale gives (-1, 0, 0).
        Near.Equal(new Vector3(-1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 0, 2)), 1e-4f);
        Near.Equal(new Vector3(0, 0, 1), parent.Transform.TransformDirection(new Vector3(-1, 0, 0)), 1e-4f);

        // Only the parent is written, yet the child's world position must follow it, from x = 12
        // to x = 2.
        parent.Transform.Position = Vector3.Zero;
        Near.Equal(new Vector3(2, 0, 0), child.Transform.Position, 1e-4f);

        // A world position is solved back to a local one: the yaw about y leaves (0, 4, 0) alone,
        // and the scale of 2 halves it.
        child.Transform.Position = new Vector3(0, 4, 0);
        Near.Equal(new Vector3(0, 2, 0), child.Transform.LocalPosition, 1e-4f);
        child.Transform.Rotation = Quaternion.Identity;
        Near.Equal(new Vector3(0, 0, 1), child.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var t = new TestRuntime();
        SceneObject a = t.Runtime.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 180, 0);
        SceneObject b = t.Runtime.CreateObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        // By default the world pose is kept, so the local one is recomputed: b minus a is (-4, 1,
        // 1), and the half turn about y negates x and z.
        b.Transform.SetParent(a.Transform);
        Near.Equal(new Vector3(1, 1, 1), b.Transform.Position, 1e-4f);
        Near.Equal(new Vector3(4, 1, -1), b.Transform.LocalPosition, 1e-4f);
        Assert.DoesNotContain(b, t.Runtime.Scenes.ActiveScene.RootObjects);

        // Here the local (4, 1, -1) is carried over unchanged and, with no parent left, becomes
        // the world position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Near.Equal(new Vector3(4, 1, -1), b.Transform.Position, 1e-4f);
        Assert.Contains(b, t.Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new TestRuntime();
        SceneObject o = t.Runtime.CreateObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(1, 0, -4));
        Near.Equal(new Vector3(0, 0, -1), o.Transform.Forward, 1e-4f);
        Near.Equal(new Vector3(0, 180, 0), o.Transform.EulerAngles, 1e-4f);
    }

    [Fact]
    public void Children_are_found_by_name_path_and_components_by_type()
    {
        var t = new TestRuntime();
        SceneObject root = t.Runtime.CreateObject("Level");
        SceneObject particles = root.CreateChild("EndPlatform").CreateChild("Particles_Confettis");
        var label = particles.AddComponent(new TextLabel());
        SceneObject hidden = root.CreateChild("Hidden");
        var hiddenLabel = hidden.AddComponent(new TextLabel());
        hidden.SetActive(false);

        Assert.Same(particles.Transform, root.Transform.Find("EndPlatform/Particles_Confettis"));
        Assert.Null(root.Transform.Find("EndPlatform/Nope"));
        Assert.Same(label, root.GetComponentInChildren<TextLabel>());
        Assert.Equal(new[] { label }, root.GetComponentsInChildren<TextLabel>());
        Assert.Equal(new[] { label, hiddenLabel }, root.GetComponentsInChildren<TextLabel>(includeInactive: true));
        Assert.Null(hidden.GetComponentInChildren<TextLabel>());
        Assert.Same(hiddenLabel, hidden.GetComponentInChildren<TextLabel>(includeInactive: true));
        // An empty path finds the transform itself, and the search through parents begins at the
        // object it is called on, where the label sits.
        Assert.Same(label, particles.Transform.Find("")?.SceneObject.GetComponentInParent<TextLabel>());
        Assert.Single(t.Runtime.FindObjectsOfType<TextLabel>());
        Assert.Equal(2, t.Runtime.FindObjectsOfType<TextLabel>(includeInactive: true).Length);
    }
}
