/*
 * Checks that the spawned road objects have the tags, components and child names that the game
 * code looks up, and that they behave when driven. Each test spawns a template into a fresh
 * ContentWorld, usually steps it once so its components can start, then sets values or plays clips
 * and steps on. Frames last a thirtieth of a second, so 15 steps are half a second. Movement is
 * checked as a minimum change, which leaves room for tuning.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The road objects as the game code meets them: tags, components, child names, clips and their behaviour.</summary>
public class ObstacleTemplateTests
{
    [Fact]
    public void A_wall_shows_its_count_and_changes_look_with_it()
    {
        var world = new ContentWorld();
        SceneObject o = world.Spawn(ContentWorld.Content.Wall);
        var wall = o.GetComponent<WallObstacle>()!;
        // The count is assigned before the first step, so the label and look read below show how
        // the wall starts. The later changes go through num and are checked without another step.
        wall.number = 5;
        world.Step();
        Renderer renderer = Assert.Single(wall._renderers);

        Assert.Equal(ObjectTags.WallObstacle, o.Tag);
        Assert.True(wall.numText!.InWorld);
        Assert.Equal(WallTemplate.NumberChild, wall.numText.Name);
        Assert.Equal("5", wall.numText.Text);
        // The look is half the count, rounded down: 5 gives 2, 3 gives 1 and 19 gives 9.
        Assert.Equal("Wall 2", renderer.Material!.Name);
        Assert.Same(o.GetComponent<ClipPlayer>(), wall.wallAnimation);

        wall.num = 3;
        Assert.Equal("3", wall.numText.Text);
        Assert.Equal("Wall 1", renderer.Material!.Name);
        wall.num = 19;
        Assert.Equal("Wall 9", renderer.Material!.Name);
        // Ten looks must differ in colour, which matches the indices 0 to 9 reached by counts up
        // to 19.
        Assert.Equal(10, wall.materials.Select(m => m.Color).Distinct().Count());
    }

    [Fact]
    public void A_broken_wall_is_bricks_that_fall_under_physics()
    {
        var world = new ContentWorld();
        Prefab pieces = world.Spawn(ContentWorld.Content.Wall).GetComponent<WallObstacle>()!.piecesTemplate!;
        // Spawned five units up so that the bricks have room to fall before they could meet
        // anything at ground height.
        SceneObject broken = world.Runtime.Instantiate(pieces, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        PiecesDivision division = broken.GetComponent<PiecesDivision>()!;
        Assert.NotEmpty(division.groups);
        Assert.All(division.groups, g => Assert.NotNull(g.SceneObject.GetComponent<Rigidbody>()));
        float before = division.groups[0].Position.Y;

        world.Step(15);

        Assert.True(division.groups[0].Position.Y < before - 0.5f);
    }

    [Fact]
    public void A_triple_wall_group_labels_its_multiplier_and_numbers_its_walls()
    {
        var world = new ContentWorld();
        SceneObject o = world.Spawn(ContentWorld.Content.WallGroup);
        var group = o.GetComponent<WallObstacleX3>()!;
        world.Step();

        // Set after the first step and read back with no step between, so the setters themselves
        // must refresh the labels.
        group.MultupleScore = 6;
        group.wallNumber1 = 1;
        group.wallNumber2 = 12;
        group.wallNumber3 = 19;

        Assert.Equal("X6", group.textMultupleScore!.Text);
        Assert.Same(group.textMultupleScore.SceneObject, o.Transform.Find(WallGroupTemplate.NumberLabelChild)!.SceneObject);
        Assert.Equal(new[] { "1", "12", "19" }, new[] { group.wallObstacle1!, group.wallObstacle2!, group.wallObstacle3! }.Select(w => w.numText!.Text));
        WallObstacle[] walls = o.GetComponentsInChildren<WallObstacle>();
        Assert.Equal(3, walls.Length);
        Assert.All(walls, w => Assert.Equal(ObjectTags.WallObstacle, w.SceneObject.Tag));
        // Side by side across the road without overlapping.
        float[] xs = walls.Select(w => w.Transform.Position.X).Order().ToArray();
        // Positions are sorted first, so the order in which the walls are found does not matter.
        // Neighbouring centres at least one wall width apart mean the walls may touch but not
        // overlap.
        Assert.True(xs[1] - xs[0] >= WallTemplate.Size.X && xs[2] - xs[1] >= WallTemplate.Size.X);
    }

    [Fact]
    public void A_cherry_has_its_star_pieces_clips_and_a_sleeping_camera_follower()
    {
        var world = new ContentWorld();
        SceneObject o = world.Spawn(ContentWorld.Content.DoubleCherry);
        world.Step();
        var cherry = o.GetComponent<DoubleCherry>()!;

        Assert.Equal(ObjectTags.DoubleCherry, o.Tag);
        Assert.NotNull(o.GetComponent<Collider>());
        Assert.Same(o.GetComponent<ClipPlayer>(), cherry.anim);
        Assert.Equal(AnimationNames.Take, cherry.anim!.DefaultClip!.Name);
        Assert.True(cherry.anim.GetClipLength(AnimationNames.HitBlock) > 0f);
        Assert.True(cherry.star!.Transform.IsChildOf(o.Transform));
        Assert.True(cherry.normalPieces!.ChildCount >= 2);
        Assert.All(cherry.normalPieces.Children, p => Assert.NotNull(p.SceneObject.GetComponent<MeshFilter>()?.Mesh));
        // The physics pieces start inactive and the camera follower disabled, so an untouched
        // cherry neither breaks apart nor flies off.
        Assert.False(cherry.physicPieces!.SceneObject.ActiveSelf);
        Assert.False(o.GetComponent<FollowCamera>()!.Enabled);

        // Playing without a name runs the default clip, checked above to be Take. Half a second
        // later it must have shrunk the normal pieces to nothing.
        cherry.anim.Play();
        world.Step(15);
        Assert.Equal(Vector3.Zero, cherry.normalPieces.LocalScale);
    }

    [Fact]
    public void A_hit_block_turns_red_then_falls_apart_into_pieces()
    {
        var world = new ContentWorld();
        SceneObject o = world.Spawn(ContentWorld.Content.Block);
        world.Step();
        Transform block = o.Transform.Find(BlockTemplate.BlockChild)!;
        Assert.Equal(ObjectTags.Block, block.SceneObject.Tag);
        Assert.NotNull(block.SceneObject.GetComponent<Collider>());

        // What the head's contact does: the breaker is found from the block's parent.
        DoubleCherry breaker = block.Parent!.SceneObject.GetComponentInChildren<DoubleCherry>()!;
        float length = breaker.anim!.GetClipLength(AnimationNames.HitBlock);
        // The colour is read before the clip starts, because the red check below is relative to
        // it.
        Color start = breaker.normalPieces!.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material!.GetColor(ContentMaterials.BaseColor);
        breaker.anim.Play(AnimationNames.HitBlock);
        breaker.DestroyAnimation();
        // Stops at about four fifths of the clip, late enough for the red to show but before the
        // block comes apart. A clip of one second would give 24 frames.
        world.Step((int)(length * 30f * 0.8f));
        Color during = breaker.redMaterial!.GetColor(ContentMaterials.BaseColor);
        Assert.True(during.R > start.R + 0.4f, $"{start} -> {during}");

        // Another full clip length plus two frames carries the block well past the end of the
        // clip, so its pieces have been released by the time they are inspected.
        world.Step((int)(length * 30f) + 2);
        Transform piece = breaker.normalPieces.GetChild(0);
        // The collider must be convex because the piece now also has a Rigidbody, and moving mesh
        // colliders commonly need a convex shape.
        Assert.True(piece.SceneObject.GetComponent<MeshCollider>()!.Convex);
        Assert.NotNull(piece.SceneObject.GetComponent<Rigidbody>());
        float y = piece.Position.Y;
        world.Step(15);
        Assert.True(piece.Position.Y < y - 0.3f, "the pieces fall");
    }

    [Fact]
    public void A_diamond_is_tagged_and_its_burst_stays_full_for_its_second()
    {
        var world = new ContentWorld();
        SceneObject diamond = world.Spawn(ContentWorld.Content.Diamond);
        Assert.Equal(ObjectTags.Diamond, diamond.Tag);
        // The diamond is a solid collider, unlike the jump zone, so it is met through contact and
        // not as a trigger.
        Assert.False(diamond.GetComponent<Collider>()!.IsTrigger);

        ParticleEffect burst = world.Spawn(ContentWorld.Content.DiamondBurst).GetComponent<ParticleEffect>()!;
        world.Step();
        Assert.Equal(DiamondTemplate.BurstParticles, burst.ParticleCount);
        // Together with the step above this makes 30 frames, a full second, and no particle may
        // have expired by then.
        world.Step(29);
        Assert.Equal(DiamondTemplate.BurstParticles, burst.ParticleCount);
    }

    [Fact]
    public void A_jump_zone_is_a_tagged_trigger_over_the_whole_road()
    {
        var world = new ContentWorld();
        SceneObject zone = world.Spawn(ContentWorld.Content.JumpZone);
        var trigger = zone.GetComponent<BoxCollider>()!;

        Assert.Equal(ObjectTags.JumpObstacle, zone.Tag);
        Assert.True(trigger.IsTrigger);
        // The road's width runs along X, so this is the side that must span it; a narrower trigger
        // would let members pass beside it.
        Assert.True(trigger.Size.X >= 10f);
    }

    [Fact]
    public void The_end_platform_holds_its_confetti_ready_to_fire()
    {
        var world = new ContentWorld();
        SceneObject platform = world.Spawn(ContentWorld.Content.EndPlatform);
        world.Step();

        // The path names both levels from the platform's root, so renaming or moving either child
        // makes the lookup fail.
        Transform confetti = platform.Transform.Find("EndPlatform/Particles_Confettis")!;
        ParticleEffect effect = confetti.SceneObject.GetComponent<ParticleEffect>()!;
        // The effect must stay idle after the first step, so that the particles counted below come
        // from the explicit Play call.
        Assert.False(effect.IsPlaying);
        effect.Play();
        world.Step(10);
        Assert.True(effect.ParticleCount > 0);
        Assert.NotNull(platform.Transform.Find("EndPlatform")!.SceneObject.GetComponent<MeshRenderer>());
    }
}
