/*
 * Builds one mesh by appending shapes to three shared lists: positions, normals and triangle
 * indices. Create adds the head and then the limbs, and each shape notes the vertex count first so
 * that its indices point past what is already there. Positions and normals must grow in step,
 * since one index picks both. All faces end in AddTriangle, which reads stored positions and
 * normals, so a shape's vertices must be added before its faces.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// A stand-in stickman of about 500 triangles for measuring the window host: a round head and five
/// eight-sided limbs, as heavy as the game's own stickman is meant to be.
/// </summary>
public static class StickmanMesh
{
    private const int Sides = 8;

    public static Mesh Create()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // The head gives 16 x 10 quads, or 320 triangles; a limb gives 16 round its side and 8 on
        // each cap, so five limbs bring the total to 480.
        AddSphere(new Vector3(0f, 1.55f, 0f), 0.2f, 16, 10, vertices, normals, triangles);
        AddLimb(new Vector3(0f, 1.35f, 0f), new Vector3(0f, 0.8f, 0f), 0.09f, vertices, normals, triangles);
        AddLimb(new Vector3(-0.05f, 0.8f, 0f), new Vector3(-0.18f, 0f, 0.08f), 0.07f, vertices, normals, triangles);
        AddLimb(new Vector3(0.05f, 0.8f, 0f), new Vector3(0.18f, 0f, -0.08f), 0.07f, vertices, normals, triangles);
        AddLimb(new Vector3(-0.05f, 1.3f, 0f), new Vector3(-0.35f, 0.85f, -0.1f), 0.06f, vertices, normals, triangles);
        AddLimb(new Vector3(0.05f, 1.3f, 0f), new Vector3(0.35f, 0.85f, 0.1f), 0.06f, vertices, normals, triangles);
        var mesh = new Mesh("Bench stickman")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddSphere(Vector3 centre, float radius, int segments, int rings, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        int first = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(centre + n * radius);
                normals.Add(n);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A ring of 16 segments stores 17 vertices, the last on the same spot as the
                // first, so a + 1 needs no wrapping and b is a + 17.
                int a = first + r * (segments + 1) + s, b = a + segments + 1;
                AddQuad(vertices, normals, triangles, a, a + 1, b + 1, b);
            }
        }
    }

    private static void AddLimb(Vector3 from, Vector3 to, float radius, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        Vector3 axis = Vector3.Normalize(to - from);
        // Crossing the axis with a parallel vector gives zero, which normalises to NaN, so a steep
        // limb is crossed with X. The first limb, with axis Y at -1, takes X; the arms, near
        // -0.82, take Y.
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        Vector3 other = Vector3.Cross(axis, side);
        int first = vertices.Count;
        for (int i = 0; i < Sides; i++)
        {
            float angle = 2f * MathF.PI * i / Sides;
            Vector3 n = side * MathF.Cos(angle) + other * MathF.Sin(angle);
            vertices.Add(from + n * radius);
            normals.Add(n);
            vertices.Add(to + n * radius);
            normals.Add(n);
        }
        for (int i = 0; i < Sides; i++)
        {
            // The vertices alternate, from at even offsets and to at odd ones. The last side
            // wraps: i = 7 gives a = first + 14 and b = first.
            int a = first + i * 2, b = first + (i + 1) % Sides * 2;
            AddQuad(vertices, normals, triangles, a, a + 1, b + 1, b);
        }
        AddCap(from, -axis, first, 0, vertices, normals, triangles);
        AddCap(to, axis, first, 1, vertices, normals, triangles);
    }

    // A cap fans out from its centre over the ring at one end of the limb.
    private static void AddCap(Vector3 centre, Vector3 normal, int ringFirst, int end, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        int hub = vertices.Count;
        vertices.Add(centre);
        normals.Add(normal);
        int rim = vertices.Count;
        for (int i = 0; i < Sides; i++)
        {
            // The rim is copied, not shared, because the cap needs its own flat normal; end picks
            // the ring, 0 for from and 1 for to.
            vertices.Add(vertices[ringFirst + i * 2 + end]);
            normals.Add(normal);
        }
        for (int i = 0; i < Sides; i++)
            AddTriangle(vertices, normals, triangles, hub, rim + i, rim + (i + 1) % Sides);
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, int a, int b, int c, int d)
    {
        // The corners must run in order round the quad, in either direction, because it is split
        // along a to c.
        AddTriangle(vertices, normals, triangles, a, b, c);
        AddTriangle(vertices, normals, triangles, a, c, d);
    }

    // Winds each triangle clockwise seen from the side its normals point to, as the engine's meshes are.
    private static void AddTriangle(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, int a, int b, int c)
    {
        // A negative dot product means the corners face away from the normals, so b and c change
        // places and callers need not care about winding.
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0f)
            triangles.AddRange(new[] { a, b, c });
        else
            triangles.AddRange(new[] { a, c, b });
    }
}
