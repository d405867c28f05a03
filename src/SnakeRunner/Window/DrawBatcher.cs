using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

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

    /// <summary>
    /// Puts the batches in drawing order: opaque queues first, transparent ones last. An insertion sort,
    /// because the list is short and nearly sorted, and the framework's sort makes a delegate per call.
    /// </summary>
    public void Sort()
    {
        for (int i = 1; i < _batches.Count; i++)
        {
            DrawBatch batch = _batches[i];
            int j = i - 1;
            for (; j >= 0 && Before(batch, _batches[j]); j--)
                _batches[j + 1] = _batches[j];
            _batches[j + 1] = batch;
        }
    }

    private static bool Before(DrawBatch a, DrawBatch b) =>
        a.Look.RenderQueue < b.Look.RenderQueue || a.Look.RenderQueue == b.Look.RenderQueue && a.Order < b.Order;
}
