using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Crowds;

/// <summary>What the crowd's hits set going: camera shakes, the pace of a collapse, and how bodies and wall pieces are thrown.</summary>
public class CrowdEffectsTests
{
    /// <summary>A wall hit shakes lightly and briefly; a block hit hard and long, once for every member that falls.</summary>
    [Theory]
    [InlineData(false, 0.5f, 5f, 0.1f, 1f)]
    [InlineData(true, 1.5f, 10f, 0.1f, 2f)]
    public void Wall_and_block_hits_shake_the_camera_with_their_own_settings(bool block, float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        var scene = new CrowdScene(members: 3, speed: 10f, spacing: 1f);
        if (block)
            Blocker(scene, 20f);
        else
            scene.Wall(20f, 1);
        scene.Run();

        scene.StepUntil(() => scene.Shaker.ActiveShakes > 0);
        if (block)
            scene.StepUntil(() => scene.Members.Count == 0);
        var shakes = scene.Shaker.Running.ToArray();
        Assert.Equal(block ? 3 : 1, shakes.Length);
        Assert.All(shakes, s => Assert.Equal((magnitude, roughness, fadeIn, fadeOut), s));
        // A shake is over once it has faded in and out.
        scene.Step((int)MathF.Ceiling((fadeIn + fadeOut) * 30f) + 2);
        Assert.Equal(0, scene.Shaker.ActiveShakes);
    }

    /// <summary>
    /// The crowd falls apart from the head back three times as fast as it passes a point: one body
    /// every spacing ÷ (3 × speed) seconds, six frames for spacing 3 at speed 5.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 6)]
    [InlineData(1.5f, 5f, 3)]
    public void A_collapse_turns_one_member_into_a_falling_body_every_spacing_over_three_speeds(float spacing, float speed, int framesApart)
    {
        var scene = new CrowdScene(members: 4, speed: speed, spacing: spacing);
        Blocker(scene, 20f);
        scene.Run();
        scene.StepUntil(() => scene.Crowd.GetComponentsInChildren<RagdollForce>().Length > 0, 900);

        var frames = new List<int> { 0 };
        for (int frame = 1; frames.Count < 4; frame++)
        {
            Assert.True(frame < 200, "the collapse stalls");
            int before = scene.Crowd.GetComponentsInChildren<RagdollForce>().Length;
            scene.Step();
            if (scene.Crowd.GetComponentsInChildren<RagdollForce>().Length > before)
                frames.Add(frame);
        }
        Assert.Equal(new[] { 0, framesApart, 2 * framesApart, 3 * framesApart }, frames);
    }

    /// <summary>
    /// A falling body is thrown back at the path speed and sideways by up to ten times the spacing,
    /// either way; over twenty throws both sides and more than one spacing's worth come up.
    /// </summary>
    [Fact]
    public void A_falling_body_is_thrown_backwards_at_path_speed_and_to_either_side()
    {
        var scene = new CrowdScene(members: 1, speed: 10f, spacing: 1f);
        var sideways = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject body = scene.Runtime.Instantiate(CrowdScene.FallingBody, new Vector3(0f, 1f, 5f), Quaternion.Identity);
            Vector3 v = body.GetComponentInChildren<Rigidbody>()!.Velocity;
            Assert.Equal(-10f, v.Z, 1e-4f);
            Assert.Equal(0f, v.Y, 1e-4f);
            Assert.InRange(v.X, -10f, 10f);
            sideways.Add(v.X);
        }
        Assert.Contains(sideways, x => x < -1f);
        Assert.Contains(sideways, x => x > 1f);
    }

    /// <summary>The parts of a broken wall fly ahead at the path speed and scatter to the right only, by up to 5.</summary>
    [Fact]
    public void Wall_pieces_fly_ahead_at_path_speed_and_scatter_to_the_right()
    {
        var scene = new CrowdScene(members: 1, speed: 12f, spacing: 1f);
        SceneObject broken = scene.Runtime.CreateObject("Pieces");
        var groups = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject piece = broken.CreateChild($"Piece {i}");
            piece.Transform.Position = new Vector3(i * 2f, 5f, 50f);
            piece.AddComponent(new SphereCollider { Radius = 0.2f });
            piece.AddComponent(new Rigidbody { UseGravity = false });
            groups.Add(piece.Transform);
        }
        broken.AddComponent(new PiecesDivision { groups = groups.ToArray() });
        scene.Step();

        var right = new List<float>();
        foreach (Transform g in groups)
        {
            Vector3 v = g.SceneObject.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(12f, v.Z, 1e-3f);
            Assert.Equal(0f, v.Y, 1e-3f);
            Assert.InRange(v.X, 0f, 5f);
            right.Add(v.X);
        }
        Assert.Contains(right, x => x > 2.5f);
        Assert.Contains(right, x => x < 2.5f);
    }

    /// <summary>A block on the road; it needs no breaking controller for the crowd to collapse.</summary>
    private static void Blocker(CrowdScene scene, float z)
    {
        SceneObject holder = scene.Runtime.CreateObject("Block Holder");
        SceneObject block = scene.Runtime.CreateObject("Block", holder.Transform);
        block.Tag = ObjectTags.Block;
        block.Transform.Position = new Vector3(0f, 0.5f, z);
        block.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.5f) });
    }
}
