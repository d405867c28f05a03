using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Lays out a level's roads and hands the followers from path to path: one generator per designer
/// entry, built over three frames so that each path starts where the previous one ends, then the
/// extras and the end platform. It raises what happens (paths built, level laid out, a path entered,
/// the last path done) and leaves what follows from it to the level's rules (<c>LevelFlow</c>).
/// </summary>
public partial class PathsVertexManager : Behaviour
{
    // A handler made once: a method group turned into a delegate allocates on every subscription.
    private Action? _playerChangePathHandler;

    /// <summary>The level's designer values; every layout reads them from here.</summary>
    public LevelDesign design = new();

    /// <summary>The number of the level the next layout lays out, whose band it plays; the level's rules set it.</summary>
    public int level = 1;

    /// <summary>The crowd the level starts with, which the walls' numbers are measured against.</summary>
    public int startCrowd = 1;
    public PathFollower? pathFollowerPlayer;
    public PathFollower? cameraPathFollower;

    /// <summary>The designer's paths as laid out, each with the holder made for it; made anew from <see cref="design"/> by every layout.</summary>
    public PathsVertexFollowed[] listPaths = Array.Empty<PathsVertexFollowed>();
    public PathExtraManager? pathExtraManager;
    protected int _playerPathIndex;
    public Prefab? _generatorPathReloadNoise;
    public Prefab? _generatorPathCurveNoise;
    public Prefab? _generatorEndPlatform;
    public SceneObject? _endPlatform;
    internal float _totalPathLenght;
    internal float _pathDepasser;
    /// <summary>The rows of multiplier walls laid on the final flight.</summary>
    internal int _rowsOnFinalFlight;
    internal int _maxObstacle;
    internal int _maxBonus;
    private Routine? _buildRoutine;

    /// <summary>The band the current layout plays, picked by <see cref="level"/> as the layout begins.</summary>
    private LevelBand _band = new();

    /// <summary>Raised once per layout, when the paths are built and before their extras are laid.</summary>
    public event Action? pathsBuilt;

    /// <summary>Raised once per layout, when the extras are laid: the level can start.</summary>
    public event Action? levelLaidOut;

    /// <summary>Raised once per layout, when every path and its extras exist.</summary>
    public event Action? onEndPathsCreated;

    /// <summary>Raised when the player enters a path, the first one at every layout included, with its index.</summary>
    public event Action<int>? pathEntered;

    /// <summary>Raised when the player has passed the end of the last path.</summary>
    public event Action? lastPathDone;

    public SceneObject? endPlatform => _endPlatform;

    /// <summary>The share of the level's road the player has run, finale excluded, so it passes 1 on the final flight; none before the roads exist.</summary>
    public float? Progress =>
        _totalPathLenght > 0f && pathFollowerPlayer is not null ? (_pathDepasser + pathFollowerPlayer.distanceTravelled) / _totalPathLenght : null;

    /// <summary>Whether the player runs on the last path of the level.</summary>
    public bool OnLastPath => _playerPathIndex == listPaths.Length - 1;

    /// <summary>Where the crowd stands on the first road: the designer's distance moved to the nearest touch-down of a bounce arc.</summary>
    public float startDistanceTravelled
    {
        get
        {
            if (!(design.pingPongFrequence > 0f))
                return design.startDistanceTravelled;
            float f = MathF.PI / design.pingPongFrequence;
            return f * Mathf.Round(design.startDistanceTravelled / f);
        }
    }

    /// <summary>A copy of the player's current entry; a level without entries counts as one runner path.</summary>
    public PathsVertexFollowed playerPathsVertexFollowed =>
        _playerPathIndex >= 0 && _playerPathIndex < listPaths.Length ? listPaths[_playerPathIndex] : default;

    /// <summary>Destroys the level's paths and lays out fresh ones, for a replay or the next level; false when nothing could be laid out.</summary>
    public bool Relead()
    {
        foreach (PathVertex holder in GetComponentsInChildren<PathVertex>(includeInactive: true))
            Destroy(holder.SceneObject);
        if (pathFollowerPlayer is not null)
            pathFollowerPlayer.endOfPath -= PlayerChangePathHandler;
        StopRoutine(_buildRoutine);
        if (!Create())
            return false;
        pathFollowerPlayer?.StartFollowing();
        cameraPathFollower?.StartFollowing();
        return true;
    }

