using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Holds the table of kinds with their templates and draws each line's sideways offsets by its pattern (centre line,
/// uniform, shared runs, or a column of the noise image), then has the line lay its objects out.
/// </summary>
public sealed class PathExtraManager : Behaviour
{
    public PathAddExtra[] pathExtra = Array.Empty<PathAddExtra>();
    public bool init;
    public bool initOnAwake;

    /// <summary>The kinds the lines lay, with their templates; the scene wires the game's table.</summary>
    public ExtraKinds kinds = new();
    public ImageData? textureNoise;

    /// <summary>The band of the level being laid: how its walls and rows are numbered.</summary>
    public LevelBand band = new();

    /// <summary>The crowd the level starts with, before any cherry.</summary>
    public int startCrowd = 1;

    /// <summary>Lays out every line of <see cref="pathExtra"/> in order.</summary>
    public void Init()
    {
        init = true;
        foreach (PathAddExtra line in pathExtra)
            line.Init(this, Offsets(line));
    }

    protected override void Awake()
    {
        if (initOnAwake && !init)
            Init();
    }

    /// <summary>
    /// The crowd the cherries laid before <paramref name="d"/> on <paramref name="line"/>'s path, and
    /// all those on the paths before it, can have made, with the start crowd. The lines are laid in
    /// path order, so the earlier lines are all that can lie before.
    /// </summary>
    internal float CrowdBy(PathAddExtra line, float d)
    {
        float crowd = startCrowd;
        foreach (PathAddExtra other in pathExtra)
        {
            if (other == line)
                break;
            if (kinds.Of(other.typeExtra) is not { Effect: ExtraEffect.Grow } kind)
                continue;
            for (int k = 0; k < other.laidAt.Count; k++)
            {
                if (other.pathV != line.pathV || other.laidAt[k] < d)
                    crowd += kind.Amount;
            }
        }
        return crowd;
    }

    /// <summary>The crowd that took every cherry of the level.</summary>
    internal float FullCrowd()
    {
        float crowd = startCrowd;
        foreach (PathAddExtra line in pathExtra)
        {
            if (kinds.Of(line.typeExtra) is { Effect: ExtraEffect.Grow } kind)
                crowd += kind.Amount * Math.Max(0, line.countGeneratorObjects);
        }
        return crowd;
    }

    /// <summary>One offset per extra of the line; only the sideways part is ever set.</summary>
    internal Vector3[] Offsets(PathAddExtra line)
    {
        int count = Math.Max(0, line.countGeneratorObjects);
        var offsets = new Vector3[count];
        float w = line.pathV?.pathWidht ?? 0f;
        float p = line.paddingX;
        switch (line.modeSeriaExtraX)
        {
            case ModeSeriaExtra.random:
                for (int k = 0; k < count; k++)
                    offsets[k].X = Random.Range(p - w, w - p);
                break;
            case ModeSeriaExtra.randomX4:
                Runs(offsets, 4, p, w);
                break;
            case ModeSeriaExtra.randomX6:
                Runs(offsets, 6, p, w);
                break;
            case ModeSeriaExtra.noiseX2:
                NoiseColumn(offsets, 2, w);
                break;
            case ModeSeriaExtra.noiseX4:
                NoiseColumn(offsets, 4, w);
                break;
            case ModeSeriaExtra.noiseX6:
                NoiseColumn(offsets, 6, w);
                break;
        }
        return offsets;
    }

    /// <summary>The first run of <paramref name="first"/> sits on the centre line; every later run of first − 1 or first shares a new offset.</summary>
    private void Runs(Vector3[] offsets, int first, float p, float w)
    {
        int remaining = first;
        float x = 0f;
        for (int k = 0; k < offsets.Length; k++)
        {
            if (remaining <= 0)
            {
                remaining = Random.Range(first - 1, first + 1);
                x = Random.Range(p - w, w - p);
            }
            offsets[k].X = x;
            remaining--;
        }
    }

    /// <summary>Offsets read down one random column of the noise image, <paramref name="step"/> rows apart; the padding does not apply.</summary>
    private void NoiseColumn(Vector3[] offsets, int step, float w)
    {
        if (textureNoise is not { Width: > 0, Height: > 0 } image)
        {
            Log.Warning($"PathExtraManager on '{Name}' has no noise image; its noise lines stay on the centre line.");
            return;
        }
        int a = Random.Range(0, image.Width);
        int b = Random.Range(0, image.Height);
        for (int k = 0; k < offsets.Length; k++)
        {
            b = (b + step) % image.Height;
            Color c = image.GetPixel(a, b);
            float grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            offsets[k].X = (grey - 0.5f) * w * 2f;
        }
    }
}
