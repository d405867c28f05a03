using System.Runtime.CompilerServices;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Scenes;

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
    private Task<GameContent>? _making;
    private Task<ImageData?>? _reading;

    private GameAssets(Runtime runtime) => _runtime = runtime;

    public static GameAssets Of(Runtime runtime) => PerRuntime.GetValue(runtime, static r => new GameAssets(r));

    public bool HasContent => _content is not null;

    public bool HasDesign => _design is not null;

    public bool HasNoise => _noise is not null;

    /// <summary>
    /// Starts building the content and reading the noise image on worker threads, so that they are
    /// made while the window opens and the start-up screen shows; the properties below then wait
    /// for them (and throw what they threw) instead of doing the work themselves.
    /// </summary>
    public void PrepareInBackground()
    {
        _making ??= Task.Run(GameContent.Create);
        _reading ??= Task.Run(() => _runtime.Resources.LoadImage(DesignerNoise.ResourceName));
    }

    public GameContent Content => _content ??= _making is null ? GameContent.Create() : _making.GetAwaiter().GetResult();

    public LevelDesign Design => _design ??= LevelDesign.Load(_runtime, GameExtraKinds.Create());

    /// <summary>The noise image of the content folder, or the same image made in code (with a warning) when that file is missing or broken.</summary>
    public ImageData Noise
    {
        get
        {
            if (_noise is null)
            {
                _noise = _reading is null ? _runtime.Resources.LoadImage(DesignerNoise.ResourceName) : _reading.GetAwaiter().GetResult();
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
