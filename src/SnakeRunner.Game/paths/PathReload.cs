using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>A road holder that lays one of the stored paths of the "PathEx" folder instead of generating one.</summary>
[DesignerOnly]
public sealed class PathReload : PathVertex
{
    public IRoadBuilder? roadMeshCreatorVertexPath;
    public bool randomIndex;
    public int pathIndex;
    public BezierPath[]? bezierPaths;

    public override void PathCreated()
    {
        float minY = 0f;
        PathCreated(ref minY);
    }

    public override void PathCreated(ref float minYBounds)
    {
        if (roadMeshCreatorVertexPath is null)
        {
            Log.Warning($"PathReload on '{Name}' has no road builder; no path is laid.");
            return;
        }
        RealodPaths();
        VertexPath? chosen = randomIndex ? RandomPath() : Path(pathIndex);
        if (chosen is null)
            return;
        vertexPath = chosen;
        PathNoise.PathBuilt(this, chosen, roadMeshCreatorVertexPath, ref minYBounds);
    }

    /// <summary>Loads the stored paths once; later calls keep them.</summary>
    public void RealodPaths()
    {
        if (bezierPaths is { Length: > 0 })
            return;
        bezierPaths = HandleScriptableFile.GetVertexPathsMyAssets(Runtime).Select(a => a.bezierPath).ToArray();
        Log.Info("Reload Path" + bezierPaths.Length);
    }

    /// <summary>A stored path split and placed by this holder; none, with a log line, for an index that names no stored path.</summary>
    public VertexPath? Path(int index)
    {
        if (bezierPaths is null || index < 0 || index >= bezierPaths.Length)
        {
            Log.Error($"PathReload on '{Name}' has no stored path {index} (it holds {bezierPaths?.Length ?? 0}).");
            return null;
        }
        return HandleScriptableFile.Split(bezierPaths[index], Transform);
    }

    public VertexPath? RandomPath() => Path(Random.Range(0, bezierPaths?.Length ?? 0));
}
