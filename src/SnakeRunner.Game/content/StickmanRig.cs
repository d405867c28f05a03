using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The joints of a stickman figure, so the pose samplers reach them without a search. Limbs hang
/// from their pivots along local -y; a pose aims them.
/// </summary>
public sealed class StickmanRig : Component
{
    public const float HipHeight = 0.55f;
    public const float LegLength = 0.55f;
    public const float ArmLength = 0.45f;
    public const float TorsoLength = 0.45f;
    public const float HeadRadius = 0.15f;

    // Shoulders and hips sit inside the torso's surface and the head sinks a little into its top,
    // so however a pose turns a limb, it stays joined to the body.
    public static readonly Vector3 ShoulderLeft = new(-0.14f, 0.39f, 0f);
    public static readonly Vector3 ShoulderRight = new(0.14f, 0.39f, 0f);
    public static readonly Vector3 HipLeft = new(-0.06f, 0.02f, 0f);
    public static readonly Vector3 HipRight = new(0.06f, 0.02f, 0f);
    public static readonly Vector3 HeadCenter = new(0f, TorsoLength + HeadRadius - 0.03f, 0f);

    public Transform figure = null!;
    public Transform body = null!;
    public Transform head = null!;
    public Transform armLeft = null!;
    public Transform armRight = null!;
    public Transform legLeft = null!;
    public Transform legRight = null!;

    /// <summary>Aims a limb that hangs along -y in the given direction (in its parent's space).</summary>
    public static void Aim(Transform limb, Vector3 direction)
    {
        // The shortest turn from -y to d is the quaternion (-d.z, 0, d.x, |d| - d.y) normalised: one
        // square root instead of three, for the four limbs of every member every frame.
        float length = direction.Length();
        float w = length - direction.Y;
        if (w <= 1e-6f * length || !float.IsFinite(w))
        {
            // Straight up (a half turn about any level axis) and the degenerate cases.
            limb.LocalRotation = Rotation.FromToRotation(-Vector3.UnitY, direction);
            return;
        }
        limb.LocalRotation = new Quaternion(-direction.Z, 0f, direction.X, w);
    }

    /// <summary>Puts the body at hip height plus a lift, turned by a lean and a yaw.</summary>
    public void Body(float lift, float leanDegrees, float yawDegrees, float sway = 0f) =>
        Body(lift, Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * Mathf.Deg2Rad), yawDegrees, sway);

    /// <summary>The same with the lean given as a turn about x, for poses whose lean never changes.</summary>
    public void Body(float lift, Quaternion lean, float yawDegrees, float sway = 0f)
    {
        body.LocalPosition = new Vector3(sway, HipHeight + lift, 0f);
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad) * lean;
    }
}
