using System.Collections;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// The level's rules, in one place: what each kind of path means for the camera, the crowd's spacing
/// and animation and the steering band, when the level starts, and how it is won. The path manager
/// lays the level out and says what happens; this component decides what follows.
/// </summary>
public sealed class LevelFlow : Behaviour
{
    /// <summary>The trailing follower widens its gap this long after the last path is entered.</summary>
    private const float EndGapDelay = 1f;

    private const string ConfettiPath = "EndPlatform/Particles_Confettis";

    private readonly WaitForSeconds _endGapWait = new(EndGapDelay);

    // Handlers made once: a method group turned into a delegate allocates on every subscription.
    private Action? _arrivalPoseHandler;
    private Action<int>? _pathEnteredHandler;
    private Action? _pathsBuiltHandler;
    private Action? _levelLaidOutHandler;
    private Action? _lastPathDoneHandler;
    private Action<WallObstacle>? _usedUpHandler;
    private Action? _lostHandler;
    private Action<ExtraCounter>? _countedHandler;
    private Action<int>? _scoredHandler;
    private CrowdRealSnake? _crowdListened;

    public PathsVertexManager? manager;
    public CrowdRealSnake? crowd;
    public GameManager? game;

    /// <summary>The crowd's steering, whose band each path sets (doubled on the final flight).</summary>
    public LateralMovement? lateral;
    public CameraTransaction? cmCameraTransaction;
    public SuivPathFollower? suivPathFollower;
    private Routine? _endGapRoutine;
    private PathsVertexManager? _listened;

    /// <summary>Destroys the level and lays out a fresh one, for a replay or the next level.</summary>
    public void Relead()
    {
        foreach (RagdollForce body in Runtime.FindObjectsOfType<RagdollForce>())
            Destroy(body.SceneObject);
        crowd?.IsStart(false);
        if (cmCameraTransaction is not null)
        {
            CameraTransaction reloaded = cmCameraTransaction.Reload();
            if (reloaded != cmCameraTransaction)
                Destroy(cmCameraTransaction.SceneObject);
            cmCameraTransaction = reloaded;
        }
        StopRoutine(_endGapRoutine);
        if (manager is null || crowd is null)
            return;
        Measure(manager, crowd);
        if (!manager.Relead())
            return;
        crowd.ResetStickman();
        game?.gameUi?.uiPlay?.slideToPlay?.SetActive(true);
    }

    /// <summary>
    /// How many times the diamonds count at the end. The final flight's rows of walls are numbered
    /// ×2, ×4, ×6...: a crowd that passes every row wins the last row's number, one used up on a row
    /// wins the number of the row before it, and one used up on the first row or before the flight
    /// wins ×1, so a level always pays out what was collected.
    /// </summary>
    public static int Multiplier(int rowsOnFinalFlight) => 2 * rowsOnFinalFlight;

    /// <inheritdoc cref="Multiplier(int)"/>
    public static int MultiplierUsedUpAt(WallObstacleX3? row) => row is { MultupleScore: > 2 } ? row.MultupleScore - 2 : 1;

    /// <summary>The crowd was used up on a wall: the level is won with what was collected, ended on the finale or on the road before it.</summary>
    private void UsedUpOn(WallObstacle wall)
    {
        WallObstacleX3? row = wall.GetComponentInParent<WallObstacleX3>(true);
        game?.Win(MultiplierUsedUpAt(row), row is null ? LevelEnd.RunnerWall : LevelEnd.Finale, wall.drawnNumber);
    }

    /// <summary>The next layout plays the controller's level, its walls numbered for the crowd the level starts with.</summary>
    private void Measure(PathsVertexManager m, CrowdRealSnake c)
    {
        if (game is not null)
            m.level = game.Level;
        m.startCrowd = c.startStickmanCount;
    }

    protected override void Awake()
    {
        if (crowd is null)
        {
            Log.Error($"LevelFlow on '{Name}' needs a crowd; the level has no rules.");
            return;
        }
        _crowdListened = crowd;
        crowd.levelState = game;
        crowd.pathsVertexManager = manager;
        crowd.usedUpOnWall += _usedUpHandler ??= UsedUpOn;
        crowd.lost += _lostHandler ??= Lost;
        crowd.counted += _countedHandler ??= Counted;
        crowd.scored += _scoredHandler ??= Scored;
        // A crowd on a road of its own, with no laid-out level, still wins when it is used up on a wall.
        if (manager is null)
            return;
        Measure(manager, crowd);
        _listened = manager;
        manager.pathEntered += _pathEnteredHandler ??= PathEntered;
        manager.pathsBuilt += _pathsBuiltHandler ??= PathsBuilt;
        manager.levelLaidOut += _levelLaidOutHandler ??= LevelLaidOut;
        manager.lastPathDone += _lastPathDoneHandler ??= LastPathDone;
    }

