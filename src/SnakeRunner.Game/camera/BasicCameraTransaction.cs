using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Cameras;

/// <summary>Moves the real camera itself, every frame, to a weighted mix of the main pose and the jump pose.</summary>
public sealed class BasicCameraTransaction : CameraTransaction
{
    private readonly Func<float> _readWeight;
    private readonly Action<float> _writeWeight;

    public Transform? cameraMain;
    public Transform? cameraJumpPath;

    /// <summary>1 shows the main framing, 0 the jump framing.</summary>
    public float weigh;

    public BasicCameraTransaction()
    {
        _readWeight = () => weigh;
        _writeWeight = w => weigh = w;
    }

    public override void ActiveCameraMain()
    {
        base.ActiveCameraMain();
        StartRoutine(Blend(_readWeight, _writeWeight, 1f, durationMain));
    }

    public override void ActiveCameraJumpPath()
    {
        base.ActiveCameraJumpPath();
        StartRoutine(Blend(_readWeight, _writeWeight, 0f, durationJump));
    }

    public override void InitAtP(Vector3 position)
    {
        base.InitAtP(position);
        weigh = 0.5f;
    }

    /// <summary>After the routines, so the camera shows this frame's weight.</summary>
    protected override void LateUpdate()
    {
        if (cameraTransaction is null || cameraMain is null || cameraJumpPath is null)
            return;
        cameraTransaction.Transform.SetPositionAndRotation(
            VectorMath.Lerp(cameraJumpPath.Position, cameraMain.Position, weigh),
            Rotation.Slerp(cameraJumpPath.Rotation, cameraMain.Rotation, weigh));
    }
}
