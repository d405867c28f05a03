using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>Uploads each engine mesh once per version and unloads it when no filter holds it any more.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _uploaded = new();
    private readonly List<Mesh> _gone = new();
    private readonly Log _log;

    public MeshCache(Log log) => _log = log;

    public GpuMesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out GpuMesh? gpu))
        {
            if (gpu.Version == mesh.Version)
                return gpu;
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh, _log);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>Unloads every uploaded mesh that is not in <paramref name="live"/>.</summary>
    public void Sweep(HashSet<Mesh> live)
    {
        foreach ((Mesh mesh, GpuMesh gpu) in _uploaded)
        {
            if (!live.Contains(mesh))
            {
                gpu.Dispose();
                _gone.Add(mesh);
            }
        }
        foreach (Mesh mesh in _gone)
            _uploaded.Remove(mesh);
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in _uploaded.Values)
            gpu.Dispose();
        _uploaded.Clear();
    }
}
