using System.Runtime.CompilerServices;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game;

/// <summary>
/// What the game scene needs ready before it is built: the generated content, the level design and
/// the noise image. The start-up screen prepares them one by one; the game scene takes whatever is
/// not ready yet at once.
/// </summary>
public sealed class GameAssets
{
    private static readonly ConditionalWeakTable<Runtime, GameAssets> PerRuntime = new();
    private readonly Runtime _runtime;
    private GameContent? _content;
    private LevelDesign? _design;
    private ImageData? _noise;

    private GameAssets(Runtime runtime) => _runtime = runtime;

    public static GameAssets Of(Runtime runtime) => PerRuntime.GetValue(runtime, static r => new GameAssets(r));

    public bool HasContent => _content is not null;

    public bool HasDesign => _design is not null;

    public bool HasNoise => _noise is not null;

    public GameContent Content => _content ??= GameContent.Create();

    public LevelDesign Design => _design ??= LevelDesign.Load(_runtime);

    /// <summary>The noise image of the content folder, or the same image made in code (with a warning) when that file is missing or broken.</summary>
    public ImageData Noise
    {
        get
        {
            if (_noise is null)
            {
                _noise = _runtime.Resources.LoadImage(DesignerNoise.ResourceName);
                if (_noise is not { Width: > 0, Height: > 0 })
                {
                    _runtime.Log.Warning($"The noise image '{DesignerNoise.ResourceName}' in '{_runtime.Resources.Root}' is missing or unreadable; the roads are walked on the built-in noise image.");
                    _noise = DesignerNoise.Create();
                }
            }
            return _noise;
        }
    }
}
