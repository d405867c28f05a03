/*
 * Drives a crowd along a straight road into colliders and compares what is left of it with worked
 * numbers. A test builds a CrowdScene with a member count and speed, places obstacles at distances
 * along z, calls Run, then steps until a condition holds and reads the members, sounds, score,
 * panels and vibration. Tagged, Cherry and Block assemble props from bare components, while the
 * edge tests instantiate the wall and block templates and vary the sideways offset. Sounds and
 * vibration requests are recorded as the scene runs, so those checks depend on everything that
 * happened before them.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Crowds;

/// <summary>The crowd running into real colliders on a straight road: walls, multiplier groups, blocks and pickups.</summary>
public class CrowdContactTests
{
    /// <summary>At 25 units a second the head moves 0.83 units a frame, four times the wall's thickness.</summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void Five_against_a_wall_of_three_lose_three_heads_break_it_and_run_on_with_two(float speed)
    {
        var scene = new CrowdScene(members: 5, speed: speed, spacing: 1f);
        WallObstacle wall = scene.Wall(30f, 3);
        scene.Step();
        Assert.Equal("3", wall.numText!.Text);
        scene.Run();

        scene.StepUntil(() => wall.SceneObject.IsDestroyed);
        // The wall's shakes, light and brief; the first may already have faded at high speed.
        Assert.NotEmpty(scene.Shaker.Running);
        Assert.All(scene.Shaker.Running, shake => Assert.Equal((0.5f, 5f, 0.1f, 1f), shake));
        scene.StepUntil(() => scene.Player.move);
        scene.Step(60);

        // One HitWall for each member lost. The third hit brings the wall from 3 to 0, and
        // WallExplode is recorded before that hit's own sound, which is why it comes third and not
        // last.
        Assert.Equal(new[] { SoundNames.HitWall, SoundNames.HitWall, SoundNames.WallExplode, SoundNames.HitWall }, scene.Played);
        Assert.Equal(2, scene.Members.Count);
        Assert.Equal(new[] { 1, 2 }, scene.Members.Select(m => m.rank));
        // After the old heads are gone the collider must have passed to the new first member, and
        // to that one alone, or the crowd could not meet the next obstacle properly.
        Assert.True(scene.Members[0]._collider!.Enabled);
        Assert.False(scene.Members[1]._collider!.Enabled);
        Assert.Equal("2", scene.CountLabel.Text);
        Assert.True(scene.CameraFollower.move);
        Assert.False(scene.Crowd.onWallObstacle);
        // The leader's own offset along the road must be back at zero after the wall, with forward
        // travel coming from the path again.
        Assert.Equal(0f, scene.Leader.LocalPosition.Z);
        Assert.True(scene.Members[0].Transform.Position.Z > 40f, "the crowd runs on past the wall");
        // The gap closes back to the spacing of 1 that the scene was built with, so losing three
        // heads leaves no hole in the line.
        Assert.Equal(1f, scene.Members[0].Transform.Position.Z - scene.Members[1].Transform.Position.Z, 1e-3f);
        Assert.Single(scene.Runtime.FindObjectsOfType<PiecesDivision>());
        Assert.False(scene.UiWin.SceneObject.ActiveSelf);
        // Three requests match the three members lost; breaking the wall adds none of its own.
        Assert.Equal(3, scene.Runtime.Vibration.Requests);
        Assert.Equal(100, scene.Runtime.Vibration.LastDurationMs);
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    [Fact]
    public void Two_against_a_wall_of_five_are_used_up_and_win_with_multiplier_one()
    {
        var scene = new CrowdScene(members: 2, speed: 10f, spacing: 1f);
        WallObstacle wall = scene.Wall(30f, 5);
        scene.Game.Score = 7;
        // Set by hand so that the check for false further down shows the win itself ending the
        // game.
        scene.Game.GameStart = true;
        scene.Run();

        scene.StepUntil(() => scene.Members.Count == 0);
        scene.Step(40);

        // Each member takes one off the wall before it is used up: 5 - 2 = 3, so the wall stands.
        Assert.Equal(3, wall.num);
        Assert.False(wall.SceneObject.IsDestroyed);
        Assert.Equal(new[] { SoundNames.HitWall, SoundNames.HitWall, SoundNames.Win }, scene.Played);
        Assert.True(scene.UiWin.SceneObject.ActiveSelf);
        Assert.False(scene.Game.GameStart);
        Assert.False(scene.Player.move);
        Assert.False(scene.CameraFollower.move);
        // The starting score of 7 makes the multiplier visible: times one leaves 7, whereas a
        // score of zero would hide a wrong factor.
        Assert.Equal(7, scene.Game.Score);
        Assert.Equal("0", scene.CountLabel.Text);
        // The win is felt in a gamepad's hands, after the wall's hits.
        Assert.Equal(GameManager.WinVibrationMs, scene.Runtime.Vibration.LastDurationMs);
    }

    /// <summary>Groups are labelled X2, X4, X6 ... along the final road; a crowd used up at one wins with the label of the group before it.</summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    public void A_crowd_used_up_at_a_multiplier_group_wins_with_the_label_less_two(int label, int multiplier)
    {
        var scene = new CrowdScene(members: 1, speed: 10f);
        var group = scene.Runtime.CreateObject("Group").AddComponent(new WallObstacleX3
        {
            textMultupleScore = scene.Runtime.CreateObject("Label").AddComponent<TextLabel>(),
        });
        // Four against a crowd of one means the wall cannot break, so the run is sure to end at
        // this group.
        group.wallObstacle1 = scene.Wall(30f, 4, group.Transform);
        group.MultupleScore = label;
        scene.Game.Score = 7;
        scene.Run();

        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);
        scene.Step(40);

        Assert.Equal("X" + label, group.textMultupleScore!.Text);
        // With label 6 the score becomes 7 × 4 = 28, with label 4 it becomes 14. Label 2 would
        // give zero by the same subtraction, but the expected multiplier there is one, so the
        // score is kept.
        Assert.Equal(7 * multiplier, scene.Game.Score);
        Assert.Equal(7 * multiplier, scene.Ui.diamondCount);
    }

    /// <summary>
    /// A block whose holder has a breaking controller breaks and falls apart; one without a controller
    /// stays whole. Either way the crowd collapses into falling bodies and the level is lost.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_block_collapses_four_members_into_four_falling_bodies_and_loses(bool withController)
    {
        var scene = new CrowdScene(members: 4, speed: 10f, spacing: 1f);
        (Collider block, DoubleCherry? breaker) = Block(scene, 30f, withController);
        scene.Game.GameStart = true;
        scene.Run();

        scene.StepUntil(() => scene.Members.Count == 0);
        // One more step after the last member goes, before the panels and bodies are read.
        scene.Step();

        RagdollForce[] bodies = scene.Crowd.GetComponentsInChildren<RagdollForce>();
        Assert.Equal(4, bodies.Length);
        // The head was shown enlarged, so its falling body takes over the 1.75 scale; the others
        // fall at normal size.
        Assert.Equal(new Vector3(1.75f), bodies[0].Transform.LocalScale);
        Assert.All(bodies.Skip(1), b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        // The slice compares the colour group only, leaving out whatever follows it in the name. A
        // name shorter than five characters would throw here.
        Assert.All(bodies, b => Assert.Equal("green", b.material!.Name[..5]));
        Assert.True(bodies[0].Transform.Position.Z > bodies[3].Transform.Position.Z, "the head falls first, furthest ahead");
        Assert.True(scene.UiLose.SceneObject.ActiveSelf);
        Assert.True(scene.BlockPanel.ActiveSelf);
        Assert.False(scene.Game.GameStart);
        Assert.False(scene.Player.move);
        Assert.False(block.Enabled);
        Assert.Equal(SoundNames.HitBlock, scene.Played.First());
        Assert.DoesNotContain(SoundNames.Win, scene.Played);
        Assert.Equal(250, scene.Runtime.Vibration.LastDurationMs);
        // The message must appear exactly when there is no controller; both sides are true or both
        // are false.
        Assert.Equal(withController, !scene.LogLines.Contains("no breaking controller"));

        // The position is copied before stepping, so the drop is measured against the moment just
        // after the collapse.
        Vector3 bodyStart = bodies[1].GetComponentInChildren<Rigidbody>()!.Transform.Position;
        scene.Step(10);
        Assert.True(bodies[1].GetComponentInChildren<Rigidbody>()!.Transform.Position.Y < bodyStart.Y - 0.1f, "the bodies fall");
        if (breaker is not null)
        {
            scene.Step(30);
            // Block gives the pieces only a mesh and a renderer, so the collider and body checked
            // here were added when the block broke.
            Assert.All(breaker.normalPieces!.Children, p =>
            {
                Assert.True(p.SceneObject.GetComponent<MeshCollider>()!.Convex);
                Assert.Equal(20f, p.SceneObject.GetComponent<Rigidbody>()!.Mass);
            });
            Color shown = breaker.redMaterial!.GetColor("_BaseColor");
            Assert.True(shown.R == 1f && shown.G < 0.15f && shown.B < 0.15f, $"the pieces turned red: {shown}");
        }
    }

    [Fact]
    public void A_cherry_adds_a_member_a_diamond_scores_one_and_a_jump_zone_makes_the_head_jump()
    {
        var scene = new CrowdScene(members: 1, speed: 10f, spacing: 1f);
        (DoubleCherry cherry, FollowCamera flyOff) = Cherry(scene, 15f);
        SceneObject diamond = Tagged(scene, "Diamond", ObjectTags.Diamond, 60f);
        SceneObject jump = Tagged(scene, "Jump", ObjectTags.JumpObstacle, 75f);
        jump.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Run();

        scene.StepUntil(() => scene.Members.Count == 2);
        Assert.Equal(2, scene.Members[1].rank);
        Assert.False(scene.Members[1]._collider!.Enabled);
        Assert.True(scene.Members[1].animator!.GetBool(AnimationNames.Run), "a member joining during the run runs at once");
        Assert.Equal("2", scene.CountLabel.Text);
        Assert.Equal(50, scene.Runtime.Vibration.LastDurationMs);
        Assert.True(flyOff.Enabled);
        Assert.True(cherry.star!.IsDestroyed);
        // At 30 frames a second this is about 3.2 seconds and 32 units of road, which takes the
        // head to roughly 47, still short of the diamond at 60. Moving the props closer together
        // would mix up the two pickups.
        scene.Step(95);
        Assert.True(cherry.SceneObject.IsDestroyed, "the pickup flies off and is gone after 3 seconds");

        scene.StepUntil(() => diamond.IsDestroyed);
        Assert.Equal(1, scene.Game.Score);
        Assert.Equal(1, scene.Ui.diamondCount);
        // Single also fails if the diamond leaves two effects behind.
        SceneObject effect = scene.Runtime.AllRootObjects().Single(o => o.Name == "Diamond Effect");
        Assert.Equal(diamond.Transform.Position + new Vector3(0f, 0.5f, 0f), effect.Transform.Position);
        scene.Step(31);
        Assert.True(effect.IsDestroyed);

        // Stops on the frame the trigger is seen, so the next line can tell that only the head
        // received it at that moment.
        scene.StepUntil(() => scene.Members[0].animator!.IsTriggerSet(AnimationNames.Jump));
        Assert.False(scene.Members[1].animator!.IsTriggerSet(AnimationNames.Jump));
        // The jump zone adds no sound of its own by this point, and passing it costs no member.
        Assert.Equal(new[] { SoundNames.AddStickman, SoundNames.Diamond }, scene.Played);
        Assert.Equal(2, scene.Members.Count);
    }

    private static SceneObject Tagged(CrowdScene scene, string name, string tag, float z, Transform? parent = null)
    {
        // Contacts are told apart by tag. The box reaches one unit to either side of the road's
        // centre line and 0.25 before and after z, so a head running along x = 0 cannot miss it.
        SceneObject o = scene.Runtime.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0f, 0.5f, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.5f) });
        return o;
    }

    private static (DoubleCherry, FollowCamera) Cherry(CrowdScene scene, float z)
    {
        SceneObject holder = scene.Runtime.CreateObject("Cherry Holder");
        // Starts disabled; the pickup is what switches it on, and the test reads that as the sign
        // of flying off.
        FollowCamera follow = holder.AddComponent(new FollowCamera { lerp = 2f, Enabled = false });
        SceneObject o = Tagged(scene, "Cherry", ObjectTags.DoubleCherry, z, holder.Transform);
        o.AddComponent<ClipPlayer>().AddClip(new AnimationClip("Pop", 0.3f));
        DoubleCherry cherry = o.AddComponent(new DoubleCherry { star = o.CreateChild("Star") });
        return (cherry, follow);
    }

    /// <summary>A block under a holder; with a controller, the holder also carries the breaking pieces and their "HitBlock" clip.</summary>
    private static (Collider, DoubleCherry?) Block(CrowdScene scene, float z, bool withController)
    {
        SceneObject holder = scene.Runtime.CreateObject("Block Holder");
        SceneObject block = Tagged(scene, "Block", ObjectTags.Block, z, holder.Transform);
        // Without a controller the holder carries nothing but the block, and the null tells the
        // caller to skip the checks on the pieces.
        if (!withController)
            return (block.GetComponent<BoxCollider>()!, null);
        SceneObject breakable = holder.CreateChild("Breakable");
        breakable.AddComponent<ClipPlayer>().AddClip(new AnimationClip(AnimationNames.HitBlock, 0.5f));
        SceneObject pieces = breakable.CreateChild("Pieces");
        for (int i = 0; i < 3; i++)
        {
            SceneObject piece = pieces.CreateChild($"Piece {i}");
            // Three pieces at x = -1, 0 and 1, two units beyond the block.
            piece.Transform.Position = new Vector3(i - 1f, 0.5f, z + 2f);
            piece.AddComponent(new MeshFilter { Mesh = BoxMesh.Create(new Vector3(0.8f)) });
            var material = new Material("stone");
            // White start colour, so green and blue have to fall from 1 to below 0.15 before the
            // pieces count as red.
            material.SetColor("_BaseColor", Color.White);
            piece.AddComponent(new MeshRenderer { Material = material });
        }
        DoubleCherry breaker = breakable.AddComponent(new DoubleCherry { normalPieces = pieces.Transform, redColor = Color.Red });
        return (block.GetComponent<BoxCollider>()!, breaker);
    }
}

/// <summary>Runner walls and blocks as the content builds them, passed at the side by a crowd whose head is the member's sphere.</summary>
public class ForgivingEdgeTests
{
    /// <summary>
    /// Has to match the radius of the member's sphere; any difference shifts the real overlap by
    /// the same amount.
    /// </summary>
    private const float HeadRadius = 0.25f;

    /// <summary>
    /// The head overlaps the drawn wall or block by <paramref name="overlap"/> units: a graze that
    /// shows as a miss takes nothing, a head well into it meets it.
    /// </summary>
    [Theory]
    [InlineData("wall", 0.15f, false)]
    [InlineData("wall", 0.5f, true)]
    [InlineData("block", 0.15f, false)]
    [InlineData("block", 0.5f, true)]
    public void A_head_passing_within_the_drawn_edge_s_margin_takes_nothing(string thing, float overlap, bool met)
    {
        bool wall = thing == "wall";
        // Half the drawn width, so the side facing the head ends up at x = HeadRadius - overlap
        // whatever the obstacle. An overlap of 0.15 puts it at 0.10, just inside the head's reach
        // of 0.25; an overlap of 0.5 puts it at -0.25, past the head's centre.
        float halfWidth = wall ? WallTemplate.Size.X * 0.5f : BlockTemplate.Size * 0.5f;
        var scene = new CrowdScene(members: 3, speed: 10f, spacing: 1f);
        Prefab template = wall
            ? WallTemplate.Create(WallTemplate.Meshes.Create(), ContentMaterials.WallLooks())
            : BlockTemplate.Create(BlockTemplate.CreatePieceMesh());
        SceneObject o = scene.Runtime.Instantiate(template);
        // The head runs along x = 0: the drawn edge nearest to it reaches overlap past its side.
        o.Transform.Position = new Vector3(halfWidth + HeadRadius - overlap, 0f, 30f);
        // Five is more than the three members, so a wall that is met cannot be broken.
        if (wall)
            o.GetComponent<WallObstacle>()!.number = 5;
        scene.Game.GameStart = true;
        scene.Run();

        // Ends at the first loss, or ten units beyond the obstacle at 30, when the head is clearly
        // past it. Without the distance limit the rows expecting a miss would have nothing to stop
        // them.
        scene.StepUntil(() => scene.Player.distanceTravelled > 40f || scene.Members.Count < 3);

        Assert.Equal(met, scene.Members.Count < 3);
    }
}
