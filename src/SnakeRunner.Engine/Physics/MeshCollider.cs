using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnakeRunner.Engine;

/// <summary>
/// A collider made from a mesh: its triangles as static geometry, or, when <see cref="Convex"/> is set,
/// the convex hull of its vertices, which a simulated body can carry. Without a shared mesh it uses
/// the mesh of the object's <see cref="MeshFilter"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;

    /// <summary>Setting it (even to the same mesh after editing it) rebuilds the collider.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    internal override bool IsConcave => !_convex;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        Mesh? mesh = _sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.VertexCount == 0)
            return;
        var vertices = new JVector[mesh.VertexCount];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = frame.Point(mesh.Vertices[i]).ToJitter();
        if (_convex)
            shapes.Add(new ColliderPart(this, new PointCloudShape(vertices), JVector.Zero, JMatrix.Identity));
        else
            AddTriangles(vertices, mesh, shapes);
    }

    private void AddTriangles(JVector[] vertices, Mesh mesh, List<RigidBodyShape> shapes)
    {
        var indices = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
            indices.AddRange(mesh.GetTriangles(s));
        if (indices.Count < 3)
            return;
        var triangles = new TriangleMesh(vertices, indices.ToArray(), ignoreDegenerated: true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++)
            shapes.Add(new ColliderTriangle(this, triangles, i));
    }
}
