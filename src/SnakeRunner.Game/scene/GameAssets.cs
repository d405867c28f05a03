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
    private bool _noiseLoaded;

    private GameAssets(Runtime runtime) => _runtime = runtime;

    public static GameAssets Of(Runtime runtime) => PerRuntime.GetValue(runtime, static r => new GameAssets(r));

    public bool HasContent => _content is not null;

    public bool HasDesign => _design is not null;

    public bool HasNoise => _noiseLoaded;

    public GameContent Content => _content ??= GameContent.Create();

    public LevelDesign Design => _design ??= LevelDesign.Load(_runtime);

    public ImageData? Noise
    {
        get
        {
            if (!_noiseLoaded)
            {
                _noise = _runtime.Resources.LoadImage("NoiseTexture");
                _noiseLoaded = true;
                if (_noise is null)
                    _runtime.Log.Error("The noise image 'NoiseTexture' is missing; roads cannot be laid out.");
            }
            return _noise;
        }
    }
}
