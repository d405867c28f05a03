using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>The extras lines of every path, their counts, and the end platform.</summary>
public partial class PathsVertexManager
{
    /// <summary>
    /// Builds every path's extras lines in path order, a line for each laying of each kind on the
    /// path's kind in table order, and has the extras manager lay them out.
    /// </summary>
    internal void InitExtraOnPath()
    {
        if (pathExtraManager is null)
        {
            Log.Warning($"PathsVertexManager on '{Name}' has no extras manager; the level has no extras.");
            return;
        }
        var all = new List<PathAddExtra>();
        var list = new List<(PathAddExtra Line, ExtraLaying Laying)>();
        for (int i = 0; i < listPaths.Length; i++)
        {
            PathsVertexFollowed entry = listPaths[i];
            list.Clear();
            foreach (ExtraKind kind in pathExtraManager.kinds.All)
            {
                foreach (ExtraLaying laying in kind.Laid)
                {
                    // The road strews what has no spread pattern itself.
                    if (laying.On != entry.pathType || laying.Spread is not { } spread || !(laying.Density(design) > 0f))
                        continue;
                    int count = FunctionPathAddExtra(kind, laying, spread(design), entry, list);
                    if (laying.Counter == ExtraCounter.Obstacles)
                        _maxObstacle += count;
                    else if (laying.Counter == ExtraCounter.Bonus)
                        _maxBonus += count;
                    if (kind.Setup == ExtraSetup.NumberedWallGroup)
                        _rowsOnFinalFlight = count;
                }
            }
            float length = Length(entry);
            if (i == 0)
            {
                foreach ((PathAddExtra line, ExtraLaying laying) in list)
                {
                    line.countGeneratorObjects = Count(length - design.paddingStart - design.paddingIntermediateEnd, laying.Density(design));
                    line.paddingStart = design.paddingStart;
                }
            }
            if (i == listPaths.Length - 1)
            {
                foreach ((PathAddExtra line, ExtraLaying laying) in list)
                {
                    line.countGeneratorObjects = Count(length - design.paddingIntermediateStart - design.paddingEnd, laying.Density(design));
                    line.paddingEnd = design.paddingEnd;
                }
            }
            // A path shorter than its paddings, after the recount, leaves no room for a line.
            foreach ((PathAddExtra line, _) in list)
            {
                if (line.countGeneratorObjects > 0)
                    all.Add(line);
            }
        }
        pathExtraManager.pathExtra = all.ToArray();
        pathExtraManager.band = _band;
        pathExtraManager.startCrowd = startCrowd;
        pathExtraManager.Init();
        ClearTraps(pathExtraManager);
    }

    /// <summary>Every runner road is cleared of traps once its extras and blocks are laid; a pickup that had to go is not counted in the level's totals.</summary>
    private void ClearTraps(PathExtraManager extras)
    {
        var clearance = new PickupClearance(design, extras.kinds);
        foreach (PathsVertexFollowed entry in listPaths)
        {
            if (entry.pathType != PathType.runner || entry.pathVertex is not { } road)
                continue;
            IEnumerable<SceneObject> blocks = road.GetComponentsInChildren<RandomObjectInPath>(includeInactive: true).SelectMany(s => s.allObjects);
            clearance.Clear(road, extras.pathExtra, blocks);
        }
        _maxObstacle -= clearance.Removed.GetValueOrDefault(ExtraCounter.Obstacles);
        _maxBonus -= clearance.Removed.GetValueOrDefault(ExtraCounter.Bonus);
    }

    /// <summary>
    /// Adds a line of <paramref name="kind"/>, laid as <paramref name="laying"/> says, to
    /// <paramref name="list"/> and returns its count, 0 for a line with no room. Such a line is kept
    /// for now: the first or last path's own paddings may give it room in the recount, and only what
    /// has none after the recount is dropped.
    /// </summary>
    internal int FunctionPathAddExtra(ExtraKind kind, ExtraLaying laying, ModeSeriaExtra spread, PathsVertexFollowed entry, List<(PathAddExtra Line, ExtraLaying Laying)> list)
    {
        int count = Count(Length(entry) - design.paddingIntermediateStart - design.paddingIntermediateEnd, laying.Density(design));
        var line = new PathAddExtra
        {
            typeExtra = kind.Type,
            modeSeriaExtraX = spread,
            pathV = entry.pathVertex,
            paddingX = design.padding,
            paddingStart = design.paddingIntermediateStart,
            paddingEnd = design.paddingIntermediateEnd,
            countGeneratorObjects = count,
        };
        if (laying.OnBounceTops)
        {
            line.modePingPong = true;
            line.pingPongHeight = design.pingPongHeight;
            line.pingPongFrequence = design.pingPongFrequence;
        }
        list.Add((line, laying));
        return Math.Max(count, 0);
    }

    /// <summary>Places the end platform, made once and reused, at the last vertex of the last path, turned to its heading.</summary>
    internal void InstanteFinalPathObj()
    {
        if (listPaths[^1].pathVertex?.path is not { NumPoints: > 0 } last)
        {
            Log.Warning($"PathsVertexManager on '{Name}': the last path was not built; no end platform.");
            return;
        }
        int v = last.NumPoints - 1;
        Vector3 forward = MathUtility.TransformDirection(last.GetTangent(v), Transform, last.space);
        Vector3 up = MathUtility.TransformDirection(last.GetNormal(v), Transform, last.space);
        float yaw = Rotation.ToEuler(Rotation.LookRotation(forward, up)).Y;
        if (_endPlatform is null || _endPlatform.IsDestroyed)
        {
            if (_generatorEndPlatform is null)
            {
                Log.Warning($"PathsVertexManager on '{Name}' has no end platform template.");
                return;
            }
            _endPlatform = Instantiate(_generatorEndPlatform);
        }
        _endPlatform.Transform.SetParent(Transform, worldPositionStays: true);
        _endPlatform.Transform.SetPositionAndRotation(last.GetPoint(v), Rotation.Euler(0f, yaw, 0f));
    }

    /// <summary>Whether <paramref name="road"/> is the holder of one of this level's flight paths.</summary>
    internal bool IsFlightRoad(Transform? road)
    {
        if (road is null)
            return false;
        foreach (PathsVertexFollowed entry in listPaths)
        {
            if (entry.pathType == PathType.flight && entry.pathVertex?.Transform == road)
                return true;
        }
        return false;
    }

    private static int Count(float room, float density) => Mathf.CeilToInt(room * density / 100f);

    private static float Length(PathsVertexFollowed entry) => entry.pathVertex?.path?.length ?? 0f;
}
