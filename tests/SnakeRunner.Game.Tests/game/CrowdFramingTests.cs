/*
 * Tests how CrowdFraming moves the camera's main pose with the size of the crowd. Each test hangs
 * a pose under the camera follower at the offset Close, hands it to CrowdFraming together with the
 * scene's crowd, then adds or removes stickmen and steps frames. The outcome is read from the
 * pose's local position, compared with Close or with the position held when the level ended.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Tests.Crowds;

namespace SnakeRunner.Game.Tests;

public class CrowdFramingTests
{
    /// <summary>
    /// Its direction is the line of sight the pull must keep to, and its length, about 12.7 units,
    /// is the unit in which Distance measures.
    /// </summary>
    private static readonly Vector3 Close = new(0f, 9f, -9f);

    /// <summary>
    /// The running framing moves out along its own line of sight as the crowd grows, a step of
    /// limited size each frame, never past its bound however large the crowd, and back in as it shrinks.
    /// </summary>
    [Fact]
    public void The_camera_pulls_back_smoothly_with_the_crowd_and_no_further_than_its_bound()
    {
        var scene = new CrowdScene(members: 1);
        Transform pose = scene.CameraFollower.SceneObject.CreateChild("Main Pose").Transform;
        pose.LocalPosition = Close;
        var framing = scene.Runtime.CreateObject("Framing").AddComponent(new CrowdFraming { crowd = scene.Crowd, mainPose = pose });

        // A ratio, so 1 means no pull at all and 1 + p means pulled back by the share p.
        float Distance() => pose.LocalPosition.Length() / Close.Length();
        scene.Step(30);
        Assert.Equal(1f, Distance(), 1e-4f);

        // Ten more on top of the first make the 11 that PullFor is asked about below.
        for (int i = 0; i < 10; i++)
            scene.Crowd.AddStickman();
        float before = Distance();
        for (int frame = 0; frame < 150; frame++)
        {
            scene.Step();
            float now = Distance();
            Assert.True(now >= before - 1e-5f, "the camera comes nearer while the crowd grows");
            // The limit of 0.02 is a share of the close distance, about a quarter of a unit in one
            // frame.
            Assert.True(now - before < 0.02f, $"the camera jumps {now - before:0.000} of its distance in a frame");
            Near.Equal(Vector3.Normalize(Close), Vector3.Normalize(pose.LocalPosition), 1e-4f, "line of sight");
            before = now;
        }
        Assert.Equal(1f + framing.PullFor(11), Distance(), 0.01f);
        Assert.True(Distance() > 1.1f, "a crowd of 11 is not framed further out");

        // With 211 members the pull has to reach maxPull. The furthest distance over all frames is
        // kept, not just the last, so an overshoot that later settles would still fail.
        for (int i = 0; i < 200; i++)
            scene.Crowd.AddStickman();
        float furthest = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            scene.Step();
            furthest = Math.Max(furthest, Distance());
        }
        Assert.Equal(1f + framing.maxPull, furthest, 0.01f);
        Assert.True(furthest <= 1f + framing.maxPull + 1e-4f, "the pull passes its bound");

        while (scene.Members.Count > 1)
            scene.Crowd.RemoveStickman(scene.Members[^1], false);
        scene.Step(300);
        Assert.Equal(1f, Distance(), 0.01f);
    }

    /// <summary>Once the level has ended, the view stays where the run ended, under its panel, whatever becomes of the crowd.</summary>
    [Fact]
    public void An_ended_level_keeps_the_framing_where_the_run_ended()
    {
        var scene = new CrowdScene(members: 11);
        Transform pose = scene.CameraFollower.SceneObject.CreateChild("Main Pose").Transform;
        pose.LocalPosition = Close;
        scene.Runtime.CreateObject("Framing").AddComponent(new CrowdFraming { crowd = scene.Crowd, mainPose = pose });
        scene.Step(60);
        // The pose must already be pulled out here: from the close position, staying put after the
        // win would prove nothing.
        Vector3 ended = pose.LocalPosition;
        Assert.True(ended.Length() > Close.Length() * 1.1f, "a crowd of 11 is not framed further out");

        scene.Game.Win(2);
        while (scene.Members.Count > 1)
            scene.Crowd.RemoveStickman(scene.Members[^1], false);
        scene.Step(60);
        // Exact equality, with no tolerance: the crowd has shrunk to one, and even a slight easing
        // back would fail.
        Assert.Equal(ended, pose.LocalPosition);
    }
}
