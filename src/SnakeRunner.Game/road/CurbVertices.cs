using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>
/// Sweeps a small profile, read from a designer's profile mesh, along a path to make curbs: one
/// strip on each side of the road, combined into one mesh on a "Curbs" object. The road builder
/// asks for road-side curbs; on its own the component can first sweep a track profile and lay the
/// curbs along the track's edges.
/// </summary>
[DesignerOnly]
public sealed class CurbVertices : Behaviour
{
    /// <summary>Profile meshes are modelled at a hundredth of their size on the road.</summary>
    private const float CurbProfileScale = 100f;

    public Path? pathCreator;
    public float width = 1f;
    public Mesh? _meshToExtrude;
    public Mesh? curbMesh;
    public Material? _curbMaterial;
    public Mesh? curbsMesh;
    public ProMesh? proMesh;
    public SceneObject? curb;
    public bool CreateTrackOnStar;
    public bool onPlanXZ;

    public VertexPath? path => pathCreator?.path;

    public Mesh? MeshToExtrude
    {
        get => _meshToExtrude;
        set => _meshToExtrude = value;
    }

    public Mesh? CurbMesh
    {
        get => curbMesh;
        set => curbMesh = value;
    }

    public Material? CurbMaterial
    {
        get => _curbMaterial;
        set => _curbMaterial = value;
    }

    protected override void Start()
    {
        if (CreateTrackOnStar)
            CreateTrack();
    }

