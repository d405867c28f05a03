/*
 * Runs a crowd scene whose stickmen, materials and obstacles come from the shared game content,
 * and checks what happens when they meet. ContentCrowd swaps the content into a scene before the
 * crowd is initialised, and Place drops an obstacle on the centre line at a given distance ahead.
 * Each test then starts the run and steps the scene until a condition shows that contact has
 * happened, so the assertions depend on real movement and collisions and not on direct calls to
 * the obstacle. Sounds, score and log lines are read back from the scene.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The content in the running game: a crowd of content stickmen meets content walls, cherries, diamonds and blocks.</summary>
public class ContentInGameTests
{
    /// <summary>
    /// Shared with the other content tests through a static property, so tests place instances of
    /// these templates and leave the templates themselves alone.
    /// </summary>
    private static readonly GameContent Content = ContentWorld.Content;

    [Fact]
    public void Content_members_wear_their_group_run_and_break_a_content_wall()
    {
        CrowdScene scene = ContentCrowd(members: 3);
        WallObstacle wall = Place(scene, Content.Wall, 30f).GetComponent<WallObstacle>()!;
        // The count is set before the first step, so the wall is already a 2 when the scene first
        // updates it. Two of the three members are spent on it, which is why a single member is
        // left at the end.
        wall.number = 2;
        scene.Step();
        scene.Crowd.ChangeAnimation(AnimationNames.Run, true, true, false);
        scene.Run();
        scene.Step(12);

        Material[] green = Content.CrowdGroups.Single(g => g.name == "Green").material;
        // Materials are matched by name, so this holds whether a renderer carries the group's own
        // material or another one of the same name.
        Assert.All(scene.Members, m => Assert.All(m.GetComponentsInChildren<Renderer>(), r => Assert.Contains(green, g => g.Name == r.Material!.Name)));
        // Only the leading member is drawn enlarged; the second keeps a scale of one.
        Assert.Equal(new Vector3(StickmanPoses.BigScale), scene.Members[0].GetComponent<StickmanRig>()!.figure.LocalScale);
        Assert.Equal(Vector3.One, scene.Members[1].GetComponent<StickmanRig>()!.figure.LocalScale);
        Assert.All(scene.Members, m => Assert.Equal(AnimationNames.Run, m.animator!.CurrentState!.Name));

        scene.StepUntil(() => wall.SceneObject.IsDestroyed);
        scene.Step();
        Assert.Single(scene.Members);
        // The order matters: the explosion sound comes between the two hits, so the second hit's
        // own sound is the last one played.
        Assert.Equal(new[] { SoundNames.HitWall, SoundNames.WallExplode, SoundNames.HitWall }, scene.Played);
        PiecesDivision broken = Assert.Single(scene.Runtime.FindObjectsOfType<PiecesDivision>());
        Assert.True(broken.groups[0].SceneObject.GetComponent<Rigidbody>()!.Velocity.Z > 5f, "the bricks fly ahead with the crowd");
        // The head's enlargement and the wall's wobble animate while colliders move: physics must take it.
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    [Fact]
    public void A_content_cherry_adds_a_member_and_a_content_diamond_scores_with_its_burst()
    {
        CrowdScene scene = ContentCrowd(members: 1);
        SceneObject cherry = Place(scene, Content.DoubleCherry, 15f);
        SceneObject diamond = Place(scene, Content.Diamond, 40f);
        scene.Crowd.VFXs = [Content.DiamondBurst];
        scene.Step();
        scene.Run();

        scene.StepUntil(() => scene.Members.Count == 2);
        Assert.True(cherry.GetComponent<FollowCamera>()!.Enabled, "the taken cherry flies off to the camera");
        Assert.True(cherry.GetComponent<DoubleCherry>()!.star!.IsDestroyed);
        // The shadow is switched off while the cherry still exists, because a flying cherry would
        // otherwise drag it along.
        Assert.False(cherry.Transform.Find(BlobShadow.Child)!.SceneObject.ActiveSelf, "the taken cherry's shadow stays on the road");

        scene.StepUntil(() => diamond.IsDestroyed);
        scene.Step();
        Assert.Equal(1, scene.Game.Score);
        ParticleEffect burst = scene.Runtime.FindObjectOfType<ParticleEffect>()!;
        Assert.Equal(DiamondTemplate.EffectName, burst.Name);
        Assert.True(burst.ParticleCount > 0);
        Assert.Equal(new[] { SoundNames.AddStickman, SoundNames.Diamond }, scene.Played);
    }

    [Fact]
    public void A_content_block_collapses_content_members_into_falling_bodies_of_their_colour()
    {
        CrowdScene scene = ContentCrowd(members: 3);
        SceneObject block = Place(scene, Content.Block, 30f);
        scene.Game.GameStart = true;
        scene.Step();
        scene.Run();

        // Waits for the member list to empty instead of for a fixed number of frames, so the test
        // does not depend on how long the crowd takes to reach the block at 30.
        scene.StepUntil(() => scene.Members.Count == 0);
        scene.Step();

        RagdollForce[] bodies = scene.Crowd.GetComponentsInChildren<RagdollForce>();
        Assert.Equal(3, bodies.Length);
        // Here the same instance is required, unlike the name match used for living members: each
        // renderer of a body must share the material held by its RagdollForce.
        Assert.All(bodies, b => Assert.All(b.GetComponentsInChildren<Renderer>(), r => Assert.Same(b.material, r.Material)));
        Assert.StartsWith("Green", bodies[0].material!.Name);
        Assert.False(block.Transform.Find(BlockTemplate.BlockChild)!.SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.UiLose.SceneObject.ActiveSelf);

        // The body tumbles about its middle, so its middle is what must fall.
        Transform body = bodies[2].GetComponentInChildren<Rigidbody>()!.Transform;
        var middle = new Vector3(0f, StickmanTemplate.Height * 0.5f, 0f);
        // The height is taken from a local point halfway up the figure, carried into world space.
        // The transform's own origin could rise while the body turns over, even though the body as
        // a whole is falling.
        float y = body.TransformPoint(middle).Y;
        scene.Step(10);
        Assert.True(body.TransformPoint(middle).Y < y - 0.3f, "the bodies fall");
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    private static CrowdScene ContentCrowd(int members)
    {
        // Initialisation is held back because Init must see the content templates and materials;
        // assigning them after it would be too late for the starting members.
        var scene = new CrowdScene(members: members, speed: 10f, spacing: 1f, initialise: false);
        scene.Crowd.stickmanTemplate = Content.Stickman;
        scene.Crowd.stickmanRagdoll = Content.FallingBody;
        scene.Crowd.materials = Content.CrowdGroups;
        scene.Crowd.Init();
        return scene;
    }

    private static SceneObject Place(CrowdScene scene, Prefab template, float z) =>
        scene.Runtime.Instantiate(template, new Vector3(0f, 0f, z), Quaternion.Identity);
}
