using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner;

/// <summary>
/// Groups a frame's sub-mesh draws by mesh, sub-mesh and look, so a crowd of one stickman mesh is one
/// draw call. Batches come out by render queue, then in the order they first appeared. Batches and
/// their buffers are pooled, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawBatcher
{
    private readonly Dictionary<(Mesh Mesh, int SubMesh, SurfaceLook Look), DrawBatch> _index = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly Stack<DrawBatch> _spare = new();

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public void Clear()
    {
        foreach (DrawBatch batch in _batches)
            _spare.Push(batch);
        _batches.Clear();
        _index.Clear();
    }

    public void Add(Mesh mesh, int subMesh, in SurfaceLook look, in Matrix4x4 model)
    {
        var key = (mesh, subMesh, look);
        if (!_index.TryGetValue(key, out DrawBatch? batch))
        {
            batch = _spare.Count > 0 ? _spare.Pop() : new DrawBatch();
            batch.Reset(mesh, subMesh, look, _batches.Count);
            _index.Add(key, batch);
            _batches.Add(batch);
        }
        batch.Add(model);
    }

    /// <summary>Puts the batches in drawing order: opaque queues first, transparent ones last.</summary>
    public void Sort() => _batches.Sort(DrawOrder.Instance);

    private sealed class DrawOrder : IComparer<DrawBatch>
    {
        public static readonly DrawOrder Instance = new();

        public int Compare(DrawBatch? a, DrawBatch? b)
        {
            int queue = a!.Look.RenderQueue.CompareTo(b!.Look.RenderQueue);
            return queue != 0 ? queue : a.Order.CompareTo(b.Order);
        }
    }
}