    protected override void Awake() => Create();

    /// <summary>Clones the generators, starts the build and puts both followers at the start of the first path.</summary>
    private bool Create()
    {
        _band = design.BandFor(level);
        listPaths = design.PathsFor(_band)
            .Select(e => new PathsVertexFollowed { pathType = e.pathType, lenght = e.lenght, speed = e.speed })
            .ToArray();
        if (pathFollowerPlayer is null || cameraPathFollower is null || listPaths.Length == 0)
        {
            Log.Error($"PathsVertexManager on '{Name}' needs the player's and the camera's followers and at least one path; no level is laid out.");
            return false;
        }
        _totalPathLenght = _pathDepasser = 0f;
        _rowsOnFinalFlight = _maxObstacle = _maxBonus = 0;
        for (int i = 0; i < listPaths.Length; i++)
        {
            if (CloneGenerator(listPaths[i].pathType, listPaths[i].lenght) is not { } holder)
                return false;
            listPaths[i].pathVertex = holder;
        }
        _buildRoutine = StartRoutine(Build());

        _playerPathIndex = 0;
        PathsVertexFollowed first = listPaths[0];
        foreach (PathFollower follower in new[] { pathFollowerPlayer, cameraPathFollower })
        {
            follower.distanceTravelled = startDistanceTravelled;
            follower.pathV = first.pathVertex;
            follower.speed = first.speed;
        }
        pathFollowerPlayer.pingPongHeight = design.pingPongHeight;
        pathFollowerPlayer.pingPongFrequence = design.pingPongFrequence;
        pathFollowerPlayer.endOfPath -= PlayerChangePathHandler;
        pathFollowerPlayer.endOfPath += PlayerChangePathHandler;
        pathEntered?.Invoke(0);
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
        ScaleScatter(clone);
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
                PathType.finalFlight => design.pathNoiseSettings.finalFlight,
                PathType.flight => design.pathNoiseSettings.flight,
                _ => design.pathNoiseSettings.runner,
            };
        }
        return holder;
    }

    /// <summary>The road's strewn blocks follow the band's density; each road gets records of its own, so the template's stay as they are.</summary>
    private void ScaleScatter(SceneObject road)
    {
        foreach (RandomObjectInPath scatter in road.GetComponentsInChildren<RandomObjectInPath>(includeInactive: true))
        {
            scatter.RandomObjects = scatter.RandomObjects
                .Select(r => new RandomObject { template = r.template, densite = r.densite * _band.blockDensityScale, padding = r.padding, minY = r.minY, maxY = r.maxY, gap = r.gap })
                .ToArray();
        }
    }

    /// <summary>
    /// Frame 0 configures the holders, frame 1 builds and chains the paths, frame 2 lays the extras
    /// and places the end platform.
    /// </summary>
    private IEnumerator Build()
    {
        foreach (PathsVertexFollowed entry in listPaths)
        {
            entry.pathVertex!.createOnStart = false;
            entry.pathVertex.pathWidht = design.pathWidht;
        }
        yield return null;

        BuildPaths();
        yield return null;

        pathsBuilt?.Invoke();
        InitExtraOnPath();
        levelLaidOut?.Invoke();
        onEndPathsCreated?.Invoke();
        InstanteFinalPathObj();
    }

    /// <summary>Builds every path in order, each one started at the previous end and turned to its heading.</summary>
    private void BuildPaths()
    {
        float minY = 0f;
        PathVertex first = listPaths[0].pathVertex!;
        first.Transform.Position = design.StartPoint;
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

    /// <summary>The player passed the end of its path: on to the next one, or the last path done.</summary>
    private void PlayerChangePath()
    {
        int next = _playerPathIndex + 1;
        if (next >= listPaths.Length)
        {
            lastPathDone?.Invoke();
            return;
        }
        _pathDepasser += listPaths[_playerPathIndex].pathVertex?.path?.length ?? 0f;
        _playerPathIndex = next;
        pathEntered?.Invoke(next);
    }

    private Action PlayerChangePathHandler => _playerChangePathHandler ??= PlayerChangePath;
}
