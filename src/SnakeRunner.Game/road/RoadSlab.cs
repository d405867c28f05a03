/*
 * Sweeps a rectangular cross-section along a path and writes it into a mesh. Build asks Corners
 * for the four corners at each path vertex, stores each corner twice through Set so that flat
 * faces and sides keep separate normals, and links neighbouring blocks with Faces. Cap then adds
 * four vertices for each end. The block layout, the offsets given to Faces and the sub-mesh order
 * depend on each other and must change together.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>
/// The road itself: a slab swept along the path, eight vertices per path vertex (top, bottom and
/// their side copies) plus two end caps, in three sub-meshes: top and caps, sides, underside.
/// </summary>
public static class RoadSlab
{
    /// <summary>Fills <paramref name="mesh"/> with the slab and returns its height from the highest top to the lowest bottom.</summary>
    public static float Build(Mesh mesh, VertexPath path, float roadWidth, float thickness, bool planXZ, float planXZpositionY)
    {
        int n = path.NumPoints;
        bool loop = path.isClosedLoop;
        // An open path of n vertices has n - 1 segments and a loop has one more. Each segment
        // takes two triangles on top, two below and four on the sides, hence 6, 6 and 12 indices.
        int segments = n - 1 + (loop ? 1 : 0);
        int strip = 8 * n;
        var vertices = new Vector3[strip + 8];
        var uv = new Vector2[strip + 8];
        var normals = new Vector3[strip + 8];
        var top = new int[6 * segments + 12];
        var underside = new int[6 * segments];
        var sides = new int[12 * segments];
        float w = MathF.Abs(roadWidth);
        // These start values give way to the first vertex as long as the heights stay between -999
        // and 999.
        float highest = -999f;
        float lowest = 999f;

        for (int i = 0; i < n; i++)
        {
            Vector3 p = path.GetPoint(i);
            Vector3 r = path.GetNormal(i);
            // The normal runs across the path, so its cross product with the tangent points up:
            // tangent +z and normal +x give +y.
            Vector3 u = Vector3.Cross(path.GetTangent(i), r);
            (Vector3 topA, Vector3 topB, Vector3 bottomA, Vector3 bottomB) = Corners(p, r, u, w, thickness, planXZ, planXZpositionY);
            // Height is sampled on the A edge. A level path at y = 0 with thickness 0.15 returns
            // 0.15; with planXZ and a plane at -5 it returns 5.
            highest = MathF.Max(highest, topA.Y);
            lowest = MathF.Min(lowest, bottomA.Y);
            float t = path.times[i];
            int b = 8 * i;
            Set(vertices, normals, uv, b, topA, u, new Vector2(0f, t));
            Set(vertices, normals, uv, b + 1, topB, u, new Vector2(1f, t));
            Set(vertices, normals, uv, b + 2, bottomA, -u, new Vector2(0f, t));
            Set(vertices, normals, uv, b + 3, bottomB, -u, new Vector2(1f, t));
            // Offsets 4 to 7 repeat the corners with sideways normals. Their v runs from 0 at the
            // top to 1 at the bottom, so the material's vertical tiling covers the slab height.
            Set(vertices, normals, uv, b + 4, topA, -r, Vector2.Zero);
            Set(vertices, normals, uv, b + 5, topB, r, Vector2.Zero);
            Set(vertices, normals, uv, b + 6, bottomA, -r, new Vector2(0f, 1f));
            Set(vertices, normals, uv, b + 7, bottomB, r, new Vector2(0f, 1f));
            if (i >= n - 1 && !loop)
                continue;
            // A loop's last vertex lies on its first, so its closing segment may reach into the cap slots, which hold the same corners.
            int k = 6 * i;
            // Offsets of 8 and above address the next path vertex's block. The largest index used
            // is 8(n - 1) + 15 = 8n + 7, the last slot of the array.
            Faces(top, k, b, vertices.Length, 0, 8, 1, 1, 8, 9);
            Faces(underside, k, b, vertices.Length, 11, 10, 3, 3, 10, 2);
            Faces(sides, 2 * k, b, vertices.Length, 4, 6, 14, 12, 4, 14);
            Faces(sides, 2 * k + 6, b, vertices.Length, 5, 15, 7, 13, 15, 5);
        }

        int c = strip;
        // Caps are written for loops too, because the closing segment uses their vertices.
        Cap(vertices, normals, path, 0, c, -path.GetTangent(0), w, thickness, planXZ, planXZpositionY);
        Cap(vertices, normals, path, n - 1, c + 4, path.GetTangent(n - 1), w, thickness, planXZ, planXZpositionY);
        int capStart = 6 * segments;
        // The end cap lists its corners in the opposite turn to the start cap, so that each faces
        // away from the road.
        ReadOnlySpan<int> capFaces = [0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7];
        for (int j = 0; j < capFaces.Length; j++)
            top[capStart + j] = c + capFaces[j];

        // The mesh is reused, and a new path may have a different number of vertices, so the old
        // contents go first.
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(top, 0);
        mesh.SetTriangles(sides, 1);
        mesh.SetTriangles(underside, 2);
        mesh.RecalculateBounds();
        return MathF.Abs(highest - lowest);
    }

    /// <summary>Top and bottom corners across the path; with <paramref name="planXZ"/> the bottoms never rise above the plane.</summary>
    internal static (Vector3 TopA, Vector3 TopB, Vector3 BottomA, Vector3 BottomB) Corners(
        Vector3 p, Vector3 r, Vector3 u, float w, float thickness, bool planXZ, float planXZpositionY)
    {
        Vector3 topA = p - r * w;
        Vector3 topB = p + r * w;
        Vector3 bottomA = topA - u * thickness;
        Vector3 bottomB = topB - u * thickness;
        if (planXZ)
        {
            // Only y changes, so the bottoms stay straight below where they were. With a plane at
            // 0, a bottom at 1.85 drops to 0, while one at -1.15 stays.
            bottomA.Y = MathF.Min(bottomA.Y, planXZpositionY);
            bottomB.Y = MathF.Min(bottomB.Y, planXZpositionY);
        }
        return (topA, topB, bottomA, bottomB);
    }

    private static void Cap(Vector3[] vertices, Vector3[] normals, VertexPath path, int i, int slot, Vector3 normal,
        float w, float thickness, bool planXZ, float planXZpositionY)
    {
        Vector3 r = path.GetNormal(i);
        Vector3 u = Vector3.Cross(path.GetTangent(i), r);
        (vertices[slot], vertices[slot + 1], vertices[slot + 2], vertices[slot + 3]) =
            Corners(path.GetPoint(i), r, u, w, thickness, planXZ, planXZpositionY);
        normals[slot] = normals[slot + 1] = normals[slot + 2] = normals[slot + 3] = normal;
    }

    /// <summary>
    /// Keeps the three arrays in step, since one slot number must describe the same vertex in each.
    /// </summary>
    private static void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int slot, Vector3 position, Vector3 normal, Vector2 texture)
    {
        vertices[slot] = position;
        normals[slot] = normal;
        uv[slot] = texture;
    }

    /// <summary>
    /// Writes two triangles at list position at; the a values are offsets from block b, and their
    /// order sets the side from which the faces are visible.
    /// </summary>
    private static void Faces(int[] list, int at, int b, int count, int a0, int a1, int a2, int a3, int a4, int a5)
    {
        list[at] = (b + a0) % count;
        list[at + 1] = (b + a1) % count;
        list[at + 2] = (b + a2) % count;
        list[at + 3] = (b + a3) % count;
        list[at + 4] = (b + a4) % count;
        list[at + 5] = (b + a5) % count;
    }
}
