using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Scenes;

/// <summary>The colour themes a level can take: one colour per theme for the road, the sidewalks, the cherries and the diamonds.</summary>
public static class GameThemes
{
    // Each column is one theme; the road is dark and calm so every crowd colour and pickup stands out on it.
    private static readonly string[] Roads = { "#222B40", "#1E3326", "#3A2036", "#3A2D1C", "#17363A", "#2E2440" };
    private static readonly string[] Sidewalks = { "#F2C14E", "#F78154", "#4D9DE0", "#E15554", "#F2F2F2", "#3BB273" };
    private static readonly string[] Cherries = { "#E63946", "#D62828", "#E76F51", "#C1121F", "#FF006E", "#E63946" };
    private static readonly string[] Diamonds = { "#4CC9F0", "#C77DFF", "#06D6A0", "#3A86FF", "#FFD166", "#00B4D8" };

    /// <summary>The road colour of every theme.</summary>
    public static IReadOnlyList<Color> RoadColors => Parse(Roads);

    /// <summary>The diamond colour of every theme, in the order of <see cref="RoadColors"/>.</summary>
    public static IReadOnlyList<Color> DiamondColors => Parse(Diamonds);

    public static StageColor.MaterialColor[] Create(GameContent content) => new[]
    {
        Entry(MatColorType.pathRoad, Roads, content.Road),
        Entry(MatColorType.pathWalkSide, Sidewalks, content.Sidewalk),
        Entry(MatColorType.doubleCherry, Cherries, ContentMaterials.Lit("Cherry", Color.Red)),
        Entry(MatColorType.diamond, Diamonds, ContentMaterials.Lit("Diamond", Color.Blue)),
    };

    private static Color[] Parse(string[] html) => html.Select(h => Color.TryParseHtml(h, out Color c) ? c : Color.White).ToArray();

    private static StageColor.MaterialColor Entry(MatColorType tag, string[] html, Material template) => new()
    {
        materialTag = tag,
        colors = Parse(html),
        _generatorMaterial = template,
    };
}
