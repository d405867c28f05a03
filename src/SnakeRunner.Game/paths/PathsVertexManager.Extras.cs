using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>The extras lines of every path, their counts, and the end platform.</summary>
public partial class PathsVertexManager
{
    /// <summary>Builds every path's extras lines in path order and has the extras manager lay them out.</summary>
    internal void InitExtraOnPath()
    {
        var all = new List<PathAddExtra>();
        for (int i = 0; i < listPaths.Length; i++)
        {
            PathsVertexFollowed entry = listPaths[i];
            var list = new List<PathAddExtra>();
            switch (entry.pathType)
            {
                case PathType.finalFlight:
                    if (design.densiteDObstacleX3 > 0f)
                        _rowsOnFinalFlight = FunctionPathAddExtra(ExtraType.multiplierX3, design.modeSeriaDObstacleX3, design.densiteDObstacleX3, entry, list);
                    foreach (PathAddExtra line in list)
                        line.modePingPong = false;
                    break;
                case PathType.flight:
                    if (design.densiteDiamondJump > 0f)
                        _maxBonus += FunctionPathAddExtra(ExtraType.diamond, design.modeSeriaDiamond, design.densiteDiamondJump, entry, list);
                    foreach (PathAddExtra line in list)
                        line.modePingPong = false;
                    break;
                default:
                    if (design.densiteDoubleCherry > 0f)
                        _maxObstacle += FunctionPathAddExtra(ExtraType.doubleCherry, design.modeSeriaDoubleCherry, design.densiteDoubleCherry, entry, list);
                    if (design.densiteDObstacleX > 0f)
                        FunctionPathAddExtra(ExtraType.multiplierX, design.modeSeriaDObstacleX, design.densiteDObstacleX, entry, list);
                    if (design.densiteDiamond > 0f)
                        FunctionPathAddExtra(ExtraType.diamond, design.modeSeriaDiamond, design.densiteDiamond, entry, list);
                    foreach (PathAddExtra line in list)
                    {
                        if (line.typeExtra != ExtraType.doubleCherry)
                            continue;
                        // Cherries hang on the tops of the bounce arcs the player runs along.
                        line.modePingPong = true;
                        line.pingPongHeight = design.pingPongHeight;
                        line.pingPongFrequence = design.pingPongFrequence;
                    }
                    break;
            }
            bool flight = entry.pathType == PathType.flight;
            float length = Length(entry);
            if (i == 0)
            {
                foreach (PathAddExtra line in list)
                {
                    line.countGeneratorObjects = Count(length - design.paddingStart - design.paddingIntermediateEnd, DensiteBytype(line.typeExtra, flight));
                    line.paddingStart = design.paddingStart;
                }
            }
            if (i == listPaths.Length - 1)
            {
                foreach (PathAddExtra line in list)
                {
                    line.countGeneratorObjects = Count(length - design.paddingIntermediateStart - design.paddingEnd, DensiteBytype(line.typeExtra, flight));
                    line.paddingEnd = design.paddingEnd;
                }
            }
            // A path shorter than its paddings, after the recount, leaves no room for a line.
            list.RemoveAll(line => line.countGeneratorObjects <= 0);
            all.AddRange(list);
        }
        if (pathExtraManager is null)
        {
            Log.Warning($"PathsVertexManager on '{Name}' has no extras manager; the level has no extras.");
            return;
        }
        pathExtraManager.pathExtra = all.ToArray();
        pathExtraManager.Init();
    }

    /// <summary>
    /// Adds a line of <paramref name="extraType"/> to <paramref name="list"/> and returns its count, 0
    /// for a line with no room. Such a line is kept for now: the first or last path's own paddings may
    /// give it room in the recount, and only what has none after the recount is dropped.
    /// </summary>
    internal int FunctionPathAddExtra(ExtraType extraType, ModeSeriaExtra modeSeriaExtra, float densite, PathsVertexFollowed entry, List<PathAddExtra> list)
    {
        int count = Count(Length(entry) - design.paddingIntermediateStart - design.paddingIntermediateEnd, densite);
        list.Add(new PathAddExtra
        {
            typeExtra = extraType,
            modeSeriaExtraX = modeSeriaExtra,
            pathV = entry.pathVertex,
            paddingX = design.padding,
            paddingStart = design.paddingIntermediateStart,
            paddingEnd = design.paddingIntermediateEnd,
            countGeneratorObjects = count,
        });
        return Math.Max(count, 0);
    }

    /// <summary>The designer density, per 100 units, of one kind of extra.</summary>
    internal float DensiteBytype(ExtraType extraType, bool flightpath) => extraType switch
    {
        ExtraType.doubleCherry => design.densiteDoubleCherry,
        ExtraType.multiplierX => design.densiteDObstacleX,
        ExtraType.multiplierX3 => design.densiteDObstacleX3,
        ExtraType.diamond => flightpath ? design.densiteDiamondJump : design.densiteDiamond,
        _ => 0f,
    };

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
