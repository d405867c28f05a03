using System.Numerics;

namespace SnakeRunner.Game.Road;

/// <summary>The vertex grid of a swept track, before it becomes a mesh.</summary>
public sealed class ProMesh
{
    public List<Vector3> Vertices { get; } = new();

    public List<int> Triangles { get; } = new();

    public List<Vector2> Uvs { get; } = new();
}
