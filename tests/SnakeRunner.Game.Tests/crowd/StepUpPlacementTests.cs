using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Crowds;

/// <summary>Where the members stand while the crowd steps up to a wall, frame by frame.</summary>
public class StepUpPlacementTests
{
    /// <summary>
    /// While the leader walks the new head up to the wall the followers stand still, yet every member
    /// stays exactly a spacing behind the one ahead on the trail: the trail is cut behind the new head,
    /// so no member folds forward onto the old head's last places. The head walks at path speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(1f, 25f)]
    [InlineData(2f, 25f)]
    public void Members_stay_a_spacing_apart_behind_the_head_while_it_steps_up(float spacing, float speed)
    {
        var scene = new CrowdScene(members: 6, speed: speed, spacing: spacing);
        WallObstacle wall = scene.Wall(20f, 3);
        scene.Run();
        scene.StepUntil(() => scene.Crowd.onWallObstacle, 300);

        int stepUpFrames = 0;
        int hits = 0;
        int count = scene.Members.Count;
        float headZ = scene.Members[0].Transform.Position.Z;
        while (!wall.SceneObject.IsDestroyed || scene.Crowd.onWallObstacle)
        {
            scene.Step();
            Assert.True(++stepUpFrames < 600, "the step-ups never end");
            if (scene.Members.Count != count)
            {
                hits++;
                count = scene.Members.Count;
            }
            else if (scene.Crowd.onWallObstacle)
            {
                // Between hits the head walks forward at path speed, at most a frame's worth each frame.
                float z = scene.Members[0].Transform.Position.Z;
                Assert.True(z >= headZ, $"the head walks back to z {z}");
                Assert.True(z - headZ <= speed * CrowdScene.FrameTime + 1e-3f, $"the head jumps {z - headZ} in a frame");
            }
            headZ = scene.Members[0].Transform.Position.Z;
            Assert.False(scene.Player.move && scene.Crowd.onWallObstacle, "the followers run during a step-up");
            for (int i = 1; i < scene.Members.Count; i++)
            {
                var ahead = scene.Members[i - 1].Transform.Position;
                var behind = scene.Members[i].Transform.Position;
                Assert.Equal(spacing, ahead.Z - behind.Z, 1e-3f);
                Assert.Equal(0f, behind.X, 1e-4f);
            }
        }
        Assert.Equal(3, scene.Members.Count);
        Assert.Equal(2, hits);
    }
}
