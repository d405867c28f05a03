using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game;

/// <summary>
/// Pulls the running framing back as the crowd grows, so a long snake stays in view: the main pose
/// moves out along its own line of sight, a little for every member past the first, up to a bound
/// that keeps the lane ahead large enough to read, and eases there rather than jumping.
/// </summary>
public sealed class CrowdFraming : Behaviour
{
    public CrowdRealSnake? crowd;

    /// <summary>The running framing's pose, under the camera's follower.</summary>
    public Transform? mainPose;

    /// <summary>How much further out the pose moves for each member past the first, as a share of its distance.</summary>
    public float pullPerMember = 0.02f;

    /// <summary>The furthest the pose moves out, as a share of its distance.</summary>
    public float maxPull = 0.4f;

    /// <summary>How quickly the pull follows the crowd: the share of the gap closed is 1 − e^(−rate × seconds).</summary>
    public float rate = 1.5f;

    private Vector3 _near;
    private bool _measured;

    /// <summary>The share of its distance the pose is pulled out by now.</summary>
    public float Pull { get; private set; }

    /// <summary>The pull a crowd of <paramref name="members"/> asks for.</summary>
    public float PullFor(int members) => Math.Clamp(pullPerMember * (members - 1), 0f, maxPull);

    protected override void LateUpdate()
    {
        // An ended level keeps the view where the run ended, under its panel.
        if (mainPose is null || crowd is null || GameManager.Of(Runtime) is { LevelEnded: true })
            return;
        if (!_measured)
        {
            _near = mainPose.LocalPosition;
            _measured = true;
        }
        float target = PullFor(crowd.crowdMembers.Count);
        Pull += (target - Pull) * (1f - MathF.Exp(-rate * Time.DeltaTime));
        mainPose.LocalPosition = _near * (1f + Pull);
    }
}
