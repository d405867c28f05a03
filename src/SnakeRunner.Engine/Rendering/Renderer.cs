namespace SnakeRunner.Engine;

/// <summary>Draws something of its object with a list of materials, one per sub-mesh.</summary>
public abstract class Renderer : Component
{
    private Material[] _materials = Array.Empty<Material>();

    public bool Enabled { get; set; } = true;

    /// <summary>True while the renderer is enabled on an active object; the camera may still not see it.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
                _materials = Array.Empty<Material>();
            else if (_materials.Length == 0)
                _materials = new[] { value };
            else
                _materials[0] = value;
        }
    }

    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }
}
