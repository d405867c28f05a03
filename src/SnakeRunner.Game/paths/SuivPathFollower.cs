using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Trails a <see cref="PathFollower"/> a fixed distance behind it on the same path; when the leader
/// moves on to the next path, it carries on along the old one at the leader's speed until it has
/// passed that path's end too.
/// </summary>
public sealed class SuivPathFollower : Behaviour
{
    private static readonly Quaternion StandUpright = Rotation.Euler(0f, 0f, 90f);

    public PathFollower? pathFollower;
    public float distance;
    public bool smouthRotation;
    public float damppingR = 2f;
    public bool smouthPosition;
    public float damppingP = 1f;
    private Quaternion _angles = Quaternion.Identity;
    private Vector3 _position;
    private Path? _pathV;
    private float _distanceTravelled;

    protected override void Awake()
    {
        if (pathFollower is not null)
            pathFollower.onStartFollower += OnPathCreated;
    }

    protected override void OnDestroy()
    {
        if (pathFollower is not null)
            pathFollower.onStartFollower -= OnPathCreated;
    }

    protected override void LateUpdate()
    {
        if (pathFollower is { start: true, move: true })
            followPath();
    }

    public void followPath()
    {
        if (pathFollower is null || _pathV is null)
            return;
        if (_pathV != pathFollower.pathV)
        {
            _distanceTravelled += pathFollower.speed * Time.DeltaTime;
            float t = follow(_distanceTravelled, smouthPosition, smouthRotation);
            if (t > 1f)
                _pathV = pathFollower.pathV;
        }
        else
        {
            float behindLeader = pathFollower.distanceTravelled - distance;
            if (behindLeader > 0f)
                _distanceTravelled = behindLeader;
            follow(_distanceTravelled, smouthPosition, smouthRotation);
        }
    }

    /// <summary>Places the object at a distance along the trailed path and returns distance ÷ length, not clamped.</summary>
    public float follow(float distanceTravelled, bool smouthP, bool smouthR)
    {
        if (pathFollower is null || _pathV?.path is not { } vertexPath)
            return 0f;
        float t = distanceTravelled / vertexPath.length;
        Vector3 target = vertexPath.GetPointAtTime(t, pathFollower.endOfPathInstruction);
        Quaternion rotation = vertexPath.GetRotation(t, pathFollower.endOfPathInstruction) * StandUpright;
        _angles = smouthR ? Rotation.Slerp(_angles, rotation, damppingR * Time.DeltaTime) : rotation;
        _position = smouthP ? VectorMath.Slerp(_position, target, damppingP * Time.DeltaTime) : target;
        Transform.Rotation = _angles;
        Transform.Position = _position;
        return t;
    }

    private void OnPathCreated()
    {
        if (pathFollower is null)
            return;
        Log.Info("On Path Created");
        _pathV = pathFollower.pathV;
        _distanceTravelled = MathF.Max(pathFollower.distanceTravelled - distance, 0f);
        follow(_distanceTravelled, false, false);
    }
}
