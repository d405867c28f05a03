using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Lays out a level's roads and runs the player along them: one generator per designer entry, built
/// over three frames so that each path starts where the previous one ends, then the extras, the
/// level start and the end platform. During play it hands the followers from path to path, switches
/// camera, animation, spacing and steering by kind of path, reports progress and declares the win.
/// </summary>
public partial class PathsVertexManager : Behaviour
{
    /// <summary>The trailing follower widens its gap this long after the last path is entered.</summary>
    private const float EndGapDelay = 1f;

    private readonly WaitForSeconds _endGapWait = new(EndGapDelay);

    // Handlers made once: a method group turned into a delegate allocates on every subscription.
    private Action? _arrivalPoseHandler;
    private Action? _playerChangePathHandler;

    private const string ConfettiPath = "EndPlatform/Particles_Confettis";

    public CrowdRealSnake? crowdRealSnake;

    /// <summary>The crowd's steering, whose side limit each path sets (doubled on the final flight).</summary>
    public LateralMovement? lateral;
    public float pathWidht = 5f;
    public PathFollower? pathFollowerPlayer;
    public PathFollower? cameraPathFollower;
    public PathsVertexFollowed[] listPaths = Array.Empty<PathsVertexFollowed>();
    public PathNoiseSettings pathNoiseSettings = new();
    public Vector3 StartPoint;
    public PathExtraManager? pathExtraManager;
    public float startDistanceTravelled;
    public float padding;
    public float paddingStart;
    public float paddingIntermediateStart;
    public float paddingIntermediateEnd;
    public float paddingEnd;
    public float densiteDObstacleX;
    public ModeSeriaExtra modeSeriaDObstacleX = ModeSeriaExtra.statics;
    public float densiteDObstacleX3;
    public ModeSeriaExtra modeSeriaDObstacleX3 = ModeSeriaExtra.statics;
    public float densiteDoubleCherry;
    public ModeSeriaExtra modeSeriaDoubleCherry = ModeSeriaExtra.statics;
    public float densiteDiamond;
    public float densiteDiamondJump;
    public ModeSeriaExtra modeSeriaDiamond = ModeSeriaExtra.statics;
    public CameraTransaction? cmCameraTransaction;
    public float pingPongHeight = 1f;
    public float pingPongFrequence = 1f;
    public float socialDistanceOnRunner = 1f;
    public float socialDistanceOnflight = 2f;
    protected int _playerPathIndex;
    public Prefab? _generatorPathReloadNoise;
    public Prefab? _generatorPathCurveNoise;
    public Prefab? _generatorEndPlatform;
    public SceneObject? _endPlatform;
    internal float _totalPathLenght;
    internal float _pathDepasser;
    internal int _maxMultipleScore;
    internal int _maxObstacle;
    internal int _maxBonus;
    public SuivPathFollower? suivPathFollower;
    public float distancePathFollowerNormal = 1f;
    public float distancePathFollowerEnd = 5f;
    private Routine? _buildRoutine;
    private Routine? _endGapRoutine;

    /// <summary>Raised once per layout, when every path and its extras exist.</summary>
    public event Action? onEndPathsCreated;

    public SceneObject? endPlatform => _endPlatform;

    /// <summary>A copy of the player's current entry; a level without entries counts as one runner path.</summary>
    public PathsVertexFollowed playerPathsVertexFollowed =>
        _playerPathIndex >= 0 && _playerPathIndex < listPaths.Length ? listPaths[_playerPathIndex] : default;

    /// <summary>Destroys the level's paths and lays out a fresh level, for a replay or the next level.</summary>
    public void Relead()
    {
        foreach (RagdollForce body in Runtime.FindObjectsOfType<RagdollForce>())
            Destroy(body.SceneObject);
        foreach (PathVertex holder in GetComponentsInChildren<PathVertex>(includeInactive: true))
            Destroy(holder.SceneObject);
        if (pathFollowerPlayer is not null)
            pathFollowerPlayer.endOfPath -= PlayerChangePathHandler;
        crowdRealSnake?.IsStart(false);
        if (cmCameraTransaction is not null)
        {
            CameraTransaction reloaded = cmCameraTransaction.Reload();
            if (reloaded != cmCameraTransaction)
                Destroy(cmCameraTransaction.SceneObject);
            cmCameraTransaction = reloaded;
        }
        StopRoutine(_buildRoutine);
        StopRoutine(_endGapRoutine);
        if (!Create())
            return;
        pathFollowerPlayer?.StartFollowing();
        cameraPathFollower?.StartFollowing();
        crowdRealSnake!.ResetStickman();
        GameManager.Of(Runtime)?.GameUi?.uiPlay?.slideToPlay?.SetActive(true);
    }

