using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The two framings of the game camera, relative to the camera's path follower: close behind and
/// above the crowd on the road, higher and further back during flights so the landing comes into view.
/// </summary>
public static class CameraPoses
{
    public const string MainPose = "MainPose";
    public const string JumpPose = "JumpPose";

    public static readonly Vector3 MainPosition = new(0f, 9f, -9f);
    public static readonly Vector3 MainLookAt = new(0f, 0f, 5f);
    public static readonly Vector3 JumpPosition = new(0f, 15f, -17f);
    public static readonly Vector3 JumpLookAt = new(0f, 0f, 10f);

    public static Quaternion MainRotation => Rotation.LookRotation(MainLookAt - MainPosition);

    public static Quaternion JumpRotation => Rotation.LookRotation(JumpLookAt - JumpPosition);

    /// <summary>Adds the two pose transforms under the camera's follower; the camera transition blends between them.</summary>
    public static (Transform Main, Transform Jump) Attach(Transform follower)
    {
        SceneObject main = follower.SceneObject.CreateChild(MainPose);
        main.Transform.SetLocalPositionAndRotation(MainPosition, MainRotation);
        SceneObject jump = follower.SceneObject.CreateChild(JumpPose);
        jump.Transform.SetLocalPositionAndRotation(JumpPosition, JumpRotation);
        return (main.Transform, jump.Transform);
    }
}
