/*
 * Holds triangle geometry as parallel per-vertex arrays plus index lists that point into them.
 * Writers replace whole arrays through the properties, and those writes raise Version. Bounds and
 * normals are not derived on their own: the recalculate methods compute them from the current
 * vertices and triangles when called. Vertices must be in place before SetTriangles, which checks
 * indices against them. CombineMeshes builds on the same setters and ends by refreshing the bounds
 * itself.
 */
using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// Triangle geometry as plain arrays: vertices, normals, texture coordinates, optional colours and
/// one index list per sub-mesh (each drawn with the renderer's material of the same slot).
/// Triangles wind clockwise seen from the front, in the left-handed world.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// The setters store the caller's array without copying it, and the getters hand out that same
    /// array. Editing an element in place therefore leaves Version unchanged; assign the array
    /// again to have the edit noticed.
    /// </summary>
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// Holds at least one list at all times, so reading slot 0 through Triangles cannot fail.
    /// </summary>
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change so renderers know to upload the geometry again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Stays as last set when Vertices changes, and setting it does not raise Version.
    /// </summary>
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            Version++;
        }
    }

    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // Zero or a negative count becomes 1. Growing adds empty lists and shrinking drops the
            // highest slots.
            value = Math.Max(1, value);
            while (_subMeshes.Count < value)
                _subMeshes.Add(Array.Empty<int>());
            if (_subMeshes.Count > value)
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Version++;
        }
    }

    /// <summary>All triangles of the first sub-mesh; setting it makes the mesh a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value ?? Array.Empty<int>());
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        // Slots in between are filled with empty lists: writing slot 2 of a one-slot mesh gives
        // three slots, with slot 1 empty.
        if (subMesh >= _subMeshes.Count)
            SubMeshCount = subMesh + 1;
        foreach (int index in triangles)
        {
            // As uint, a negative index turns into a huge number (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {index} is outside the {_vertices.Length} vertices of mesh '{Name}'.");
        }
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the area-weighted face normals of every sub-mesh.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (int[] triangles in _subMeshes)
        {
            // One or two leftover indices at the end of a list are ignored.
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // Clockwise winding in a left-handed world: (b - a) x (c - a) points out of the front.
                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                // The cross product is twice as long as the triangle's area, so adding it
                // unnormalised lets a triangle of area 3 count three times as much as one of area
                // 1.
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = VectorMath.NormalizeSafe(normals[i]);
        Normals = normals;
    }

    /// <summary>Merges meshes, each moved by its matrix, into this one: one sub-mesh, or one per part.</summary>
    public void CombineMeshes(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, bool mergeSubMeshes = true)
    {
        // Everything is gathered in new lists before Clear runs, so this mesh may itself be one of
        // the parts.
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var subMeshes = new List<List<int>>();
        foreach ((Mesh mesh, Matrix4x4 matrix) in parts)
        {
            // Shifts a part's indices past the vertices already gathered: after a part with 4
            // vertices, index 2 of the next becomes 6.
            int offset = vertices.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices.Add(Vector3.Transform(mesh._vertices[i], matrix));
                // Missing normals and texture coordinates get fillers, which keeps the lists as
                // long as the vertex list.
                normals.Add(i < mesh._normals.Length ? VectorMath.NormalizeSafe(Vector3.TransformNormal(mesh._normals[i], matrix)) : Vector3.UnitY);
                uv.Add(i < mesh._uv.Length ? mesh._uv[i] : Vector2.Zero);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // Merging opens a single list for everything; otherwise each sub-mesh of each part
                // gets its own, so two parts with two sub-meshes give four.
                if (mergeSubMeshes && subMeshes.Count == 0 || !mergeSubMeshes)
                    subMeshes.Add(new List<int>());
                List<int> target = subMeshes[^1];
                foreach (int index in mesh.GetTriangles(s))
                    target.Add(index + offset);
            }
        }
        Clear();
        Vertices = vertices.ToArray();
        Normals = normals.ToArray();
        Uv = uv.ToArray();
        SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++)
            SetTriangles(subMeshes[s].ToArray(), s);
        RecalculateBounds();
    }
}
