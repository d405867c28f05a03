/*
 * Checks the per-frame movement of CameraController between its two views and of FollowCamera
 * behind the main camera. Each test places the transforms, runs frames of 1/30 second and compares
 * one coordinate with the fraction rate x frame time of the remaining distance. The controller
 * heads for the first view until ZoomIn turns it to the second, and ZoomOut turns it back.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Cameras;

namespace SnakeRunner.Game.Tests.Cameras;

public class CameraRigTests
{
    [Theory]
    [InlineData(60f, 10f)] // rate x frame time >= 1: there in one frame
    [InlineData(0f, 0f)] // no rate: stays put
    [InlineData(3f, 1f)] // a tenth of the way each frame
    public void The_controller_closes_a_fraction_of_the_distance_each_frame(float speed, float expectedX)
    {
        var runtime = new Runtime();
        Transform far = runtime.CreateObject("far").Transform;
        far.Position = new Vector3(10, 0, 0);
        Transform near = runtime.CreateObject("near").Transform;
        var rig = runtime.CreateObject("Camera").AddComponent(new CameraController { view = new[] { far, near }, transitionSpeed = speed });
        // The distance is 10: a rate of 3 gives 3 / 30 = 0.1 and so x = 1, while 60 gives 2, which
        // is capped at 1 so that the rig doesn't overshoot.
        runtime.Step(1f / 30f);
        Assert.Equal(expectedX, rig.Transform.Position.X, 4);
    }

    [Fact]
    public void Zooming_in_then_out_turns_back_from_where_the_rig_is()
    {
        var runtime = new Runtime();
        Transform far = runtime.CreateObject("far").Transform;
        Transform near = runtime.CreateObject("near").Transform;
        near.Position = new Vector3(0, 0, 10);
        var rig = runtime.CreateObject("Camera").AddComponent(new CameraController { view = new[] { far, near }, transitionSpeed = 3f });
        // The rig is already at the far view, so this frame leaves it at z = 0. Zooming in then
        // covers a tenth of 10, to 1, and zooming out a tenth of the way back, to 0.9.
        runtime.Step(1f / 30f);
        rig.ZoomIn();
        runtime.Step(1f / 30f);
        Assert.Equal(1f, rig.Transform.Position.Z, 4);
        rig.ZoomOut();
        runtime.Step(1f / 30f);
        Assert.Equal(0.9f, rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_follower_trails_the_main_camera()
    {
        var runtime = new Runtime();
        SceneObject camera = runtime.CreateObject("Main Camera");
        // The follower is given no camera and relies on this tag to find the main one.
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera());
        camera.Transform.Position = new Vector3(0, 30, 0);
        var follower = runtime.CreateObject("Follower").AddComponent(new FollowCamera { lerp = 15f });
        runtime.Step(1f / 30f);
        // 15 / 30 covers half of the 30 units in one frame.
        Assert.Equal(15f, follower.Transform.Position.Y, 4);
    }
}
