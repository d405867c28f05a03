using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// Collects low-poly primitives into one mesh. Every facet is told which way is out and winds itself
/// clockwise seen from there, the engine's front face, so no primitive can come out inside-out.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    /// <summary>A flat-shaded triangle whose front looks towards <paramref name="outward"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = VectorMath.NormalizeSafe(normal);
        int first = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        for (int i = 0; i < 3; i++)
            _normals.Add(normal);
        _uv.Add(new Vector2(0f, 0f));
        _uv.Add(new Vector2(1f, 0f));
        _uv.Add(new Vector2(0f, 1f));
        _triangles.Add(first);
        _triangles.Add(first + 1);
        _triangles.Add(first + 2);
    }

    /// <summary>A flat quad with corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    public void AddBox(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX);
        AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ);
    }

    /// <summary>A capped prism (a low-poly cylinder or cone frustum) from one end point to the other.</summary>
    public void AddPrism(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides)
    {
        Vector3 axis = VectorMath.NormalizeSafe(to - from);
        Vector3 side = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, side));
        Vector3 v = Vector3.Cross(axis, u);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            Vector3 r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Vector3 out0 = VectorMath.NormalizeSafe(r0 + r1);
            AddQuad(from + r0 * radiusFrom, from + r1 * radiusFrom, to + r1 * radiusTo, to + r0 * radiusTo, out0);
            AddTriangle(from, from + r0 * radiusFrom, from + r1 * radiusFrom, -axis);
            AddTriangle(to, to + r0 * radiusTo, to + r1 * radiusTo, axis);
        }
    }

    /// <summary>A faceted ball: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings)
    {
        Vector3 Point(int ring, int segment)
        {
            float polar = MathF.PI * ring / rings;
            float azimuth = MathF.Tau * segment / segments;
            var unit = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
            return center + unit * radius;
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int segment = 0; segment < segments; segment++)
            {
                Vector3 a = Point(ring, segment), b = Point(ring, segment + 1);
                Vector3 c = Point(ring + 1, segment + 1), d = Point(ring + 1, segment);
                Vector3 outward = (a + b + c + d) * 0.25f - center;
                if (ring == 0)
                    AddTriangle(a, c, d, outward);
                else if (ring == rings - 1)
                    AddTriangle(a, b, c, outward);
                else
                    AddQuad(a, b, c, d, outward);
            }
        }
    }

    /// <summary>Two pyramids base to base: a gem with a point above and below its girdle.</summary>
    public void AddBipyramid(Vector3 center, float radius, float up, float down, int sides)
    {
        Vector3 top = center + new Vector3(0f, up, 0f);
        Vector3 bottom = center - new Vector3(0f, down, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 p0 = center + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            Vector3 p1 = center + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            Vector3 mid = (p0 + p1) * 0.5f - center;
            AddTriangle(p0, p1, top, mid + (top - center) * 0.1f);
            AddTriangle(p0, p1, bottom, mid + (bottom - center) * 0.1f);
        }
    }

    /// <summary>
    /// A flat star of <paramref name="points"/> tips, <paramref name="depth"/> thick along z: the
    /// faces fan from the centre, the rim faces look away from it.
    /// </summary>
    public void AddStar(Vector3 center, float outer, float inner, float depth, int points)
    {
        Vector3 front = new(0f, 0f, depth * 0.5f);
        int corners = points * 2;
        for (int i = 0; i < corners; i++)
        {
            Vector3 p0 = center + StarCorner(i, corners, outer, inner);
            Vector3 p1 = center + StarCorner(i + 1, corners, outer, inner);
            AddTriangle(center + front, p0 + front, p1 + front, Vector3.UnitZ);
            AddTriangle(center - front, p0 - front, p1 - front, -Vector3.UnitZ);
            Vector3 edge = p1 - p0;
            var rimOut = new Vector3(edge.Y, -edge.X, 0f);
            if (Vector3.Dot(rimOut, (p0 + p1) * 0.5f - center) < 0f)
                rimOut = -rimOut;
            AddQuad(p0 - front, p1 - front, p1 + front, p0 + front, rimOut);
        }
    }

    /// <summary>A wedge standing on the xz plane: full height at +z, nothing at -z, a ramp between.</summary>
    public void AddRamp(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector3 slope = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, 1), P(-1, 1, 1), slope);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        AddTriangle(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), Vector3.UnitX);
        AddTriangle(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), -Vector3.UnitX);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
        };
        mesh.Triangles = _triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 StarCorner(int i, int corners, float outer, float inner)
    {
        // The first tip points straight up, so the star stands on the pickup like a badge.
        float angle = MathF.PI / 2f + MathF.Tau * i / corners;
        float r = i % 2 == 0 ? outer : inner;
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
    }

    /// <summary>A one-primitive mesh, for the parts that become separate physics pieces.</summary>
    public static Mesh Single(string name, Action<MeshBuilder> add)
    {
        var builder = new MeshBuilder();
        add(builder);
        return builder.Build(name);
    }
}