    /// <summary>Reads a profile from mesh vertices 0, 3, 5, 7 ... (x across, y up).</summary>
    public static ProTwoDShape CreateTwoDShape(Mesh mesh)
    {
        var points = new List<Vector2>();
        float min = 0f, max = 0f;
        Vector3[] vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i += i == 0 ? 3 : 2)
        {
            Vector3 v = vertices[i];
            points.Add(new Vector2(v.X, v.Y));
            min = MathF.Min(min, v.X);
            max = MathF.Max(max, v.X);
        }
        return new ProTwoDShape { Vertices = points, ShapeWidth = MathF.Abs(min - max), Center = min - max };
    }

    /// <summary>
    /// Curbs on both road edges at ±<paramref name="roadWidth"/>; profile points below the profile's
    /// origin drop to <paramref name="sideWalkHeight"/> under the path. Returns the "Curbs" object, or
    /// null when there is no path or no curb profile.
    /// </summary>
    public SceneObject? CreateWalkSideVerticesV2(float roadWidth, float sideWalkWidht, float sideWalkHeight, float offcetY)
    {
        if (path is not { NumPoints: > 0 } vertexPath || curbMesh is null)
        {
            Log.Warning($"CurbVertices on '{Name}' needs a path and a curb profile mesh to build curbs.");
            return null;
        }
        SceneObject target = PrepareCurbObject();
        target.Transform.Position = Vector3.Zero;
        target.Transform.Rotation = Quaternion.Identity;
        List<Vector2> profile = ScaledCurbProfile(curbMesh);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Sweep(vertexPath, profile, roadWidth, sideWalkWidht, sideWalkHeight, offcetY, vertices, uv, triangles);
        Sweep(vertexPath, profile, -roadWidth, sideWalkWidht, sideWalkHeight, offcetY, vertices, uv, triangles);
        Finish(target, vertices, uv, triangles, target.Transform.LocalToWorldMatrix);
        return target;
    }

    /// <summary>Sweeps the track profile along the path, then the curb profile along the track's edges.</summary>
    public void CreateTrack()
    {
        if (path is not { NumPoints: > 0 } vertexPath)
        {
            Log.Info("SPLICE CREATOR: There is no spline. Make sure there is a Voronoi diagram gnerated. Then press the 'Generate Spline'");
            return;
        }
        if (_meshToExtrude is null || curbMesh is null)
        {
            Log.Warning($"CurbVertices on '{Name}' needs a track profile and a curb profile mesh to build a track.");
            return;
        }
        proMesh = new ProMesh();
        CreateTrackVertices(vertexPath, CreateTwoDShape(_meshToExtrude).Vertices, proMesh.Vertices);
        CreateCurbVertices(proMesh.Vertices);
    }

    /// <summary>
    /// The used path vertices of a road-side sweep: every second one from the first, and always the
    /// last (which takes the place of the one before it when the count is even).
    /// </summary>
    public static IEnumerable<int> SweepVertices(int count)
    {
        for (int a = 0; a < count;)
        {
            int i = a + 2 == count ? count - 1 : a;
            yield return i;
            a = i + 2;
        }
    }

    /// <summary>Faces between consecutive cross-sections of <paramref name="m"/> points, for vertices written from <paramref name="k0"/>.</summary>
    public static void StripFaces(int k0, int count, int m, List<int> triangles)
    {
        for (int j = 0; j < count - m; j++)
        {
            if ((j + 1) % m == 0)
                continue;
            triangles.Add(k0 + j);
            triangles.Add(k0 + j + m);
            triangles.Add(k0 + j + m + 1);
            triangles.Add(k0 + j);
            triangles.Add(k0 + j + m + 1);
            triangles.Add(k0 + j + 1);
        }
    }

    private void Sweep(VertexPath vertexPath, List<Vector2> profile, float offset, float sideWalkWidth, float sideWalkHeight, float offsetY,
        List<Vector3> vertices, List<Vector2> uv, List<int> triangles)
    {
        int m = profile.Count;
        int k0 = vertices.Count;
        foreach (int i in SweepVertices(vertexPath.NumPoints))
        {
            Vector3 r = vertexPath.GetNormal(i);
            Vector3 u = Vector3.Cross(vertexPath.GetTangent(i), r);
            Vector3 b = vertexPath.GetPoint(i) + r * offset + u * offsetY;
            for (int p = m - 1; p >= 0; p--)
            {
                (float x, float y) = (profile[p].X, profile[p].Y);
                Vector3 q = b - r * (x * sideWalkWidth);
                float h = y < 0f ? -sideWalkHeight - offsetY : y;
                vertices.Add(onPlanXZ ? new Vector3(q.X, h, q.Z) : q + u * h);
                uv.Add(new Vector2(TextureU(i, m), 0f));
            }
        }
        StripFaces(k0, vertices.Count - k0, m, triangles);
    }

    private static void CreateTrackVertices(VertexPath vertexPath, List<Vector2> profile, List<Vector3> track)
    {
        int n = vertexPath.NumPoints;
        var frames = new OrientedPoint[n];
        var sideways = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = vertexPath.GetPoint(i);
            Vector3 back = p - vertexPath.GetPoint((i + n - 1) % n);
            Vector3 ahead = vertexPath.GetPoint((i + 1) % n) - p;
            Vector3 d = VectorMath.NormalizeSafe((back + ahead) * 0.5f);
            sideways[i] = VectorMath.NormalizeSafe(Vector3.Cross(d, VectorMath.Up));
            frames[i] = new OrientedPoint(p, Rotation.LookRotation(sideways[i], VectorMath.Up));
        }
        for (int i = 0; i < n; i++)
        {
            foreach (Vector2 point in profile)
            {
                Vector3 v = frames[i].Position + sideways[i] * point.X;
                track.Add(v with { Y = frames[i].Position.Y + point.Y });
            }
        }
    }

    private void CreateCurbVertices(List<Vector3> track)
    {
        List<Vector2> profile = ScaledCurbProfile(curbMesh!);
        int m = profile.Count;
        int l = track.Count;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int a = 0; a < l; a += 2)
        {
            // The track's first and last cross-sections face backwards, so their edges swap.
            bool end = a == 0 || a == l - 2;
            Vector3 e1 = track[Helper.LoopIndex(0, end ? a + 1 : a, l)];
            Vector3 e2 = track[Helper.LoopIndex(0, end ? a : a + 1, l)];
            Vector3 along = VectorMath.NormalizeSafe(e1 - e2);
            for (int p = m - 1; p >= 0; p--)
            {
                (float x, float y) = (profile[p].X, profile[p].Y);
                Vector3 position = (x >= 0f ? e1 : e2) + along * x * width;
                position.Y = onPlanXZ ? y : position.Y + y;
                vertices.Add(position);
                uv.Add(new Vector2(TextureU(a, m), 0f));
            }
        }
        for (int i = 1; i - 1 < vertices.Count - m; i++)
        {
            if (i % m == 0)
                continue;
            triangles.Add(i - 1);
            triangles.Add(i + m - 1);
            triangles.Add(i + m);
            triangles.Add(i - 1);
            triangles.Add(i + m);
            triangles.Add(i);
        }
        Finish(PrepareCurbObject(), vertices, uv, triangles, Transform.LocalToWorldMatrix);
    }

    private SceneObject PrepareCurbObject()
    {
        if (curb is null || curb.IsDestroyed)
            curb = Runtime.CreateObject("Curbs");
        if (curb.GetComponent<MeshFilter>() is null)
            curb.AddComponent<MeshFilter>();
        if (curb.GetComponent<MeshRenderer>() is null)
            curb.AddComponent<MeshRenderer>();
        return curb;
    }

    private void Finish(SceneObject target, List<Vector3> vertices, List<Vector2> uv, List<int> triangles, Matrix4x4 toWorld)
    {
        var swept = new Mesh("Curb sweep") { Vertices = vertices.ToArray(), Uv = uv.ToArray() };
        swept.SetTriangles(triangles.ToArray(), 0);
        curbsMesh = new Mesh("Curbs");
        curbsMesh.CombineMeshes([(swept, toWorld)]);
        swept.Clear();
        curbsMesh.RecalculateNormals();
        target.GetComponent<MeshFilter>()!.Mesh = curbsMesh;
        target.GetComponent<MeshRenderer>()!.Material = _curbMaterial;
    }

    private static List<Vector2> ScaledCurbProfile(Mesh mesh)
    {
        ProTwoDShape shape = CreateTwoDShape(mesh);
        for (int i = 0; i < shape.Vertices.Count; i++)
            shape.Vertices[i] *= CurbProfileScale;
        shape.ShapeWidth *= CurbProfileScale;
        return shape.Vertices;
    }

    /// <summary>A one-point profile has no span to spread the texture over.</summary>
    private static float TextureU(int index, int m) => m > 1 ? index / (float)(m - 1) : 0f;
}
