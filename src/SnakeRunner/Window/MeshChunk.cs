namespace SnakeRunner.Window;

/// <summary>Part of a sub-mesh small enough for 16-bit indices: the source vertices it uses and its triangles over them, wound for GL.</summary>
internal sealed record MeshChunk(int[] SourceVertices, ushort[] Indices);
