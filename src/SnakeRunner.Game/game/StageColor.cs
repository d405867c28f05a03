using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Game;

/// <summary>
/// The level's colour theme: one working material per palette entry, all showing the colour at one
/// shared theme index, handed to the roads, sidewalks, cherries and diamonds once a level's paths are
/// built. A change during play spreads the new colour as a growing circle through the shader.
/// </summary>
public partial class StageColor : Behaviour
{
    public PathsVertexManager? vertexManager;
    public Transform? playerP;
    public float targetRadios = 40f;
    public float speed = 5f;
    public float lerpSpeed = 0.23f;
    public MaterialColor[] materialColors = Array.Empty<MaterialColor>();
    private int _courentIndex;
    private bool _onUpdate;
    private bool _init;
    private float _radios;

    public bool onUpdate => _onUpdate;

    public int courentIndex => _courentIndex;

    /// <summary>The radius of the running spread; 0 when none runs.</summary>
    public float radios => _radios;

    /// <summary>Picks a random theme for the coming level and makes fresh working materials in it.</summary>
    public void Initialized()
    {
        _init = true;
        _courentIndex = Random.Range(0, ColourCount());
        foreach (MaterialColor entry in materialColors)
            entry.MColorInitialized(_courentIndex);
    }

    /// <summary>Hands the working materials to the level's themed surfaces.</summary>
    public void StairsColorOfPaths()
    {
        if (!_init)
            Initialized();
        if (vertexManager is null)
            return;
        foreach (MaterialColor entry in materialColors)
        {
            if (entry.Material is not { } working)
                continue;
            switch (entry.materialTag)
            {
                case MatColorType.pathRoad:
                    foreach (RoadMeshCreatorVertexPath road in Roads())
                    {
                        if (road.meshRoadRenderer is not { } renderer)
                            continue;
                        // The tiling was set per road from its length; the theme must keep it.
                        renderer.Material = entry.TiledCopy(renderer.Material?.MainTextureScale ?? working.MainTextureScale);
                    }
                    break;
                case MatColorType.pathWalkSide:
                    foreach (RoadMeshCreatorVertexPath road in Roads())
                    {
                        if (road.meshHolderWalkRenderer is { } walk)
                            walk.Material = working;
                        if (road.meshFinalPathObRenderer is { } final)
                            final.Materials = new[] { working, working };
                    }
                    break;
                case MatColorType.doubleCherry:
                    foreach (SceneObject created in Created(ExtraTheme.Cherry))
                    {
                        if (created.GetComponentInChildren<DoubleCherry>(true)?.normalPieces is not { } pieces)
                            continue;
                        foreach (Renderer renderer in pieces.SceneObject.GetComponentsInChildren<Renderer>())
                            renderer.Material = working;
                    }
                    break;
                case MatColorType.diamond:
                    foreach (SceneObject created in Created(ExtraTheme.Diamond))
                    {
                        if (created.GetComponentInChildren<MeshRenderer>(true) is { } renderer)
                            renderer.Material = working;
                    }
                    break;
            }
        }
    }

    /// <summary>The road colour of the current theme, or opaque blue without a road entry.</summary>
    public Color PathRoadColor()
    {
        foreach (MaterialColor entry in materialColors)
        {
            if (entry.materialTag == MatColorType.pathRoad)
                return entry.ColorAt(_courentIndex);
        }
        return new Color(0f, 0f, 1f, 1f);
    }

    /// <summary>Spreads another random theme from the player's position.</summary>
    public void RandomChange()
    {
        if (playerP is null)
        {
            Log.Warning($"StageColor on '{Name}' has no player to spread a new theme from.");
            return;
        }
        RandomChangeInPosition(playerP.Position);
    }

    /// <summary>Spreads another random theme from <paramref name="position"/>; a running spread finishes with its own colour.</summary>
    public void RandomChangeInPosition(Vector3 position)
    {
        if (!_init)
            return;
        int count = ColourCount();
        if (count < 2)
        {
            Log.Warning($"StageColor on '{Name}': the first palette holds fewer than two colours; the theme stays as it is.");
            return;
        }
        int index;
        do
            index = Random.Range(0, count);
        while (index == _courentIndex);
        _courentIndex = index;
        if (_onUpdate)
            return;
        StartRoutine(Spread(index, position));
    }

    protected override void Awake()
    {
        if (vertexManager is not null)
            vertexManager.onEndPathsCreated += StairsColorOfPaths;
    }

    protected override void OnDestroy()
    {
        if (vertexManager is not null)
            vertexManager.onEndPathsCreated -= StairsColorOfPaths;
    }

    private int ColourCount() => materialColors.Length > 0 ? materialColors[0].colors.Length : 0;

    private IEnumerable<RoadMeshCreatorVertexPath> Roads()
    {
        foreach (PathsVertexFollowed entry in vertexManager!.listPaths)
        {
            if (entry.pathVertex is { IsDestroyed: false } holder && holder.GetComponentInChildren<RoadMeshCreatorVertexPath>(true) is { } road)
                yield return road;
        }
    }

    /// <summary>The laid extras of the kinds the theme's <paramref name="theme"/> entry colours.</summary>
    private IEnumerable<SceneObject> Created(ExtraTheme theme)
    {
        if (vertexManager!.pathExtraManager is not { } extras)
            yield break;
        foreach (PathAddExtra line in extras.pathExtra)
        {
            if (extras.kinds.Of(line.typeExtra)?.Theme != theme)
                continue;
            foreach (SceneObject? created in line.extraCreated)
            {
                if (created is { IsDestroyed: false })
                    yield return created;
            }
        }
    }

    /// <summary>Grows the new colour's circle a little more each frame, ramping up, until it covers <see cref="targetRadios"/>.</summary>
    private IEnumerator Spread(int index, Vector3 centre)
    {
        _onUpdate = true;
        _radios = 0f;
        float ramp = 0f;
        foreach (MaterialColor entry in materialColors)
        {
            entry.NextColor(index);
            entry.PlayerPOSITION(centre);
            entry.PlayerRadios(0f);
        }
        while (_radios < targetRadios)
        {
            float growth = Mathf.Lerp(0f, speed, ramp);
            ramp += Time.DeltaTime * lerpSpeed;
            _radios += growth;
            foreach (MaterialColor entry in materialColors)
                entry.PlayerRadios(_radios);
            yield return null;
        }
        foreach (MaterialColor entry in materialColors)
        {
            entry.BaseColor(index);
            entry.NextColor(index);
            entry.PlayerRadios(0f);
        }
        _radios = 0f;
        _onUpdate = false;
        yield return null;
    }
}