    protected override void Awake() => Create();

    protected override void Update()
    {
        if (_totalPathLenght > 0f && pathFollowerPlayer is not null && GameManager.Of(Runtime)?.GameUi is { } ui)
            ui.progressionLevel = (_pathDepasser + pathFollowerPlayer.distanceTravelled) / _totalPathLenght;
    }

    /// <summary>Clones the generators, starts the build and puts both followers at the start of the first path.</summary>
    private bool Create()
    {
        if (crowdRealSnake is null || listPaths.Length == 0)
        {
            Log.Error($"PathsVertexManager on '{Name}' needs a crowd and at least one path; no level is laid out.");
            return false;
        }
        pathFollowerPlayer = crowdRealSnake.pathFollower;
        cameraPathFollower = crowdRealSnake.pathFollowerCamera;
        _totalPathLenght = _pathDepasser = 0f;
        _maxMultipleScore = _maxObstacle = _maxBonus = 0;
        for (int i = 0; i < listPaths.Length; i++)
        {
            if (CloneGenerator(listPaths[i].pathType, listPaths[i].lenght) is not { } holder)
                return false;
            listPaths[i].pathVertex = holder;
        }
        _buildRoutine = StartRoutine(Build());

        if (pingPongFrequence > 0f)
        {
            // The player starts where a bounce arc touches the road.
            float f = MathF.PI / pingPongFrequence;
            startDistanceTravelled = f * Mathf.Round(startDistanceTravelled / f);
        }
        _playerPathIndex = 0;
        PathsVertexFollowed first = listPaths[0];
        foreach (PathFollower follower in new[] { pathFollowerPlayer, cameraPathFollower })
        {
            follower.distanceTravelled = startDistanceTravelled;
            follower.pathV = first.pathVertex;
            follower.speed = first.speed;
        }
        pathFollowerPlayer.pingPongHeight = pingPongHeight;
        pathFollowerPlayer.pingPongFrequence = pingPongFrequence;
        pathFollowerPlayer.endOfPath -= PlayerChangePathHandler;
        pathFollowerPlayer.endOfPath += PlayerChangePathHandler;
        if (first.pathType == PathType.runner)
        {
            cmCameraTransaction?.ActiveCameraMain();
            crowdRealSnake.socialDistance = socialDistanceOnRunner;
        }
        else
        {
            cmCameraTransaction?.ActiveCameraJumpPath();
            pathFollowerPlayer.modePingPong = false;
            crowdRealSnake.socialDistance = socialDistanceOnflight;
        }
        pathFollowerPlayer.onCloseToEnd -= ArrivalPoseHandler;
        if (suivPathFollower is not null)
            suivPathFollower.distance = distancePathFollowerNormal;
        return true;
    }

    private PathVertex? CloneGenerator(PathType type, float length)
    {
        Prefab? template = type == PathType.runner ? _generatorPathReloadNoise : _generatorPathCurveNoise;
        if (template is null)
        {
            Log.Error($"PathsVertexManager on '{Name}' has no generator template for {type} paths; no level is laid out.");
            return null;
        }
        SceneObject clone = Instantiate(template, Transform);
        PathVertex? holder = clone.GetComponentInChildren<PathVertex>(includeInactive: true);
        if (holder is null)
        {
            Log.Error($"PathsVertexManager on '{Name}': template '{template.Name}' holds no path; no level is laid out.");
            Destroy(clone);
            return null;
        }
        if (holder is PathNoise noise)
        {
            noise.pathTargetLenght = length;
            noise.noiseSetting = type switch
            {
                PathType.finalFlight => pathNoiseSettings.finalFlight,
                PathType.flight => pathNoiseSettings.flight,
                _ => pathNoiseSettings.runner,
            };
        }
        return holder;
    }

    /// <summary>
    /// Frame 0 configures the holders, frame 1 builds and chains the paths, frame 2 lays the extras,
    /// starts the level and places the end platform and the camera.
    /// </summary>
    private IEnumerator Build()
    {
        foreach (PathsVertexFollowed entry in listPaths)
        {
            entry.pathVertex!.createOnStart = false;
            entry.pathVertex.pathWidht = pathWidht;
        }
        yield return null;

        BuildPaths();
        yield return null;

        crowdRealSnake!.Init();
        InitExtraOnPath();
        GameManager.Of(Runtime)?.StarLevel(_maxObstacle, _maxBonus);
        onEndPathsCreated?.Invoke();
        InstanteFinalPathObj();
        cmCameraTransaction?.InitAtP(StartPoint);
        if (lateral is { } steering)
            steering.sideLimit = steering.sideLimitConstant;
    }

