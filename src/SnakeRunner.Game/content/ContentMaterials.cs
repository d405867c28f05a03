using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The material templates of the game's content. Each carries its colour both as the main colour and
/// as "_BaseColor", the property the road themes and the block's break blend.
/// </summary>
public static class ContentMaterials
{
    public const string BaseColor = "_BaseColor";

    /// <summary>
    /// Wall looks from weakest (count 0 or 1) to strongest (18 or 19): light green through yellow and
    /// orange to deep red and purple. The light ones carry dark numbers, the dark ones white.
    /// </summary>
    private static readonly Color[] WallStrength =
    {
        new(0.30f, 0.80f, 0.45f), new(0.45f, 0.82f, 0.35f), new(0.65f, 0.82f, 0.28f), new(0.86f, 0.82f, 0.25f),
        new(0.95f, 0.70f, 0.22f), new(0.97f, 0.58f, 0.22f), new(0.78f, 0.14f, 0.12f), new(0.66f, 0.10f, 0.18f),
        new(0.54f, 0.08f, 0.28f), new(0.42f, 0.06f, 0.36f),
    };

    private static readonly Color WallInk = new(0.10f, 0.10f, 0.12f);

    /// <summary>The bright half of a block's checker: hazard yellow, far above every road theme's darkness.</summary>
    public static readonly Color BlockWarning = new(1f, 0.78f, 0.10f);

    /// <summary>The dark half of a block's checker.</summary>
    public static readonly Color BlockInk = new(0.10f, 0.09f, 0.12f);

    /// <summary>The number colour of each wall look, the one of white and dark ink that reads best on it.</summary>
    public static Color[] WallLabelColors() =>
        WallStrength.Select(c => Contrast.Ratio(c, Color.White) >= Contrast.Ratio(c, WallInk) ? Color.White : WallInk).ToArray();

    public static Material Lit(string name, Color color)
    {
        var material = new Material(name) { Color = color };
        material.SetColor(BaseColor, color);
        return material;
    }

    public static Material Road()
    {
        Material road = Lit("Road", new Color(0.36f, 0.38f, 0.44f));
        road.MainTexture = RoadTexture.Create();
        return road;
    }

    public static Material Underside() => Lit("Road Underside", new Color(0.22f, 0.23f, 0.28f));

    public static Material Sidewalk() => Lit("Sidewalk", new Color(0.92f, 0.92f, 0.88f));

    /// <summary>Ten looks, one per two points of a wall's count.</summary>
    public static Material[] WallLooks()
    {
        var looks = new Material[WallStrength.Length];
        for (int i = 0; i < looks.Length; i++)
            looks[i] = Lit($"Wall {i}", WallStrength[i]);
        return looks;
    }

    /// <summary>The crowd's colour groups, each with a few shades so members of one colour still differ.</summary>
    public static CrowdRealSnake.Mat[] CrowdGroups() =>
    [
        Group("Red", new Color(0.98f, 0.36f, 0.32f), new Color(0.94f, 0.30f, 0.28f), new Color(1f, 0.45f, 0.40f)),
        Group("Blue", new Color(0.36f, 0.62f, 1f), new Color(0.30f, 0.56f, 0.98f), new Color(0.45f, 0.70f, 1f)),
        Group("Green", new Color(0.30f, 0.84f, 0.42f), new Color(0.24f, 0.78f, 0.36f), new Color(0.42f, 0.90f, 0.50f)),
    ];

    private static CrowdRealSnake.Mat Group(string name, params Color[] shades)
    {
        var variants = new Material[shades.Length];
        for (int i = 0; i < shades.Length; i++)
            variants[i] = Lit($"{name} {i}", shades[i]);
        return new CrowdRealSnake.Mat { name = name, material = variants };
    }
}
