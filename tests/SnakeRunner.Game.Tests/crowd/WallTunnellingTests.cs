using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Tests.Content;

namespace SnakeRunner.Game.Tests.Crowds;

/// <summary>
/// A wall costs exactly one member per unit of its number, however close the members run and however
/// fast: the new head of every step-up must meet the wall again rather than pass through it.
/// </summary>
public class WallTunnellingTests
{
    public static TheoryData<float, float> SpacingBySpeed()
    {
        var data = new TheoryData<float, float>();
        foreach (float spacing in new[] { 0.1f, 0.3f, 0.6f, 1f, 3f })
        {
            foreach (float speed in new[] { 5f, 10f, 12f, 25f, 40f })
                data.Add(spacing, speed);
        }
        return data;
    }

    /// <summary>Twelve test members, spheres of radius 0.25, against a 0.2-thick wall showing 9.</summary>
    [Theory]
    [MemberData(nameof(SpacingBySpeed))]
    public void Twelve_against_a_nine_wall_lose_exactly_nine(float spacing, float speed)
    {
        var scene = new CrowdScene(members: 12, speed: speed, spacing: spacing);
        WallObstacle wall = scene.Wall(20f, 9);
        AssertOneMemberPerUnit(scene, wall, members: 12, number: 9);
    }

    /// <summary>Eight of the game's own stickmen against the game's own wall showing 5.</summary>
    [Theory]
    [MemberData(nameof(SpacingBySpeed))]
    public void Eight_content_stickmen_against_a_content_five_wall_lose_exactly_five(float spacing, float speed)
    {
        var scene = new CrowdScene(members: 8, speed: speed, spacing: spacing, initialise: false);
        scene.Crowd.stickmanTemplate = ContentWorld.Content.Stickman;
        scene.Crowd.stickmanRagdoll = ContentWorld.Content.FallingBody;
        scene.Crowd.materials = ContentWorld.Content.CrowdGroups;
        scene.Crowd.Init();
        WallObstacle wall = scene.Runtime.Instantiate(ContentWorld.Content.Wall, new Vector3(0f, 0f, 20f), Quaternion.Identity).GetComponent<WallObstacle>()!;
        wall.number = 5;
        AssertOneMemberPerUnit(scene, wall, members: 8, number: 5);
    }

    /// <summary>
    /// The wall takes its members at the pace of a crowd running on at path speed: one for every
    /// spacing it would run, so a hit every spacing ÷ (speed × frame time) frames on average. A
    /// member's collider only comes back into play a frame after it became the head, so no crowd is
    /// taken faster than one member every two frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpacingBySpeed))]
    public void A_wall_takes_a_member_for_every_spacing_the_crowd_would_run(float spacing, float speed)
    {
        var scene = new CrowdScene(members: 12, speed: speed, spacing: spacing);
        WallObstacle wall = scene.Wall(20f, 9);
        scene.Run();
        var hitFrames = new List<int>();
        int count = scene.Members.Count;
        for (int frame = 0; !wall.SceneObject.IsDestroyed; frame++)
        {
            Assert.True(frame < 3000, "the wall still stands after 100 seconds");
            scene.Step();
            if (scene.Members.Count < count)
                hitFrames.Add(frame);
            count = scene.Members.Count;
        }
        Assert.Equal(9, hitFrames.Count);
        float pace = Math.Max(2f, spacing / (speed * CrowdScene.FrameTime));
        float framesPerMember = (hitFrames[^1] - hitFrames[0]) / (float)(hitFrames.Count - 1);
        Assert.True(Math.Abs(framesPerMember - pace) <= 1f / (hitFrames.Count - 1) + 1e-3f,
            $"a member every {framesPerMember} frames, the pace is one every {pace}");
    }

    /// <summary>
    /// A crowd that runs into the wall may reach into it, or past it, in the frame whose move the hit
    /// is found on; after every hit the whole crowd must stand in front of the wall again, so the new
    /// head meets it. Once the wall breaks the survivors run on, a spacing apart.
    /// </summary>
    private static void AssertOneMemberPerUnit(CrowdScene scene, WallObstacle wall, int members, int number)
    {
        float spacing = scene.Crowd.socialDistance;
        scene.Step();
        float nearFace = wall.Transform.Position.Z - wall.GetComponent<BoxCollider>()!.Size.Z * 0.5f;
        scene.Run();
        int count = scene.Members.Count;
        for (int frame = 0; !wall.SceneObject.IsDestroyed; frame++)
        {
            Assert.True(frame < 3000, "the wall still stands after 100 seconds");
            scene.Step();
            Assert.True(scene.Members.Count > 0, "the crowd is used up");
            if (scene.Members.Count < count && !wall.SceneObject.IsDestroyed)
                Assert.All(scene.Members, m => Assert.True(m.Transform.Position.Z < nearFace, $"after a hit a member stands at z {m.Transform.Position.Z}, past the wall's near face {nearFace}"));
            count = scene.Members.Count;
        }
        scene.StepUntil(() => scene.Player.move, 600);
        scene.Step(30);
        Assert.Equal(members - number, scene.Members.Count);
        Assert.Equal(number, scene.Played.Count(p => p == SoundNames.HitWall));
        for (int i = 1; i < scene.Members.Count; i++)
            Assert.Equal(spacing, scene.Members[i - 1].Transform.Position.Z - scene.Members[i].Transform.Position.Z, 1e-3f);
    }
}
