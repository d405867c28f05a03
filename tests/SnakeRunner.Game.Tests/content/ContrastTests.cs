/*
 * Measures colour contrast between things the player must tell apart: crowd shades, blocks and
 * diamonds against the road themes, and wall numbers against their walls. Contrast.Ratio is first
 * checked against known values, since the other tests rest on it. The palette tests collect each
 * failing pair in a list and assert once at the end, so one run reports all the bad combinations.
 * Large shapes need a ratio of 3 and the wall numbers 4.5.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Content;

public class ContrastTests
{
    [Fact]
    public void The_contrast_ratio_follows_the_accessibility_definition()
    {
        // Relative luminance runs from 0 to 1 and 0.05 is added to both sides, so black on white
        // gives 1.05 / 0.05 = 21, and equal colours give 1.
        Assert.Equal(21f, Contrast.Ratio(Color.Black, Color.White), 2);
        Assert.Equal(1f, Contrast.Ratio(Color.Red, Color.Red), 4);
        // Mid grey #777777 on white is the textbook 4.48.
        Assert.Equal(4.48f, Contrast.Ratio(new Color(0x77 / 255f, 0x77 / 255f, 0x77 / 255f), Color.White), 2);
    }

    [Fact]
    public void Every_crowd_shade_reads_on_every_road_theme_and_every_wall_number_on_its_wall()
    {
        var failing = new List<string>();
        foreach (Color road in GameThemes.RoadColors)
        {
            foreach (CrowdRealSnake.Mat group in ContentMaterials.CrowdGroups())
            {
                foreach (Material shade in group.material)
                {
                    float ratio = Contrast.Ratio(road, shade.Color);
                    if (ratio < 3f)
                        failing.Add($"{group.name} {shade.Color} on road {road}: {ratio:0.00}");
                }
            }
        }
        Material[] looks = ContentMaterials.WallLooks();
        Color[] labels = ContentMaterials.WallLabelColors();
        // Looks and labels are paired by index, so a missing label would leave the loop below
        // reading past the end.
        Assert.Equal(looks.Length, labels.Length);
        for (int i = 0; i < looks.Length; i++)
        {
            float ratio = Contrast.Ratio(looks[i].Color, labels[i]);
            if (ratio < 4.5f)
                failing.Add($"wall look {i} {looks[i].Color} with its number {labels[i]}: {ratio:0.00}");
        }
        Assert.True(failing.Count == 0, string.Join("\n", failing));
    }

    [Fact]
    public void A_wall_takes_its_numbers_colour_with_its_look()
    {
        GameContent content = GameContent.Create();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject o = runtime.Instantiate(content.Wall);
        var wall = o.GetComponent<WallObstacle>()!;
        runtime.Step(1f / 30f);
        Color[] labels = ContentMaterials.WallLabelColors();
        foreach (int count in new[] { 1, 19 })
        {
            wall.num = count;
            // Integer division puts two counts on each look: 1 / 2 is index 0 and 19 / 2 is index
            // 9, so the two counts test both ends of the range.
            Assert.Equal(labels[count / 2], wall.numText!.Color);
        }
    }

    /// <summary>
    /// A block warns from afar: at least half of its pieces, enough for a checker on every face, stand
    /// out from every road theme, and so does each theme's diamond from its own road.
    /// </summary>
    [Fact]
    public void Blocks_and_diamonds_stand_out_from_every_road_theme()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // Filtering by name keeps other mesh renderers of the block out of the count, which would
        // distort the share of pieces that stand out.
        Color[] pieces = runtime.Instantiate(GameContent.Create().Block).GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Name.StartsWith("Piece", StringComparison.Ordinal)).Select(r => r.Material!.Color).ToArray();
        Assert.Equal(8, pieces.Length);
        var failing = new List<string>();
        IReadOnlyList<Color> roads = GameThemes.RoadColors;
        IReadOnlyList<Color> diamonds = GameThemes.DiamondColors;
        Assert.Equal(roads.Count, diamonds.Count);
        for (int theme = 0; theme < roads.Count; theme++)
        {
            // With eight pieces, four must reach a ratio of 3 on a given road. The rest may blend
            // in, and which four they are can differ from one theme to the next.
            int standing = pieces.Count(p => Contrast.Ratio(roads[theme], p) >= 3f);
            if (standing < pieces.Length / 2)
                failing.Add($"block on road {roads[theme]}: {standing} of {pieces.Length} pieces stand out");
            // Diamonds are compared only with the road of the same index, since each theme brings
            // its own diamond colour.
            float diamond = Contrast.Ratio(roads[theme], diamonds[theme]);
            if (diamond < 3f)
                failing.Add($"diamond {diamonds[theme]} on road {roads[theme]}: {diamond:0.00}");
        }
        Assert.True(failing.Count == 0, string.Join("\n", failing));
    }
}
