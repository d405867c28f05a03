/*
 * Checks how a colour theme is drawn, shown by a level and replaced while the level runs. Three
 * tests build a LevelScene and read colours back from its materials, and two attach a bare
 * StageColor to a TestWorld for themes that cannot change. The palettes share one index,
 * courentIndex: Initialized draws it, and RandomChangeInPosition picks another and spreads the new
 * colours outward over many steps. Because the draws are random, the level tests read the index
 * after Build and compare against it instead of expecting a fixed colour.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Tests.Paths;
using static SnakeRunner.Game.StageColor.MaterialColor;
using static SnakeRunner.Game.Tests.Scenes.LevelScene;

namespace SnakeRunner.Game.Tests.Scenes;

public class StageColorTests
{
    private static LevelScene Level() => new(m =>
    {
        m.listPaths = new[] { Path(PathType.runner, 60f, speed: 20f), Path(PathType.flight, 40f, speed: 20f) };
        m.densiteDoubleCherry = 5f;
        m.densiteDiamondJump = 5f;
    });

    /// <summary>
    /// Single throws when a tag is missing or present twice, so a wrong palette set fails here
    /// instead of yielding a misleading colour.
    /// </summary>
    private static StageColor.MaterialColor Entry(StageColor theme, MatColorType tag) => theme.materialColors.Single(e => e.materialTag == tag);

    /// <summary>
    /// Flattens the lines of one type, over both paths, into their objects. The o! only quiets the
    /// compiler, so a null object would still fail at its first member call.
    /// </summary>
    private static IEnumerable<SceneObject> Laid(LevelScene scene, ExtraType type) =>
        scene.Extras.pathExtra.Where(l => l.typeExtra == type).SelectMany(l => l.extraCreated).Select(o => o!);

    [Fact]
    public void A_new_theme_shows_the_same_index_of_every_palette_and_reaches_the_level_when_its_paths_are_built()
    {
        LevelScene scene = Level();
        // Fetched before Build and kept, so that the same road objects can be examined again after
        // the win.
        RoadMeshCreatorVertexPath[] roads = Enumerable.Range(0, 2).Select(i => scene.Entry(i).pathVertex!.GetComponent<RoadMeshCreatorVertexPath>()!).ToArray();
        scene.Build();
        StageColor theme = scene.Theme;
        int index = theme.courentIndex;
        foreach (StageColor.MaterialColor entry in theme.materialColors)
            Assert.Equal(entry.colors[index], entry.Material!.GetColor(BaseColorProperty));
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[index], theme.PathRoadColor());

        // Kept as references because the checks below compare instances: the walk sides, cherries
        // and diamonds use the theme's own material objects. The road top is checked by colour
        // instead, since its tiling depends on the length of its road.
        Material walk = Entry(theme, MatColorType.pathWalkSide).Material!;
        Material cherry = Entry(theme, MatColorType.doubleCherry).Material!, diamond = Entry(theme, MatColorType.diamond).Material!;
        Color roadColour = Entry(theme, MatColorType.pathRoad).colors[index];
        for (int i = 0; i < roads.Length; i++)
        {
            Material top = roads[i].meshRoadRenderer!.Materials[0];
            Assert.Equal(roadColour, top.GetColor(BaseColorProperty));
            // Each road keeps the tiling it was built with, its length times its tiling rate.
            Assert.Equal(new Vector2(1f, scene.PathOf(i).length * 0.5f), top.MainTextureScale, new Vector2Tolerance());
            Assert.Equal("underside", roads[i].meshRoadRenderer!.Materials[1].Name);
            Assert.NotSame(top, roads[i].meshRoadRenderer!.Materials[2]);
            Assert.Same(walk, roads[i].meshHolderWalkRenderer!.Material);
            Assert.Equal(new[] { walk, walk }, roads[i].meshFinalPathObRenderer!.Materials);
        }
        Assert.All(Laid(scene, ExtraType.doubleCherry).SelectMany(o => o.GetComponentInChildren<DoubleCherry>()!.normalPieces!.SceneObject.GetComponentsInChildren<Renderer>()),
            r => Assert.Same(cherry, r.Material));
        Assert.All(Laid(scene, ExtraType.diamond), o => Assert.Same(diamond, o.GetComponentInChildren<MeshRenderer>()!.Material));
        // Assert.All passes on an empty sequence, so this shows that the check above really looked
        // at some diamonds.
        Assert.NotEmpty(Laid(scene, ExtraType.diamond));

        scene.Crowd.IsMove(true);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);
        // By the win a new theme with new materials exists. Instances are compared, not colours,
        // because a random draw may land on the same index again. The roads already laid must keep
        // their old colour and walk material.
        Assert.NotSame(walk, Entry(theme, MatColorType.pathWalkSide).Material);
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[theme.courentIndex], theme.PathRoadColor());
        Assert.All(roads, r => Assert.Equal(roadColour, r.meshRoadRenderer!.Materials[0].GetColor(BaseColorProperty)));
        Assert.All(roads, r => Assert.Same(walk, r.meshHolderWalkRenderer!.Material));

        // The new theme reaches the roads through a rebuild. The component has to be fetched again
        // afterwards, because the roads array still refers to the objects of the first build.
        scene.Flow.Relead();
        scene.Build();
        RoadMeshCreatorVertexPath fresh = scene.Entry(0).pathVertex!.GetComponent<RoadMeshCreatorVertexPath>()!;
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[theme.courentIndex], fresh.meshRoadRenderer!.Materials[0].GetColor(BaseColorProperty));
        Assert.Same(Entry(theme, MatColorType.pathWalkSide).Material, fresh.meshHolderWalkRenderer!.Material);
    }

    /// <summary>Each new theme is drawn at random over the first palette's colours: over enough draws every one comes up, and every palette shows the drawn one.</summary>
    [Fact]
    public void A_new_theme_is_drawn_at_random_from_every_colour_of_the_palettes()
    {
        LevelScene scene = Level();
        scene.Build();
        StageColor theme = scene.Theme;
        int colours = theme.materialColors[0].colors.Length;
        Assert.True(colours >= 3, $"the test palette has only {colours} colours");
        var drawn = new HashSet<int>();
        // Thirty draws per colour make a chance failure negligible if the draw is even: with 3
        // colours there are 90 draws, and one given colour is missed with odds of (2/3)^90, about
        // 1 in 10^16.
        for (int i = 0; i < 30 * colours; i++)
        {
            theme.Initialized();
            drawn.Add(theme.courentIndex);
            foreach (StageColor.MaterialColor entry in theme.materialColors)
                Assert.Equal(entry.ColorAt(theme.courentIndex), entry.Material!.GetColor(BaseColorProperty));
        }
        // The set is sorted before comparing, so this fails both when an index never came up and
        // when one fell outside the first palette.
        Assert.Equal(Enumerable.Range(0, colours), drawn.Order());
    }

    [Fact]
    public void A_change_spreads_from_its_centre_past_40_in_47_steps_at_30_per_second_and_a_change_meanwhile_only_moves_the_index()
    {
        LevelScene scene = Level();
        scene.Build();
        StageColor theme = scene.Theme;
        int before = theme.courentIndex;
        var centre = new Vector3(1f, 2f, 3f);

        theme.RandomChangeInPosition(centre);
        int spreading = theme.courentIndex;
        Assert.NotEqual(before, spreading);
        Assert.True(theme.onUpdate);
        // During the spread a material carries both colours: the old one stays as base, the new
        // one waits as next, and the position holds the centre with a fourth component of 0.
        foreach (StageColor.MaterialColor e in theme.materialColors)
        {
            Assert.Equal(e.colors[spreading], e.Material!.GetColor(NextColorProperty));
            Assert.Equal(e.colors[before], e.Material.GetColor(BaseColorProperty));
            Assert.Equal(new Vector4(centre, 0f), e.Material.GetVector(PositionProperty));
        }
        scene.Step(10);
        float radius = theme.radios;
        Assert.InRange(radius, 0.01f, 40f);
        // Exact equality is intended: one radius is handed to the materials, so they must not
        // drift apart.
        Assert.All(theme.materialColors, e => Assert.Equal(radius, e.Material!.GetFloat(RadiusProperty)));
        // The road top is checked apart from the theme's materials, to show that a spread also
        // reaches a road that is already built.
        Material roadTop = scene.Entry(0).pathVertex!.GetComponent<RoadMeshCreatorVertexPath>()!.meshRoadRenderer!.Materials[0];
        Assert.Equal(radius, roadTop.GetFloat(RadiusProperty));
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[spreading], roadTop.GetColor(NextColorProperty));

        // A second change during a spread moves courentIndex, and PathRoadColor follows at once,
        // but the running spread keeps its target. That is why the end of this test expects the
        // colours of spreading and not of latest.
        theme.RandomChangeInPosition(Vector3.Zero);
        int latest = theme.courentIndex;
        Assert.NotEqual(spreading, latest);
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[latest], theme.PathRoadColor());

        scene.Step(35);
        Assert.True(theme.radios < 40f, "46 steps have not reached 40");
        scene.Step();
        Assert.True(theme.radios >= 40f, "the 47th step passes 40");
        Assert.True(theme.onUpdate);
        // Finishing takes one step more than passing 40: the step that passes it leaves onUpdate
        // set, and the next one clears it, turns the next colour into the base and puts the radius
        // back to 0.
        scene.Step();
        Assert.False(theme.onUpdate);
        foreach (StageColor.MaterialColor e in theme.materialColors)
        {
            Assert.Equal(e.colors[spreading], e.Material!.GetColor(BaseColorProperty));
            Assert.Equal(0f, e.Material.GetFloat(RadiusProperty));
        }
        Assert.Equal(Entry(theme, MatColorType.pathRoad).colors[spreading], roadTop.GetColor(BaseColorProperty));
    }

    /// <summary>
    /// With 0 or 1 colours there is no different index to move to, so the change must leave the
    /// index at 0, start no spread and log a warning. Enumerable.Repeat gives an empty array for 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_first_palette_of_fewer_than_two_colours_keeps_its_theme_instead_of_changing(int colours)
    {
        var world = new TestWorld();
        StageColor theme = world.Runtime.CreateObject("Theme").AddComponent(new StageColor
        {
            materialColors = new[] { new StageColor.MaterialColor { materialTag = MatColorType.pathRoad, colors = Enumerable.Repeat(Color.Red, colours).ToArray() } },
        });
        theme.Initialized();

        theme.RandomChangeInPosition(Vector3.Zero);

        Assert.False(theme.onUpdate);
        Assert.Equal(0, theme.courentIndex);
        Assert.Contains(world.LogLines.Messages(LogSeverity.Warning), m => m.Contains("fewer than two colours"));
    }

    [Fact]
    public void Before_the_first_theme_a_change_does_nothing_and_without_a_road_palette_the_road_colour_is_blue()
    {
        var world = new TestWorld();
        StageColor theme = world.Runtime.CreateObject("Theme").AddComponent(new StageColor
        {
            materialColors = new[] { new StageColor.MaterialColor { materialTag = MatColorType.diamond, colors = new[] { Color.Red, Color.Green } } },
        });
        // Initialized has not run, so the palette has no Material yet. It does hold two colours,
        // which rules out the palette size as the reason nothing happens.
        theme.RandomChangeInPosition(Vector3.Zero);
        Assert.False(theme.onUpdate);
        Assert.Null(theme.materialColors[0].Material);
        // The only palette is tagged diamond, so the road colour falls back to opaque blue.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), theme.PathRoadColor());
    }

    /// <summary>
    /// Compares by distance, because the tiling is a product of floats and may differ in its last
    /// digits.
    /// </summary>
    private sealed class Vector2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
