using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// What one frame draws, gathered in a single walk over every loaded scene: the main camera, the
/// light, the visible mesh renderers, particle effects, line displays, sprites, interface images and text
/// labels in scene order, and every mesh still held by a filter (so uploads of meshes that are merely
/// hidden survive). The walk reuses its lists and allocates nothing.
/// </summary>
internal sealed class RenderList
{
    private readonly List<DrawItem> _items = new();
    private readonly List<TextLabel> _screenLabels = new();
    private readonly List<TextLabel> _worldLabels = new();
    private readonly List<UiImage> _images = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<LineDisplay> _lines = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly HashSet<Mesh> _meshes = new();

    /// <summary>The first active camera tagged "MainCamera", as <see cref="Camera.Main"/> finds it.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The first active light; the scene has one directional light.</summary>
    public Light? Light { get; private set; }

    public IReadOnlyList<DrawItem> Items => _items;

    public IReadOnlyList<TextLabel> ScreenLabels => _screenLabels;

    /// <summary>Visible labels placed in the world, none when the camera draws no world labels.</summary>
    public IReadOnlyList<TextLabel> WorldLabels => _worldLabels;

    public IReadOnlyList<UiImage> Images => _images;

    /// <summary>The images and screen labels of the modal screens showing, kept apart so they are drawn over everything else.</summary>
    public IReadOnlyList<UiImage> ModalImages => _modalImages;

    public IReadOnlyList<TextLabel> ModalLabels => _modalLabels;

    private readonly List<UiImage> _modalImages = new();
    private readonly List<TextLabel> _modalLabels = new();
    private bool _inModal;

    /// <summary>Effects with live particles.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>Enabled line displays of two points or more.</summary>
    public IReadOnlyList<LineDisplay> Lines => _lines;

    /// <summary>Enabled sprite renderers that have a picture, none when the camera draws no world labels.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public HashSet<Mesh> Meshes => _meshes;

    public void Collect(Runtime runtime)
    {
        _items.Clear();
        _screenLabels.Clear();
        _worldLabels.Clear();
        _images.Clear();
        _particles.Clear();
        _lines.Clear();
        _sprites.Clear();
        _meshes.Clear();
        _modalImages.Clear();
        _modalLabels.Clear();
        _inModal = false;
        Camera = null;
        Light = null;
        var loaded = runtime.Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            CollectScene(loaded[i]);
        CollectScene(runtime.Scenes.PersistentScene);
        if (Camera is { DrawWorldLabels: false })
        {
            _worldLabels.Clear();
            _sprites.Clear();
        }
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i], parentActive: true);
    }

    private void Visit(SceneObject node, bool parentActive)
    {
        if (node.IsDestroyed)
            return;
        bool active = parentActive && node.ActiveSelf;
        bool opensModal = active && !_inModal && node.GetComponent<UiModal>() is not null;
        _inModal |= opensModal;
        var components = node.Components;
        Mesh? mesh = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshFilter { IsDestroyed: false, Mesh: { } filtered })
            {
                mesh = filtered;
                _meshes.Add(filtered);
                break;
            }
        }
        if (active)
        {
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer renderer when mesh is not null && renderer.IsVisible:
                        _items.Add(new DrawItem(renderer, mesh, node.Transform.LocalToWorldMatrix));
                        break;
                    case Camera camera when Camera is null && !camera.IsDestroyed && camera.CompareTag("MainCamera"):
                        Camera = camera;
                        break;
                    case Light light when Light is null && !light.IsDestroyed:
                        Light = light;
                        break;
                    case TextLabel label when label.IsVisible:
                        (label.InWorld ? _worldLabels : _inModal ? _modalLabels : _screenLabels).Add(label);
                        break;
                    case UiImage image when image.IsVisible:
                        (_inModal ? _modalImages : _images).Add(image);
                        break;
                    case ParticleEffect effect when !effect.IsDestroyed && effect.ParticleCount > 0:
                        _particles.Add(effect);
                        break;
                    case SpriteRenderer sprite when sprite.Enabled && !sprite.IsDestroyed && sprite.Sprite?.Image is not null:
                        _sprites.Add(sprite);
                        break;
                    case LineDisplay line when line.Enabled && !line.IsDestroyed && line.PositionCount > 1:
                        _lines.Add(line);
                        break;
                }
            }
        }
        Transform transform = node.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).SceneObject, active);
        if (opensModal)
            _inModal = false;
    }
}
