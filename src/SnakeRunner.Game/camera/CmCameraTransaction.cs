/*
 * Blends between the running and jump framings by sharing a total weight of 1 between the mixer's
 * two child cameras. Awake supplies a missing output and deactivates the children; InitAtP gives
 * them their targets, activates them and resets the weights. The two Active methods start the
 * inherited Blend routine, which reads and writes the weights through the delegates built in the
 * constructor.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Cameras;

/// <summary>
/// Drives a mixing camera with two child virtual cameras, child 0 framing the main pose and child 1
/// the jump pose, by moving their weights.
/// </summary>
[DesignerOnly]
public sealed class CmCameraTransaction : CameraTransaction
{
    private readonly Func<float> _readWeight;
    private readonly Action<float> _writeWeight;

    public VirtualCameraMixer? mixingCamera;

    public CmCameraTransaction()
    {
        // Child 0's weight alone stands for the blend; Blend is started only after HasTwoChildren
        // has ruled out a null mixer.
        _readWeight = () => mixingCamera!.GetWeight(0);
        _writeWeight = w =>
        {
            mixingCamera!.SetWeight(0, w);
            // Child 1 takes the remainder: writing 0.25 leaves it at 0.75.
            mixingCamera.SetWeight(1, 1f - w);
        };
    }

    protected override void Awake()
    {
        if (!HasTwoChildren())
            return;
        if (mixingCamera!.Output is null && cameraTransaction is not null)
            mixingCamera.Output = cameraTransaction.Transform;
        foreach (VirtualCamera child in mixingCamera.ChildCameras)
            child.SceneObject.SetActive(false);
    }

    public override void ActiveCameraMain()
    {
        // The particle fade runs even if the mixer check below fails.
        base.ActiveCameraMain();
        if (HasTwoChildren())
            StartRoutine(Blend(_readWeight, _writeWeight, 1f, durationMain));
    }

    public override void ActiveCameraJumpPath()
    {
        base.ActiveCameraJumpPath();
        // Starting from the 0.5 set by InitAtP, child 0 is at 0.25 halfway through durationJump.
        if (HasTwoChildren())
            StartRoutine(Blend(_readWeight, _writeWeight, 0f, durationJump));
    }

    /// <summary>Both children start from the jump pose looking at the focus, at half weight each; the focus itself is not moved.</summary>
    public override void InitAtP(Vector3 position)
    {
        if (!HasTwoChildren() || cameraF is null || mainPTransform is null || jumpPTransform is null)
        {
            Log.Warning($"CmCameraTransaction on '{Name}' needs a mixing camera with two children, a focus and both poses.");
            return;
        }
        VirtualCamera main = mixingCamera!.ChildCameras[0], jump = mixingCamera.ChildCameras[1];
        (main.LookAt, main.Follow) = (cameraF, mainPTransform);
        (jump.LookAt, jump.Follow) = (cameraF, jumpPTransform);
        Quaternion towardsFocus = Rotation.LookRotation(cameraF.Position - jumpPTransform.Position, Vector3.UnitY);
        foreach (VirtualCamera child in mixingCamera.ChildCameras)
        {
            child.Transform.Position = Vector3.Zero;
            child.SceneObject.SetActive(true);
            child.ForceCameraPosition(jumpPTransform.Position, towardsFocus);
        }
        mixingCamera.SetWeight(0, 0.5f);
        mixingCamera.SetWeight(1, 0.5f);
    }

    public override CameraTransaction Reload() => this;

    /// <summary>
    /// A null mixer fails the pattern too, so callers may use mixingCamera after true; each failed
    /// call logs again.
    /// </summary>
    private bool HasTwoChildren()
    {
        if (mixingCamera is { ChildCameras.Count: 2 })
            return true;
        Log.Warning($"CmCameraTransaction on '{Name}' needs a mixing camera with exactly two child cameras.");
        return false;
    }
}
