using System.Numerics;

namespace SnakeRunner.Game.Paths;

public static partial class VertexPathUtility
{
    /// <summary>The polyline a split produces, before it becomes a <see cref="VertexPath"/>.</summary>
    public sealed class PathSplitData
    {
        public List<Vector3> vertices = new();
        public List<Vector3> tangents = new();
        public List<float> cumulativeLength = new();

        /// <summary>For every anchor, the index of the vertex that lies on it.</summary>
        public List<int> anchorVertexMap = new();

        public MinMax3D minMax = new();
    }
}
