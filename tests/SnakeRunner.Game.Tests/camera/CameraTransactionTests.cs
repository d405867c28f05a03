/*
 * Checks the blend between a main and a jump framing, and the flying particle effect that goes
 * with it, for both kinds of CameraTransaction. Rig builds either variant on the shared camera,
 * focus, poses and effect, and MainWeight reads the main framing's weight from wherever that
 * variant keeps it. InitAtP sets the starting point at half weight; ActiveCameraMain then drives
 * the weight to 1 and empties the effect, while ActiveCameraJumpPath drives it to 0 and fills the
 * effect. Both work through routines, so the tests count frames of 1/30 second.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Cameras;

public sealed class CameraTransactionTests
{
    public enum Variant
    {
        Basic,
        Mixing,
    }

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so the world and
    /// the objects in it are not shared between tests.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly Camera _camera;
    private readonly Transform _focus;
    private readonly Transform _mainPose;
    private readonly Transform _jumpPose;
    private readonly ParticleEffect _fly;

    public CameraTransactionTests()
    {
        _camera = _world.Runtime.CreateObject("camera").AddComponent<Camera>();
        _focus = _world.Runtime.CreateObject("focus").Transform;
        _mainPose = _world.Runtime.CreateObject("main pose").Transform;
        // The two poses differ in every position coordinate and in rotation, so a blend that
        // missed one of these would be noticed.
        _mainPose.SetPositionAndRotation(new Vector3(0f, 6f, -8f), Rotation.Euler(30f, 0f, 0f));
        _jumpPose = _world.Runtime.CreateObject("jump pose").Transform;
        _jumpPose.SetPositionAndRotation(new Vector3(10f, 2f, -4f), Rotation.Euler(0f, -60f, 0f));
        _fly = _world.Runtime.CreateObject("fly effect").AddComponent<ParticleEffect>();
        // The effect starts empty and switched off; the tests of flying in and out rely on this
        // state.
        _fly.MaxParticles = 0;
        _fly.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds a rig of the given variant, wires it to the shared objects and runs one frame, so
    /// that it is ready before a test calls it.
    /// </summary>
    private CameraTransaction Rig(Variant variant)
    {
        SceneObject o = _world.Runtime.CreateObject("camera transaction");
        CameraTransaction rig;
        if (variant == Variant.Basic)
        {
            rig = new BasicCameraTransaction { cameraMain = _mainPose, cameraJumpPath = _jumpPose };
        }
        else
        {
            VirtualCameraMixer mixer = _world.Runtime.CreateObject("mixing camera").AddComponent<VirtualCameraMixer>();
            // The order of creation gives the weights their index: child 0 is the main framing and
            // child 1 the jump framing.
            mixer.SceneObject.CreateChild("main vcam").AddComponent<VirtualCamera>();
            mixer.SceneObject.CreateChild("jump vcam").AddComponent<VirtualCamera>();
            rig = new CmCameraTransaction { mixingCamera = mixer };
        }
        (rig.cameraTransaction, rig.cameraF, rig.mainPTransform, rig.jumpPTransform, rig._particlesFly) = (_camera, _focus, _mainPose, _jumpPose, _fly);
        // The rig is added only after its fields are filled, so that it never comes to life
        // without its camera, poses and effect.
        o.AddComponent(rig);
        _world.Step();
        return rig;
    }

    /// <summary>The main framing's weight: the basic variant's own, or child 0's of the mixing camera.</summary>
    private static float MainWeight(CameraTransaction rig) =>
        rig is BasicCameraTransaction basic ? basic.weigh : ((CmCameraTransaction)rig).mixingCamera!.GetWeight(0);

    [Theory]
    [InlineData(Variant.Basic)]
    [InlineData(Variant.Mixing)]
    public void ABlendOfTwoSecondsIsHalfWayAfterOneAndDoneAfterTwo(Variant variant)
    {
        CameraTransaction rig = Rig(variant);
        rig.InitAtP(Vector3.Zero);
        rig.durationMain = 2f;
        rig.ActiveCameraMain();
        // A routine's first step runs at once with the frame time, so 29 more frames make one second.
        _world.Step(29);
        // InitAtP leaves the weight at 0.5, so half of the way to 1 is 0.75.
        Assert.Equal(0.75f, MainWeight(rig), 4);
        _world.Step(30);
        Assert.Equal(1f, MainWeight(rig), 4);
        // Another second after the end shows that the weight stays on its target.
        _world.Step(30);
        Assert.Equal(1f, MainWeight(rig), 4);

        rig.durationJump = 2f;
        rig.ActiveCameraJumpPath();
        _world.Step(29);
        // This blend starts from 1 and goes to 0, so its halfway point is 0.5, and the mixer's two
        // weights are then equal.
        Assert.Equal(0.5f, MainWeight(rig), 4);
        if (rig is CmCameraTransaction cm)
            Assert.Equal(0.5f, cm.mixingCamera!.GetWeight(1), 4);
        _world.Step(30);
        Assert.Equal(0f, MainWeight(rig), 4);
    }

    /// <summary>A blend of no duration (or a negative one) puts the framing on its target at once, both ways, in both variants.</summary>
    [Theory]
    [InlineData(Variant.Basic, 0f)]
    [InlineData(Variant.Mixing, 0f)]
    [InlineData(Variant.Basic, -1f)]
    [InlineData(Variant.Mixing, -1f)]
    public void AZeroLengthBlendGoesStraightToItsTarget(Variant variant, float duration)
    {
        CameraTransaction rig = Rig(variant);
        rig.InitAtP(Vector3.Zero);
        rig.durationMain = rig.durationJump = duration;
        rig.ActiveCameraMain();
        // Read before any frame runs, so the call itself has to set the weight; the check after
        // the step shows that no routine moves it off again.
        Assert.Equal(1f, MainWeight(rig), 5);
        _world.Step();
        Assert.Equal(1f, MainWeight(rig), 5);

        rig.ActiveCameraJumpPath();
        Assert.Equal(0f, MainWeight(rig), 5);
        if (rig is CmCameraTransaction cm)
            Assert.Equal(1f, cm.mixingCamera!.GetWeight(1), 5);
        _world.Step();
        Assert.Equal(0f, MainWeight(rig), 5);
    }

    [Theory]
    [InlineData(Variant.Basic)]
    [InlineData(Variant.Mixing)]
    public void TwoBlendsTowardsTheMainFramingBothEndAtOne(Variant variant)
    {
        CameraTransaction rig = Rig(variant);
        rig.InitAtP(Vector3.Zero);
        rig.ActiveCameraMain();
        _world.Step(10);
        // The first blend is still under way after ten frames. Starting a second one towards the
        // same target must neither add up beyond 1 nor stop short of it.
        rig.ActiveCameraMain();
        _world.Step(60);
        Assert.Equal(1f, MainWeight(rig), 4);
    }

    [Fact]
    public void AfterInitAtPTheBasicCameraShowsTheMidpointOfBothPoses()
    {
        CameraTransaction rig = Rig(Variant.Basic);
        rig.InitAtP(new Vector3(3f, 0f, 40f));
        Near.Equal(new Vector3(3f, 0f, 40f), _focus.Position, 1e-5f, "focus");
        Near.Equal(new Vector3(0f, 90f, 0f), _focus.EulerAngles, 1e-3f, "focus angles");
        // The camera itself sits on the main pose right after the call; the half-weight blend only
        // shows once a frame has run.
        Near.Equal(_mainPose.Position, _camera.Transform.Position, 1e-5f, "camera placed on the main pose");

        _world.Step();
        // Between (0, 6, -8) and (10, 2, -4) the midpoint is (5, 4, -6).
        Near.Equal((_mainPose.Position + _jumpPose.Position) / 2f, _camera.Transform.Position, 1e-4f, "midpoint");
        Assert.True(Rotation.Angle(Quaternion.Slerp(_jumpPose.Rotation, _mainPose.Rotation, 0.5f), _camera.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void AfterInitAtPTheMixingCameraBlendsBothChildrenAtHalfWeight()
    {
        var rig = (CmCameraTransaction)Rig(Variant.Mixing);
        VirtualCameraMixer mixer = rig.mixingCamera!;
        // The virtual cameras stay switched off until InitAtP turns them on.
        Assert.All(mixer.ChildCameras, c => Assert.False(c.SceneObject.ActiveSelf));

        _focus.Position = new Vector3(0f, 0f, 30f);
        // Unlike the basic variant, this one leaves the focus where it is, so the point passed
        // here must have no effect on it.
        rig.InitAtP(new Vector3(9f, 9f, 9f));
        Near.Equal(new Vector3(0f, 0f, 30f), _focus.Position, 1e-6f, "the focus stays");
        Assert.Equal((0.5f, 0.5f), (mixer.GetWeight(0), mixer.GetWeight(1)));
        foreach (VirtualCamera child in mixer.ChildCameras)
        {
            Assert.True(child.SceneObject.ActiveSelf);
            // Both children start on the jump pose looking at the focus, whichever pose they are
            // going to follow.
            Near.Equal(_jumpPose.Position, child.Transform.Position, 1e-5f, child.Name);
            Near.Equal(Vector3.Normalize(_focus.Position - _jumpPose.Position), child.Transform.Forward, 1e-4f, child.Name);
        }
        Assert.Same(_mainPose, mixer.ChildCameras[0].Follow);
        Assert.Same(_jumpPose, mixer.ChildCameras[1].Follow);

        // One frame brings each child to the pose it follows, so equal weights put the camera at
        // the midpoint of the two.
        _world.Step();
        Near.Equal((_mainPose.Position + _jumpPose.Position) / 2f, _camera.Transform.Position, 1e-4f, "mixed camera");
        Assert.Same(rig, rig.Reload());
    }

    [Fact]
    public void TheFlyingEffectFillsInTenSecondsAndEmptiesInOne()
    {
        CameraTransaction rig = Rig(Variant.Basic);
        rig.ActiveCameraJumpPath();
        Assert.True(_fly.SceneObject.ActiveSelf);
        Assert.True(_fly.IsPlaying);
        // Filling to 1000 in ten seconds is 100 a second, so 150 frames, or five seconds, give
        // about 500. The range allows for the routine's first step, which runs within the call.
        _world.Step(150);
        Assert.InRange(_fly.MaxParticles, 480, 520);
        // 310 frames in all are past the ten seconds, so the count has stopped at 1000 and the
        // routine has ended.
        _world.Step(160);
        Assert.Equal(1000, _fly.MaxParticles);
        Assert.False(rig.IsFlyingIn);

        rig.ActiveCameraMain();
        _world.Step(15);
        // Emptying takes off about 33 a frame. With the first step made by the call, 16 steps
        // leave about 467.
        Assert.InRange(_fly.MaxParticles, 450, 500);
        _world.Step(20);
        Assert.Equal(0, _fly.MaxParticles);
        // Once empty, the effect is switched off as well.
        Assert.False(_fly.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FlyingInAndOutReplaceEachOther()
    {
        CameraTransaction rig = Rig(Variant.Mixing);
        rig.ActiveCameraJumpPath();
        rig.ActiveCameraMain();
        Assert.False(rig.IsFlyingIn);
        Assert.True(rig.IsFlyingOut);
        // If the fly-in were still running, it would add particles again in one of these frames.
        for (int frame = 0; frame < 5; frame++)
        {
            _world.Step();
            Assert.Equal(0, _fly.MaxParticles);
        }
        Assert.False(_fly.SceneObject.ActiveSelf);
        Assert.False(rig.IsFlyingOut);
    }

    [Fact]
    public void LandingWithTheEffectAlreadyOffEmptiesItAtOnce()
    {
        CameraTransaction rig = Rig(Variant.Basic);
        // Particles are left over while the effect's object is still inactive from the
        // constructor. The checks follow without a frame in between, so the call has to clear them
        // itself instead of starting a routine.
        _fly.MaxParticles = 300;
        rig.ActiveCameraMain();
        Assert.Equal(0, _fly.MaxParticles);
        Assert.False(_fly.SceneObject.ActiveSelf);
        Assert.False(rig.IsFlyingOut);
    }
}
