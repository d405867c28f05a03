/*
 * Checks how a mixer blends the position and rotation of its child cameras into one output
 * transform. Rig builds the scene, the test sets weights by child index, and a frame has to run
 * before the output shows the blend.
 */
using System.Numerics;

namespace SnakeRunner.Engine.Tests;

public sealed class VirtualCameraMixerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// objects.
    /// </summary>
    private readonly TestRuntime _world = new();

    /// <summary>
    /// Child 0 follows the low pose at (-4, 0, 0) and child 1 the high pose at (4, 6, 0); both look
    /// at the focus. No weight is set here, which the last test relies on.
    /// </summary>
    private (VirtualCameraMixer Mixer, Transform Output, Transform Focus) Rig()
    {
        VirtualCameraMixer mixer = _world.Add<VirtualCameraMixer>("mixing camera");
        Transform output = _world.Runtime.CreateObject("camera").Transform;
        mixer.Output = output;
        Transform focus = _world.Runtime.CreateObject("focus").Transform;
        focus.Position = new Vector3(0f, 0f, 10f);
        Transform low = _world.Runtime.CreateObject("low pose").Transform;
        low.Position = new Vector3(-4f, 0f, 0f);
        Transform high = _world.Runtime.CreateObject("high pose").Transform;
        high.Position = new Vector3(4f, 6f, 0f);
        foreach (Transform pose in new[] { low, high })
        {
            VirtualCamera child = mixer.SceneObject.CreateChild("vcam " + pose.Name).AddComponent<VirtualCamera>();
            child.Follow = pose;
            child.LookAt = focus;
        }
        return (mixer, output, focus);
    }

    /// <summary>
    /// Weights need not add up to 1: for 3 and 1, x is (3 * -4 + 1 * 4) / 4 = -2 and y is (3 * 0 +
    /// 1 * 6) / 4 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -4f, 0f)]
    [InlineData(0f, 1f, 4f, 6f)]
    [InlineData(0.5f, 0.5f, 0f, 3f)]
    [InlineData(3f, 1f, -2f, 1.5f)]
    public void TheMixedPositionIsTheWeightedMeanOfTheChildren(float w0, float w1, float x, float y)
    {
        (VirtualCameraMixer mixer, Transform output, _) = Rig();
        mixer.SetWeight(0, w0);
        mixer.SetWeight(1, w1);
        _world.Frames(1);
        Assert.Equal(2, mixer.ChildCameras.Count);
        Assert.True((new Vector3(x, y, 0f) - output.Position).Length() < 1e-4f, $"got {output.Position}");
    }

    [Fact]
    public void EachChildLooksAtItsTargetAndTheBlendTurnsBetweenThem()
    {
        (VirtualCameraMixer mixer, Transform output, Transform focus) = Rig();
        mixer.SetWeight(0, 1f);
        _world.Frames(1);
        Vector3 towardsFocus = Vector3.Normalize(focus.Position - new Vector3(-4f, 0f, 0f));
        Assert.True((towardsFocus - output.Forward).Length() < 1e-4f);

        mixer.SetWeight(1, 1f);
        _world.Frames(1);
        Quaternion a = mixer.ChildCameras[0].Transform.Rotation, b = mixer.ChildCameras[1].Transform.Rotation;
        // The two views must differ clearly, or the halfway check below would pass without any
        // blending.
        Assert.True(Rotation.Angle(a, b) > 20f);
        Assert.True(Rotation.Angle(Quaternion.Slerp(a, b, 0.5f), output.Rotation) < 0.5f);
    }

    [Fact]
    public void InactiveOrWeightlessChildrenDoNotCountAndNoWeightLeavesTheCameraAlone()
    {
        (VirtualCameraMixer mixer, Transform output, _) = Rig();
        output.Position = new Vector3(9f, 9f, 9f);
        _world.Frames(1);
        Assert.Equal(new Vector3(9f, 9f, 9f), output.Position);

        mixer.SetWeight(0, 0.5f);
        mixer.SetWeight(1, 0.5f);
        // Child 1 keeps its weight of 0.5 but drops out of the sum too, so the output lands fully
        // on child 0, not halfway to it.
        mixer.ChildCameras[1].SceneObject.SetActive(false);
        _world.Frames(1);
        Assert.True((new Vector3(-4f, 0f, 0f) - output.Position).Length() < 1e-4f);
    }
}
