using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Generates a road by walking along local +x in fixed steps while two columns of a grey-scale
/// noise image, read from random rows, drift it sideways and up or down; then hands the path to its
/// road builder and announces it.
/// </summary>
public class PathNoise : PathVertex
{
    public float pathTargetLenght = 120f;
    public IRoadBuilder? roadMeshCreatorVertexPath;
    public PathNoiseSetting noiseSetting = new();
    public ImageData? textureNoise;
    public int _coutPoint = 20;
    public Vector3 _startPoint;

    public override void PathCreated()
    {
        float minY = 0f;
        PathCreated(ref minY);
    }

    public override void PathCreated(ref float minYBounds)
    {
        if (textureNoise is null || textureNoise.Width == 0 || textureNoise.Height == 0)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no noise image; no path is built.");
            return;
        }
        if (!(noiseSetting.distanceBetween > 0f) || !(pathTargetLenght > 0f) || !float.IsFinite(pathTargetLenght))
        {
            Log.Warning($"{GetType().Name} on '{Name}' needs a positive step length and a positive, finite target length; no path is built.");
            return;
        }
        vertexPath = PathFromNoise();
        PathBuilt(this, vertexPath, roadMeshCreatorVertexPath, ref minYBounds);
    }

    /// <summary>The points of the noise walk as a vertex path placed by this holder.</summary>
    public virtual VertexPath PathFromNoise() => ToVertexPath(ListOfNoisePathPoint());

    /// <summary>
    /// <see cref="_coutPoint"/> + 1 points one step apart along x from <see cref="_startPoint"/>, each
    /// drifted by the running sums of (grey − 0.5) read down two columns.
    /// </summary>
    public List<Vector3> ListOfNoisePathPoint()
    {
        PathNoiseSetting s = noiseSetting;
        _coutPoint = Mathf.CeilToInt(pathTargetLenght / s.distanceBetween);
        (int a, int b, int c) = RandomRows();
        var step = new Vector3(s.distanceBetween, 0f, 0f);
        var points = new List<Vector3>(_coutPoint + 1) { _startPoint };
        Vector3 cur = _startPoint + step;
        float sumZ = 0f, sumY = 0f;
        for (int k = 0; k < _coutPoint; k++)
        {
            float gZ = Grey(a, b);
            float gY = Grey(a, c);
            sumY += (gY - 0.5f) * s.noiseNormalY;
            sumZ += (gZ - 0.5f) * s.noiseNormalZ;
            points.Add(new Vector3(cur.X, cur.Y + sumY, cur.Z + sumZ));
            b = NextRow(b, s.noiseStepZ);
            c = NextRow(c, s.noiseStepY);
            cur += step;
        }
        return points;
    }

    /// <summary>A random column and two random rows, drawn in that order.</summary>
    protected (int Column, int RowZ, int RowY) RandomRows()
    {
        int a = Random.Range(0, textureNoise!.Width);
        int b = Random.Range(0, textureNoise.Height);
        int c = Random.Range(0, textureNoise.Height);
        return (a, b, c);
    }

    protected int NextRow(int row, int step) => NextRow(row, step, textureNoise!.Height);

    /// <summary>Rows wrap round the image, whichever way a designer's step goes.</summary>
    public static int NextRow(int row, int step, int height) => ((row + step) % height + height) % height;

    protected float Grey(int column, int row)
    {
        Color c = textureNoise!.GetPixel(column, row);
        return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    }

    protected VertexPath ToVertexPath(List<Vector3> points) =>
        new(new BezierPath(points, isClosed: false, PathSpace.xyz, Log), Transform, VertexPathSerialisable.MAX_AngleError, VertexPathSerialisable.MIN_VertexDst);

    /// <summary>
    /// Feeds a new path to the road builder, with the underside flattened at the lowest world height of
    /// every path built so far, and announces it.
    /// </summary>
    internal static void PathBuilt(PathVertex holder, VertexPath path, IRoadBuilder? road, ref float minYBounds)
    {
        if (road is not null)
        {
            minYBounds = MathF.Min(minYBounds, LowestPoint(path));
            road.Build(path, holder.pathWidht, minYBounds);
        }
        holder.TriggerPathUpdate();
    }

    private static float LowestPoint(VertexPath path)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < path.NumPoints; i++)
            lowest = MathF.Min(lowest, path.GetPoint(i).Y);
        return lowest;
    }
}
