using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// How a surface looks: a shader name, a main colour, a main texture with scale and offset, and
/// named shader properties (colours, vectors, floats). Objects get fresh copies of designer
/// templates, so recolouring one never changes another.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, string shader = "Lit")
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>Makes an independent copy of a material.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        CopyFrom(source);
    }

    /// <summary>Makes this material look like <paramref name="source"/>, keeping its own storage, so a kept copy can be reused.</summary>
    public void CopyFrom(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderQueue = source.RenderQueue;
        _vectors.Clear();
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        _floats.Clear();
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    /// <summary>The main colour, kept in the "_Color" property.</summary>
    public Color Color
    {
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    public ImageData? MainTexture { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Draw order: lower first; 3000 and up are transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public Color GetColor(string name, Color fallback = default) => _vectors.TryGetValue(name, out Vector4 v) ? Color.FromVector4(v) : fallback;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out Vector4 v) ? v : default;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public override string ToString() => Name;
}
