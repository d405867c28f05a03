/*
 * Build places a pair of vertices across the path at each point and joins neighbouring pairs with
 * two triangles.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>A flat strip at the path's own height, as wide as the road and both sidewalks, for the physics.</summary>
public static class CollisionStrip
{
    public static Mesh Build(VertexPath path, float roadWidth, float sideWalkWidth)
    {
        int n = path.NumPoints;
        // Four points give 3 segments when open and 4 when closed, the extra one joining the last
        // point to the first.
        int segments = n - 1 + (path.isClosedLoop ? 1 : 0);
        // roadWidth counts from the centre line to one edge, so it is not halved.
        float half = MathF.Abs(roadWidth) + sideWalkWidth;
        var vertices = new Vector3[2 * n];
        var triangles = new int[6 * segments];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = path.GetPoint(i);
            Vector3 r = path.GetNormal(i);
            vertices[2 * i] = p - r * half;
            vertices[2 * i + 1] = p + r * half;
            if (i >= segments)
                continue;
            int k = 6 * i;
            // The modulo matters only on a closed loop: with n = 4 and i = 3, indices 8 and 9
            // become 0 and 1.
            int count = 2 * n;
            triangles[k] = 2 * i;
            triangles[k + 1] = (2 * i + 2) % count;
            triangles[k + 2] = 2 * i + 1;
            triangles[k + 3] = 2 * i + 1;
            triangles[k + 4] = (2 * i + 2) % count;
            triangles[k + 5] = (2 * i + 3) % count;
        }
        var mesh = new Mesh("Road Collider") { Vertices = vertices };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