    /// <summary>Builds every path in order, each one started at the previous end and turned to its heading.</summary>
    private void BuildPaths()
    {
        float minY = 0f;
        PathVertex first = listPaths[0].pathVertex!;
        first.Transform.Position = StartPoint;
        first.PathCreated(ref minY);
        for (int i = 1; i < listPaths.Length; i++)
        {
            PathVertex holder = listPaths[i].pathVertex!;
            PathVertex previous = listPaths[i - 1].pathVertex!;
            if (holder != previous && previous.path is { } before)
            {
                holder.Transform.Position = before.GetPointAtTime(1f, EndOfPathInstruction.Stop);
                float yaw = Rotation.ToEuler(before.GetRotation(1f, EndOfPathInstruction.Stop)).Y;
                // The generators walk along local +x; a quarter turn less puts that onto the previous heading.
                holder.Transform.Rotation = Rotation.Euler(0f, yaw - 90f, 0f);
            }
            holder.PathCreated(ref minY);
        }
        foreach (PathsVertexFollowed entry in listPaths)
        {
            if (entry.pathType == PathType.finalFlight)
                continue;
            if (entry.pathVertex!.path is { } built)
                _totalPathLenght += built.length;
            else
                Log.Warning($"PathsVertexManager on '{Name}': path '{entry.pathVertex.Name}' was not built.");
        }
    }

    /// <summary>The player passed the end of its path: on to the next one, or the win after the last.</summary>
    private void PlayerChangePath()
    {
        CrowdRealSnake crowd = crowdRealSnake!;
        int next = _playerPathIndex + 1;
        if (next >= listPaths.Length)
        {
            crowd.IsStart(false);
            GameManager.Of(Runtime)?.Win(_maxMultipleScore);
            PlayConfetti();
            cmCameraTransaction?.ActiveCameraMain();
            return;
        }
        _pathDepasser += listPaths[_playerPathIndex].pathVertex?.path?.length ?? 0f;
        PathsVertexFollowed entry = listPaths[next];
        crowd.PathChanged(entry.pathVertex!, entry.speed);
        _playerPathIndex = next;
        if (entry.pathType == PathType.runner)
        {
            crowd.ChangeAnimation(AnimationNames.Land, false, true, true);
            cmCameraTransaction?.ActiveCameraMain();
            crowd.socialDistance = socialDistanceOnRunner;
        }
        else
        {
            crowd.ChangeAnimation(AnimationNames.Jump, false, true, true);
            cmCameraTransaction?.ActiveCameraJumpPath();
            pathFollowerPlayer!.modePingPong = false;
            crowd.socialDistance = socialDistanceOnflight;
        }
        if (next == listPaths.Length - 1)
        {
            StopRoutine(_endGapRoutine);
            _endGapRoutine = StartRoutine(WidenEndGap());
            pathFollowerPlayer!.onCloseToEnd -= ArrivalPoseHandler;
            pathFollowerPlayer.onCloseToEnd += ArrivalPoseHandler;
        }
        if (lateral is { } steering)
            steering.sideLimit = entry.pathType == PathType.finalFlight ? 2f * steering.sideLimitConstant : steering.sideLimitConstant;
    }

    private IEnumerator WidenEndGap()
    {
        yield return _endGapWait;
        if (suivPathFollower is not null)
            suivPathFollower.distance = distancePathFollowerEnd;
    }

    private Action ArrivalPoseHandler => _arrivalPoseHandler ??= ArrivalPose;

    private Action PlayerChangePathHandler => _playerChangePathHandler ??= PlayerChangePath;

    private void ArrivalPose()
    {
        crowdRealSnake?.ArrivalPose();
        pathFollowerPlayer!.onCloseToEnd -= ArrivalPoseHandler;
    }

    private void PlayConfetti()
    {
        if (_endPlatform?.Transform.Find(ConfettiPath)?.SceneObject.GetComponent<ParticleEffect>() is { } confetti)
            confetti.Play();
        else
            Log.Warning($"PathsVertexManager on '{Name}': the end platform has no '{ConfettiPath}' effect.");
    }
}
