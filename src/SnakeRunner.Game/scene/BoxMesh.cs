using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Scenes;

/// <summary>Builds axis-aligned box meshes: four vertices per face so each face keeps its own normal.</summary>
public static class BoxMesh
{
    private static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>
    /// A box of the given size centred on the origin. With <paramref name="faceColors"/> (one per face,
    /// in the order +x, -x, +y, -y, +z, -z) every face carries its colour as vertex colours.
    /// </summary>
    public static Mesh Create(Vector3 size, IReadOnlyList<Color>? faceColors = null, string name = "Box")
    {
        if (faceColors is not null && faceColors.Count != FaceNormals.Length)
            throw new ArgumentException($"A box needs {FaceNormals.Length} face colours, not {faceColors.Count}.", nameof(faceColors));
        Vector3 half = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var colors = faceColors is null ? null : new Color[24];
        var triangles = new int[36];
        for (int face = 0; face < FaceNormals.Length; face++)
        {
            Vector3 n = FaceNormals[face];
            Vector3 v = MathF.Abs(n.Y) > 0f ? Vector3.UnitZ : Vector3.UnitY;
            // With u = n x v, the corners below run clockwise seen from outside, the engine's front-face winding.
            Vector3 u = Vector3.Cross(n, v);
            int first = face * 4;
            vertices[first] = (n - u + v) * half;
            vertices[first + 1] = (n + u + v) * half;
            vertices[first + 2] = (n + u - v) * half;
            vertices[first + 3] = (n - u - v) * half;
            uv[first] = new Vector2(0f, 1f);
            uv[first + 1] = new Vector2(1f, 1f);
            uv[first + 2] = new Vector2(1f, 0f);
            uv[first + 3] = new Vector2(0f, 0f);
            for (int corner = 0; corner < 4; corner++)
            {
                normals[first + corner] = n;
                if (colors is not null)
                    colors[first + corner] = faceColors![face];
            }
            int t = face * 6;
            triangles[t] = first;
            triangles[t + 1] = first + 1;
            triangles[t + 2] = first + 2;
            triangles[t + 3] = first;
            triangles[t + 4] = first + 2;
            triangles[t + 5] = first + 3;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv };
        if (colors is not null)
            mesh.Colors = colors;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }
}
