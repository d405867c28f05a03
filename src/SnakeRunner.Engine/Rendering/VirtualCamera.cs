using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A camera pose that a <see cref="VirtualCameraMixer"/> blends: it sits on the transform it follows
/// (plus an offset) and looks at another one. With a damping time it eases towards the followed
/// position instead of jumping there.
/// </summary>
[DesignerOnly]
public sealed class VirtualCamera : Component
{
    /// <summary>The transform whose position the camera takes; none keeps its own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform the camera looks at; none takes the followed transform's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World offset added to the followed position.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Seconds to close most of the gap to the followed position; 0 snaps.</summary>
    public float Damping { get; set; }

    /// <summary>Moves the camera to its pose for this frame.</summary>
    public void UpdatePose(float deltaTime)
    {
        Vector3 position = Transform.Position;
        if (Follow is not null)
        {
            Vector3 target = Follow.Position + FollowOffset;
            position = Damping > 0f ? Vector3.Lerp(position, target, 1f - MathF.Exp(-deltaTime / Damping)) : target;
        }
        Quaternion rotation = Transform.Rotation;
        if (LookAt is not null)
            rotation = Rotation.LookRotation(LookAt.Position - position, Vector3.UnitY);
        else if (Follow is not null)
            rotation = Follow.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Puts the camera at a pose at once, as the start of its next easing.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);
}
