namespace SnakeRunner.Window;

/// <summary>
/// Cuts a triangle list into chunks that each use at most a given number of distinct vertices, because
/// raylib draws with 16-bit indices. Triangles keep their order but come out with their last two
/// corners swapped: mirroring z keeps the picture, so the engine's front faces still run clockwise on
/// screen, and GL takes counter-clockwise ones as the front.
/// </summary>
internal static class MeshSplitter
{
    public const int MaxVertices = ushort.MaxValue;

    /// <param name="droppedTriangles">Triangles left out because an index is outside the vertices, plus a trailing partial triangle.</param>
    public static List<MeshChunk> Split(int[] triangles, int vertexCount, int maxVertices, out int droppedTriangles)
    {
        if (maxVertices is < 3 or > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A chunk holds between 3 and 65,535 vertices.");
        var chunks = new List<MeshChunk>();
        var localIndex = new int[vertexCount];
        Array.Fill(localIndex, -1);
        var sources = new List<int>();
        var indices = new List<ushort>();
        droppedTriangles = triangles.Length % 3 == 0 ? 0 : 1;

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                droppedTriangles++;
                continue;
            }
            int fresh = (localIndex[a] < 0 ? 1 : 0) + (localIndex[b] < 0 && b != a ? 1 : 0) + (localIndex[c] < 0 && c != a && c != b ? 1 : 0);
            if (sources.Count + fresh > maxVertices)
                Flush();
            indices.Add(Local(a));
            indices.Add(Local(c));
            indices.Add(Local(b));
        }
        Flush();
        return chunks;

        ushort Local(int source)
        {
            if (localIndex[source] < 0)
            {
                localIndex[source] = sources.Count;
                sources.Add(source);
            }
            return (ushort)localIndex[source];
        }

        void Flush()
        {
            if (indices.Count == 0)
                return;
            chunks.Add(new MeshChunk(sources.ToArray(), indices.ToArray()));
            foreach (int source in sources)
                localIndex[source] = -1;
            sources.Clear();
            indices.Clear();
        }
    }
}