    protected override void Update()
    {
        if (manager?.Progress is { } progress && game?.gameUi is { } ui)
            ui.progressionLevel = progress;
    }

    protected override void OnDestroy()
    {
        if (_crowdListened is { } c)
        {
            c.usedUpOnWall -= _usedUpHandler;
            c.lost -= _lostHandler;
            c.counted -= _countedHandler;
            c.scored -= _scoredHandler;
        }
        if (_listened is not { } m)
            return;
        m.pathEntered -= _pathEnteredHandler;
        m.pathsBuilt -= _pathsBuiltHandler;
        m.levelLaidOut -= _levelLaidOutHandler;
        m.lastPathDone -= _lastPathDoneHandler;
    }

    private void PathsBuilt() => crowd!.Init();

    /// <summary>The crowd fell apart on a block, or lost its last member otherwise: the level is lost.</summary>
    private void Lost() => game?.Lose();

    /// <summary>A taken extra counts towards the level start's obstacle or bonus total.</summary>
    private void Counted(ExtraCounter counter)
    {
        if (counter == ExtraCounter.Obstacles)
            game?.CountObstacle();
        else if (counter == ExtraCounter.Bonus)
            game?.CountBonus();
    }

    /// <summary>Diamonds taken add to the level's score.</summary>
    private void Scored(int amount)
    {
        if (game is not null)
            game.Score = Saturating.Add(game.Score, amount);
    }

    private void LevelLaidOut()
    {
        game?.StarLevel(manager!._maxObstacle, manager._maxBonus);
        cmCameraTransaction?.InitAtP(manager!.design.StartPoint);
        if (lateral is { } steering)
            steering.sideLimit = steering.sideLimitConstant;
    }

    /// <summary>A path entered: the first of a layout sets the scene up, each later one switches to its kind.</summary>
    private void PathEntered(int index)
    {
        CrowdRealSnake c = crowd!;
        PathsVertexManager m = manager!;
        PathsVertexFollowed entry = m.listPaths[index];
        PathFollower player = m.pathFollowerPlayer!;
        bool runner = entry.pathType == PathType.runner;
        if (index == 0)
        {
            SwitchTo(entry.pathType, c, player);
            player.onCloseToEnd -= ArrivalPoseHandler;
            if (suivPathFollower is not null)
                suivPathFollower.distance = m.design.distancePathFollowerNormal;
            return;
        }
        c.PathChanged(entry.pathVertex!, entry.speed);
        c.ChangeAnimation(runner ? AnimationNames.Land : AnimationNames.Jump, false, true, true);
        SwitchTo(entry.pathType, c, player);
        if (m.OnLastPath)
        {
            StopRoutine(_endGapRoutine);
            _endGapRoutine = StartRoutine(WidenEndGap());
            player.onCloseToEnd -= ArrivalPoseHandler;
            player.onCloseToEnd += ArrivalPoseHandler;
        }
        if (lateral is { } steering)
            steering.sideLimit = entry.pathType == PathType.finalFlight ? 2f * steering.sideLimitConstant : steering.sideLimitConstant;
    }

    /// <summary>Runner roads have the main camera, bouncing and close spacing; flights the jump camera, a steady line and wider spacing.</summary>
    private void SwitchTo(PathType type, CrowdRealSnake c, PathFollower player)
    {
        if (type == PathType.runner)
        {
            cmCameraTransaction?.ActiveCameraMain();
            c.socialDistance = manager!.design.socialDistanceOnRunner;
        }
        else
        {
            cmCameraTransaction?.ActiveCameraJumpPath();
            player.modePingPong = false;
            c.socialDistance = manager!.design.socialDistanceOnflight;
        }
    }

    /// <summary>The last path is done: the crowd stops on the platform and the level is won with every row of the finale passed.</summary>
    private void LastPathDone()
    {
        crowd!.IsStart(false);
        game?.Win(Multiplier(manager!._rowsOnFinalFlight), LevelEnd.Platform);
        PlayConfetti();
        cmCameraTransaction?.ActiveCameraMain();
    }

    private IEnumerator WidenEndGap()
    {
        yield return _endGapWait;
        if (suivPathFollower is not null)
            suivPathFollower.distance = manager!.design.distancePathFollowerEnd;
    }

    private Action ArrivalPoseHandler => _arrivalPoseHandler ??= ArrivalPose;

    private void ArrivalPose()
    {
        crowd?.ArrivalPose();
        manager!.pathFollowerPlayer!.onCloseToEnd -= ArrivalPoseHandler;
    }

    private void PlayConfetti()
    {
        if (manager!.endPlatform?.Transform.Find(ConfettiPath)?.SceneObject.GetComponent<ParticleEffect>() is { } confetti)
            confetti.Play();
        else
            Log.Warning($"LevelFlow on '{Name}': the end platform has no '{ConfettiPath}' effect.");
    }
}
