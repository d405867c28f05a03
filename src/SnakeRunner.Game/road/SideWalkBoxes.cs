/*
 * Builds the two sidewalks beside a road as one mesh with a single sub-mesh. Build sizes the
 * arrays, then runs Strip for both boxes and EndQuads for both, and finally copies the arrays to
 * the mesh. Strip and Quad get their corners from Box and append at the positions held in a shared
 * Cursor, which they advance by exactly what they wrote.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>
/// Two raised boxes along the road edges in one mesh: a strip of eight-vertex blocks per box, then
/// a start and an end quad per box. The box is as wide as the sidewalk width, its top 0.99 of that
/// width above the path and its bottom 1.2 of it below its top.
/// </summary>
public static class SideWalkBoxes
{
    /// <summary>
    /// Three quads between a block and the next: top, the side towards -r, and the side towards +r.
    /// There is no bottom face; offsets of 8 and above belong to the next block.
    /// </summary>
    private static readonly int[] sidesWalkTriangleMap = [0, 8, 1, 1, 8, 9, 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5];

    public static void Build(Mesh mesh, VertexPath path, float roadWidth, float sideWalkWidth)
    {
        int n = path.NumPoints;
        int segments = n - 1 + (path.isClosedLoop ? 1 : 0);
        // Two strips of 8n vertices, then four end quads of 4 vertices each.
        int vertexCount = 16 * n + 16;
        var cursor = new Cursor
        {
            Vertices = new Vector3[vertexCount],
            Uv = new Vector2[vertexCount],
            Normals = new Vector3[vertexCount],
            // Room for six more faces than are written; they stay degenerate (all zero).
            Triangles = new int[36 * segments + 42],
        };
        float w = MathF.Abs(roadWidth);
        // Box extends from its offset towards +r, so the second box starts at its far edge. With
        // both widths at 0.4, the boxes cover 0.4 to 0.8 and -0.8 to -0.4.
        float outer = -(w + sideWalkWidth);
        Strip(ref cursor, path, w, sideWalkWidth);
        Strip(ref cursor, path, outer, sideWalkWidth);
        Vector3 d = path.GetDirection(1f, EndOfPathInstruction.Loop);
        EndQuads(ref cursor, path, w, sideWalkWidth, d);
        EndQuads(ref cursor, path, outer, sideWalkWidth, d);

        mesh.Clear();
        mesh.Vertices = cursor.Vertices;
        mesh.Uv = cursor.Uv;
        mesh.Normals = cursor.Normals;
        mesh.SetTriangles(cursor.Triangles, 0);
        mesh.RecalculateBounds();
    }

    private static void Strip(ref Cursor cursor, VertexPath path, float offset, float width)
    {
        int n = path.NumPoints;
        for (int i = 0; i < n; i++)
        {
            int b = cursor.VertIndex;
            Vector3 r = path.GetNormal(i);
            Vector3 u = Vector3.Cross(path.GetTangent(i), r);
            (Vector3 a, Vector3 bb, Vector3 c, Vector3 dd) = Box(path.GetPoint(i), r, u, offset, width);
            // Corners appear twice so that the top and the sides can have different normals and
            // keep a hard edge between them.
            ReadOnlySpan<Vector3> corners = [a, bb, c, dd, a, bb, c, dd];
            ReadOnlySpan<Vector3> normals = [u, u, -u, -u, -r, r, -r, r];
            for (int j = 0; j < 8; j++)
            {
                cursor.Vertices[b + j] = corners[j];
                cursor.Normals[b + j] = normals[j];
            }
            float t = path.times[i];
            // Only the top corners get texture coordinates; the other vertices keep (0, 0).
            cursor.Uv[b] = new Vector2(0f, t);
            cursor.Uv[b + 1] = new Vector2(1f, t);
            // The last vertex of an open path has no following block to connect to.
            if (i < n - 1 || path.isClosedLoop)
            {
                for (int j = 0; j < sidesWalkTriangleMap.Length; j++)
                    cursor.Triangles[cursor.TriIndex + j] = (b + sidesWalkTriangleMap[j]) % cursor.Vertices.Length;
                cursor.TriIndex += 18;
            }
            cursor.VertIndex += 8;
        }
    }

    private static void EndQuads(ref Cursor cursor, VertexPath path, float offset, float width, Vector3 d)
    {
        // The two index lists turn in opposite directions so that each quad faces outward. The
        // normal passed in affects shading only; the corners come from the path's own frame at
        // that vertex.
        Quad(ref cursor, path, 0, offset, width, -d, [0, 1, 2, 1, 3, 2]);
        Quad(ref cursor, path, path.NumPoints - 1, offset, width, d, [0, 2, 1, 1, 2, 3]);
    }

    private static void Quad(ref Cursor cursor, VertexPath path, int i, float offset, float width, Vector3 normal, ReadOnlySpan<int> faces)
    {
        int b = cursor.VertIndex;
        Vector3 r = path.GetNormal(i);
        Vector3 u = Vector3.Cross(path.GetTangent(i), r);
        (cursor.Vertices[b], cursor.Vertices[b + 1], cursor.Vertices[b + 2], cursor.Vertices[b + 3]) = Box(path.GetPoint(i), r, u, offset, width);
        for (int j = 0; j < 4; j++)
            cursor.Normals[b + j] = normal;
        // The face list counts from the quad's own first vertex, so b shifts it into the shared
        // array.
        for (int j = 0; j < 6; j++)
            cursor.Triangles[cursor.TriIndex + j] = b + faces[j];
        cursor.TriIndex += 6;
        cursor.VertIndex += 4;
    }

    private static (Vector3, Vector3, Vector3, Vector3) Box(Vector3 p, Vector3 r, Vector3 u, float offset, float width)
    {
        // Heights scale with the width: at 0.4 the top lies 0.396 above the path and the bottom
        // 0.48 lower, at -0.084, so the box reaches slightly below the path.
        Vector3 a = p + r * offset + u * (width * 0.99f);
        Vector3 b = a + r * width;
        Vector3 drop = u * (width * 1.2f);
        return (a, b, a - drop, b - drop);
    }

    /// <summary>
    /// Must be passed by ref: a copy would share the arrays but lose the advanced indices, and the
    /// next piece would overwrite the last.
    /// </summary>
    private struct Cursor
    {
        public Vector3[] Vertices;
        public Vector2[] Uv;
        public Vector3[] Normals;
        public int[] Triangles;
        public int VertIndex;
        public int TriIndex;
    }
}
