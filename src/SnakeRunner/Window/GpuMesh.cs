/*
 * Turns an engine mesh into raylib meshes that can be drawn, and owns their memory until disposed.
 * Upload cuts each sub-mesh into chunks with MeshSplitter, has UploadChunk copy and send each one,
 * then measures the bounds and checks the colours. MeshCache keeps the result and compares its
 * Version with the engine mesh's to decide when to upload afresh. Uploading and disposing both
 * call raylib, so they need the window's GL context to be current.
 */
using System.Numerics;
using SnakeRunner.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace SnakeRunner.Window;

/// <summary>An engine mesh uploaded to the GPU: per sub-mesh, the raylib meshes of its 16-bit chunks.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(int version, RlMesh[][] subMeshes, Vector3 boundsMin, Vector3 boundsMax, bool opaqueColours)
    {
        Version = version;
        OpaqueColours = opaqueColours;
        SubMeshes = subMeshes;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
    }

    /// <summary>The engine mesh's version when it was uploaded.</summary>
    public int Version { get; }

    /// <summary>
    /// Indexed by sub-mesh first, then by chunk. The structs hold pointers to native memory that
    /// this object frees, so copies of them must not outlive it.
    /// </summary>
    public RlMesh[][] SubMeshes { get; }

    /// <summary>The corners of the box around the uploaded vertices, measured here so stale mesh bounds cannot hide it.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>No vertex colour lets what is behind show through.</summary>
    public bool OpaqueColours { get; }

    public static GpuMesh Upload(Mesh mesh, Log log)
    {
        int version = mesh.Version;
        if (mesh.VertexCount > MeshSplitter.MaxVertices)
            log.Info($"Mesh '{mesh.Name}' has {mesh.VertexCount:N0} vertices, more than one 16-bit draw indexes; it is drawn in parts of at most {MeshSplitter.MaxVertices:N0}.");
        var subMeshes = new RlMesh[mesh.SubMeshCount][];
        for (int s = 0; s < subMeshes.Length; s++)
        {
            // Triangles with bad indices are left out and only counted, so a damaged mesh still
            // shows its remaining triangles.
            List<MeshChunk> chunks = MeshSplitter.Split(mesh.GetTriangles(s), mesh.VertexCount, MeshSplitter.MaxVertices, out int dropped);
            if (dropped > 0)
                log.Warning($"Mesh '{mesh.Name}' sub-mesh {s}: {dropped} triangles with indices outside its {mesh.VertexCount} vertices are not drawn.");
            subMeshes[s] = new RlMesh[chunks.Count];
            for (int c = 0; c < chunks.Count; c++)
                subMeshes[s][c] = UploadChunk(mesh, chunks[c]);
        }
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        Vector3[] vertices = mesh.Vertices;
        if (vertices.Length > 0)
        {
            // Starting from a real vertex keeps the origin out of the box: x values from 5 to 7
            // give 5 to 7, not 0 to 7. Without vertices both corners stay at zero.
            min = max = vertices[0];
            foreach (Vector3 v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        // A mesh without colours stays opaque, which matches the white UploadChunk fills in; a
        // single alpha below 1 makes it false.
        bool opaque = true;
        foreach (Color c in mesh.Colors)
            opaque &= c.A >= 1f;
        return new GpuMesh(version, subMeshes, min, max, opaque);
    }

    /// <summary>
    /// Call once: the structs in SubMeshes keep their old pointers afterwards, so they must be
    /// neither drawn nor unloaded again.
    /// </summary>
    public void Dispose()
    {
        // raylib frees the vertex arrays it was given along with the GPU buffers.
        foreach (RlMesh[] chunks in SubMeshes)
        {
            foreach (RlMesh chunk in chunks)
                Raylib.UnloadMesh(chunk);
        }
    }

    private static RlMesh UploadChunk(Mesh mesh, MeshChunk chunk)
    {
        Vector3[] vertices = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector2[] uv = mesh.Uv;
        Engine.Color[] colors = mesh.Colors;
        // An attribute counts only when it has one entry per vertex; with any other length the
        // whole chunk gets the default value.
        bool hasNormals = normals.Length == vertices.Length;
        bool hasUv = uv.Length == vertices.Length;
        bool hasColors = colors.Length == vertices.Length;
        int count = chunk.SourceVertices.Length;

        // Arrays come from raylib's allocator because UnloadMesh frees them.
        var rl = new RlMesh
        {
            VertexCount = count,
            TriangleCount = chunk.Indices.Length / 3,
            Vertices = Raylib.New<float>((uint)count * 3),
            Normals = Raylib.New<float>((uint)count * 3),
            TexCoords = Raylib.New<float>((uint)count * 2),
            Colors = Raylib.New<byte>((uint)count * 4),
            Indices = Raylib.New<ushort>((uint)chunk.Indices.Length),
        };
        for (int i = 0; i < count; i++)
        {
            // Indices refer to slots in the chunk, not to engine vertices: with SourceVertices 7,
            // 2, 9, index 0 means vertex 7.
            int source = chunk.SourceVertices[i];
            Vector3 p = vertices[source];
            // A mesh without normals is lit as if it faced up.
            Vector3 n = hasNormals ? normals[source] : Vector3.UnitY;
            Vector2 t = hasUv ? uv[source] : Vector2.Zero;
            Engine.Color c = hasColors ? colors[source] : Engine.Color.White;
            rl.Vertices[i * 3] = p.X;
            rl.Vertices[i * 3 + 1] = p.Y;
            rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X;
            rl.Normals[i * 3 + 1] = n.Y;
            rl.Normals[i * 3 + 2] = n.Z;
            rl.TexCoords[i * 2] = t.X;
            rl.TexCoords[i * 2 + 1] = t.Y;
            rl.Colors[i * 4] = ColorBytes.Channel(c.R);
            rl.Colors[i * 4 + 1] = ColorBytes.Channel(c.G);
            rl.Colors[i * 4 + 2] = ColorBytes.Channel(c.B);
            rl.Colors[i * 4 + 3] = ColorBytes.Channel(c.A);
        }
        for (int i = 0; i < chunk.Indices.Length; i++)
            rl.Indices[i] = chunk.Indices[i];
        // Passed by ref because raylib writes the GPU buffer ids into the struct, so the copy must
        // be returned after this call. False asks for static buffers.
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
