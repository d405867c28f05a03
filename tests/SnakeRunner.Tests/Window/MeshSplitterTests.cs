/*
 * Checks how MeshSplitter cuts an index list into chunks with vertex sets of their own. Local
 * indices are mapped back through SourceVertices, so the tests compare source vertex numbers
 * whatever the local numbering.
 */
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class MeshSplitterTests
{
    // A strip of eight triangles over ten vertices, sharing corners with its neighbours.
    private static readonly int[] Strip = { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5, 4, 5, 6, 6, 5, 7, 6, 7, 8, 8, 7, 9 };

    /// <summary>
    /// With a limit of 7, the first five triangles use vertices 0 to 6 and the last three need a
    /// second chunk; with 4, triangles pair up.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(4, 4)]
    [InlineData(7, 2)]
    [InlineData(MeshSplitter.MaxVertices, 1)]
    public void Chunks_stay_within_the_vertex_limit_and_keep_every_triangle_in_order_wound_for_GL(int maxVertices, int expectedChunks)
    {
        List<MeshChunk> chunks = MeshSplitter.Split(Strip, 10, maxVertices, out int dropped);

        Assert.Equal(0, dropped);
        Assert.Equal(expectedChunks, chunks.Count);
        var rebuilt = new List<int>();
        foreach (MeshChunk chunk in chunks)
        {
            Assert.InRange(chunk.SourceVertices.Length, 3, maxVertices);
            Assert.Equal(chunk.SourceVertices.Length, chunk.SourceVertices.Distinct().Count());
            // The splitter swaps each triangle's last two corners, so reading i, i + 2, i + 1
            // restores the source winding.
            for (int i = 0; i < chunk.Indices.Length; i += 3)
                rebuilt.AddRange(new[] { chunk.Indices[i], chunk.Indices[i + 2], chunk.Indices[i + 1] }.Select(local => chunk.SourceVertices[local]));
        }
        Assert.Equal(Strip, rebuilt);
    }

    [Fact]
    public void Triangles_with_indices_outside_the_vertices_and_a_trailing_partial_one_are_dropped_and_counted()
    {
        // Dropped are 0 9 1 and -1 1 2, with indices outside 0 to 3, and the leftover pair 0 1:
        // three in all.
        int[] triangles = { 0, 1, 2, 0, 9, 1, -1, 1, 2, 1, 3, 2, 0, 1 };

        MeshChunk chunk = Assert.Single(MeshSplitter.Split(triangles, 4, MeshSplitter.MaxVertices, out int dropped));

        Assert.Equal(3, dropped);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, chunk.Indices.Select(i => chunk.SourceVertices[i]));
    }
}
