using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>Every copy of one sub-mesh drawn with one look in a frame: drawn as a single instanced call.</summary>
internal sealed class DrawBatch
{
    private Matrix4x4[] _models = new Matrix4x4[4];

    public Mesh Mesh { get; private set; } = null!;

    public int SubMesh { get; private set; }

    public SurfaceLook Look { get; private set; }

    /// <summary>When the batch first appeared in the frame; batches of one render queue keep scene order.</summary>
    public int Order { get; private set; }

    public int Count { get; private set; }

    /// <summary>The instance matrices, valid up to <see cref="Count"/>; the buffer is kept from frame to frame.</summary>
    public Matrix4x4[] Models => _models;

    public void Reset(Mesh mesh, int subMesh, in SurfaceLook look, int order)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Look = look;
        Order = order;
        Count = 0;
    }

    public void Add(in Matrix4x4 model)
    {
        if (Count == _models.Length)
            Array.Resize(ref _models, _models.Length * 2);
        _models[Count++] = model;
    }
}
