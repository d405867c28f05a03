using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Moves its object along the current path at a set speed, optionally bouncing in arcs, and tells
/// its owner when the end of the path is near and when it has been passed.
/// </summary>
public sealed class PathFollower : UsePath
{
    /// <summary>Units of path left at which <see cref="onCloseToEnd"/> starts to fire.</summary>
    private const float CloseToEndDistance = 18f;

    private static readonly Quaternion StandUpright = Rotation.Euler(0f, 0f, 90f);

    /// <summary>Raised on every update in which the time along the path exceeds 1.</summary>
    public event Action? endOfPath;

    /// <summary>Raised on every update in which less than 18 units of path remain.</summary>
    public event Action? onCloseToEnd;

    /// <summary>Raised once, when following begins.</summary>
    public event Action? onStartFollower;

    public float speed = 5f;
    public float distanceTravelled;
    public float ySet;
    public float xSet;
    public bool move;
    public bool modePingPong;
    public float pingPongHeight = 1f;
    public float pingPongFrequence = 1f;
    public bool smouthRotation;
    public float dampping;
    public Quaternion angles = Quaternion.Identity;
    private bool _start;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;

    public bool start
    {
        get => _start;
        set => _start = value;
    }

    public void Move(bool move) => this.move = move;

    protected override void Start() => StartFollowing();

    protected override void Update()
    {
        if (move)
            followPath();
    }

    /// <summary>
    /// Finds the path and begins following it, at once for a path that exists or when a generated
    /// path is built. Owners call it again to restart a follower after clearing <see cref="start"/>.
    /// </summary>
    public void StartFollowing()
    {
        pathV ??= Runtime.FindObjectOfType<PathCreator>();
        if (pathV is null)
            return;
        if (pathV is PathVertex generated)
        {
            generated.pathUpdated -= OnPathCreated;
            generated.pathUpdated += OnPathCreated;
            return;
        }
        OnPathCreated();
    }

    /// <summary>Puts <see cref="distanceTravelled"/> back in step with the current path, where the object now is.</summary>
    public void OnPathChanged()
    {
        if (pathV?.path is { } vertexPath)
            distanceTravelled = vertexPath.GetClosestDistanceAlongPath(Transform.Position);
    }

    /// <summary>Advances one frame along the path.</summary>
    public void followPath()
    {
        if (!_start)
            return;
        distanceTravelled += speed * Time.DeltaTime;
        float t = follow(distanceTravelled, smouthRotation);
        if (pathV?.path is { } vertexPath && vertexPath.length - distanceTravelled < CloseToEndDistance)
            onCloseToEnd?.Invoke();
        if (t > 1f)
            endOfPath?.Invoke();
    }

    /// <summary>Moves on by <paramref name="distance"/> along the path at once, as part of a frame's run.</summary>
    public void RunOn(float distance)
    {
        if (!_start || distance <= 0f)
            return;
        distanceTravelled += distance;
        follow(distanceTravelled, smouthRotation);
    }

    /// <summary>Places the object at a distance along the path and returns distance ÷ length, not clamped.</summary>
    public float follow(float distanceTravelled, bool smouth)
    {
        if (pathV?.path is not { } vertexPath)
            return 0f;
        float t;
        Vector3 position;
        if (modePingPong)
        {
            position = vertexPath.GetPointAtDistanceModePingPong(distanceTravelled, pingPongHeight, pingPongFrequence, out t, endOfPathInstruction);
        }
        else
        {
            t = distanceTravelled / vertexPath.length;
            position = vertexPath.GetPointAtTime(t, endOfPathInstruction);
        }
        Transform.Position = position;

        Quaternion target = vertexPath.GetRotation(distanceTravelled / vertexPath.length, endOfPathInstruction) * StandUpright;
        angles = smouth ? Rotation.Slerp(angles, target, dampping * Time.DeltaTime) : target;
        Transform.Rotation = angles;

        Transform.Position = Transform.Position + Transform.Right * xSet + Transform.Up * ySet;
        return t;
    }

    private void OnPathCreated()
    {
        if (_start || pathV is null)
            return;
        follow(distanceTravelled, false);
        _start = true;
        pathV.pathUpdated -= OnPathCreated;
        pathV.pathUpdated -= OnPathChanged;
        pathV.pathUpdated += OnPathChanged;
        onStartFollower?.Invoke();
    }
}
