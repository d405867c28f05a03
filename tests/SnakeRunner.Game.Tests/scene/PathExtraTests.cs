/*
 * Checks where PathExtraManager puts a line's objects and what numbers they get, without a whole
 * level around them. The constructor makes one straight road and an extras manager for each test.
 * Most tests call Lay, which gives the manager a single line and runs Init, then read
 * extraCreated. On this road a world Z is the distance travelled and a world X is the sideways
 * offset, so positions can be checked directly.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Paths;
using SnakeRunner.Game.Tests.Road;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>Extras lines on a straight road of length 100 along +z, whose right is +x and up is +y.</summary>
public class PathExtraTests
{
    private const float HalfWidth = 5f;

    /// <summary>
    /// The fixed seed repeats the same random offsets and wall numbers in every run.
    /// </summary>
    private readonly TestWorld _world = new(seed: 11);
    private readonly PathExtraManager _manager;
    private readonly TestPathHolder _road;

    public PathExtraTests()
    {
        _manager = LevelTemplates.Extras(_world.Runtime, NoiseImages.MidGrey());
        _road = RoadFixtures.Holder(_world, RoadFixtures.TwoVertices(_world, 100f));
        // The value is half the road's width: offsets run from -5 to 5.
        _road.pathWidht = HalfWidth;
    }

    /// <summary>
    /// Replaces the manager's whole list, so only the latest line is laid out. The default paddings
    /// of 10 leave 80 of the 100 units for the objects.
    /// </summary>
    private PathAddExtra Lay(ExtraType type, int count, ModeSeriaExtra mode = ModeSeriaExtra.statics, float paddingX = 0f, float paddingStart = 10f, float paddingEnd = 10f)
    {
        var line = new PathAddExtra
        {
            pathV = _road, typeExtra = type, modeSeriaExtraX = mode, paddingX = paddingX,
            paddingStart = paddingStart, paddingEnd = paddingEnd, countGeneratorObjects = count,
        };
        _manager.pathExtra = new[] { line };
        _manager.Init();
        return line;
    }

    /// <summary>
    /// Fails on an empty slot, so use it only for types that fill every place.
    /// </summary>
    private static float[] Lateral(PathAddExtra line) => line.extraCreated.Select(o => o!.Transform.Position.X).ToArray();

    [Fact]
    public void Four_extras_between_paddings_of_10_stand_upright_at_30_50_70_and_90_and_a_new_layout_replaces_them()
    {
        // The 80 units between the paddings are cut into 4 steps of 20, and each object stands at
        // the end of its step: 10 + 20 = 30, then 50, 70 and 90.
        PathAddExtra line = Lay(ExtraType.diamond, 4);

        Assert.Equal(new[] { 30f, 50f, 70f, 90f }, line.extraCreated.Select(o => MathF.Round(o!.Transform.Position.Z, 3)));
        foreach (SceneObject o in line.extraCreated!)
        {
            Assert.Same(_road.Transform, o.Transform.Parent);
            Near.Equal(Vector3.UnitY, o.Transform.Up, 1e-4f, "up");
            Near.Equal(Vector3.UnitZ, o.Transform.Forward, 1e-4f, "forward");
            Near.Equal(Vector3.UnitX, o.Transform.Right, 1e-4f, "right");
        }
        // A copy of the list, kept because extraCreated shows the new objects after the next
        // layout.
        List<SceneObject?> first = line.extraCreated.ToList();

        // Two points give two objects: 80 ÷ 2 = 40, so they stand at 50 and 90.
        line.OnPathModified(new Vector3[2]);
        _world.Step();
        Assert.All(first, o => Assert.True(o!.IsDestroyed));
        Assert.Equal(new[] { 50f, 90f }, line.extraCreated.Select(o => MathF.Round(o!.Transform.Position.Z, 3)));
    }

    [Theory]
    [InlineData(ModeSeriaExtra.randomX4, 4)]
    [InlineData(ModeSeriaExtra.randomX6, 6)]
    public void Shared_runs_start_with_a_full_run_on_the_centre_line_then_runs_of_one_less_or_full_at_new_offsets(ModeSeriaExtra mode, int full)
    {
        PathAddExtra line = Lay(ExtraType.diamond, 60, mode, paddingX: 1f, paddingStart: 0f, paddingEnd: 0f);
        float[] x = Lateral(line);

        // The first run has offset 0, whatever the padding.
        Assert.All(x.Take(full), v => Assert.Equal(0f, v, 4));
        var runs = new List<int>();
        for (int k = full; k < x.Length; k++)
        {
            // A change of offset marks a new run. With full = 4, offsets 0 0 0 0 2 2 2 -1 -1 -1 -1
            // give run lengths 3 and 4.
            if (k == full || MathF.Abs(x[k] - x[k - 1]) > 1e-5f)
                runs.Add(0);
            runs[^1]++;
            Assert.InRange(x[k], -HalfWidth + 1f - 1e-4f, HalfWidth - 1f + 1e-4f);
        }
        // The last run may be cut short by the end of the line.
        Assert.All(runs.SkipLast(1), r => Assert.InRange(r, full - 1, full));
        // Both lengths must turn up, otherwise a fixed run length would pass as well.
        Assert.Contains(full - 1, runs.SkipLast(1));
        Assert.Contains(full, runs.SkipLast(1));
    }

    [Fact]
    public void Random_offsets_keep_the_padding_from_the_edges()
    {
        float[] x = Lateral(Lay(ExtraType.diamond, 50, ModeSeriaExtra.random, paddingX: 1.5f, paddingStart: 0f, paddingEnd: 0f));
        // The road's half width of 5 less the padding of 1.5 leaves offsets up to 3.5 on either
        // side.
        Assert.All(x, v => Assert.InRange(v, -3.5f - 1e-4f, 3.5f + 1e-4f));
        // Shared runs of four would give only about 13 different offsets for 50 objects, so more
        // than 40 shows that each object draws its own.
        Assert.True(x.Distinct().Count() > 40);
    }

    /// <summary>
    /// Black maps to the left edge and white to the right edge. A padding of 2 would have stopped
    /// the offsets at 3.
    /// </summary>
    [Theory]
    [InlineData(ModeSeriaExtra.noiseX2, 0, -HalfWidth)]
    [InlineData(ModeSeriaExtra.noiseX4, 255, HalfWidth)]
    [InlineData(ModeSeriaExtra.noiseX6, 255, HalfWidth)]
    public void Noise_offsets_read_the_image_and_ignore_the_padding(ModeSeriaExtra mode, byte grey, float offset)
    {
        _manager.textureNoise = NoiseImages.Uniform(8, 32, grey, grey, grey);
        float[] x = Lateral(Lay(ExtraType.diamond, 5, mode, paddingX: 2f));
        Assert.All(x, v => Assert.Equal(offset, v, 4));
    }

    /// <summary>
    /// Arcs are π long at frequency 1. Distance 5 lies in the second arc, so the object moves to
    /// the first arc's top at π/2; 7 lies in the third and moves to 3π/2. Distance 3 lies in the
    /// first arc, which has none before it, so the object goes to 0 and is still lifted by 1.5.
    /// </summary>
    [Theory]
    [InlineData(5f, MathF.PI / 2f)]
    [InlineData(7f, 3f * MathF.PI / 2f)]
    [InlineData(3f, 0f)]
    public void A_bouncing_extra_moves_back_to_the_top_of_the_arc_before_its_own_and_is_lifted_by_the_full_height(float computed, float at)
    {
        // A single object stands at the end of the padded stretch, so an end padding of 100 -
        // computed puts it at exactly the distance under test.
        var line = new PathAddExtra
        {
            pathV = _road, typeExtra = ExtraType.doubleCherry, paddingStart = 0f, paddingEnd = 100f - computed,
            countGeneratorObjects = 1, modePingPong = true, pingPongHeight = 1.5f, pingPongFrequence = 1f,
        };
        _manager.pathExtra = new[] { line };
        _manager.Init();

        Near.Equal(new Vector3(0f, 1.5f, at), line.extraCreated[0]!.Transform.Position, 1e-3f, "cherry");
    }

    [Fact]
    public void Triple_walls_count_their_multipliers_2_4_6_with_random_numbers_and_every_one_shows_its_label()
    {
        PathAddExtra line = Lay(ExtraType.multiplierX3, 3);
        WallObstacleX3[] groups = line.extraCreated.Select(o => o!.GetComponent<WallObstacleX3>()!).ToArray();

        Assert.Equal(new[] { 2, 4, 6 }, groups.Select(g => g.MultupleScore));
        Assert.All(groups, g => Assert.True(g.SceneObject.Transform.Find(LevelTemplates.TripleLabel)!.SceneObject.GetComponent<TextLabel>()!.IsVisible, $"the X{g.MultupleScore} row shows no multiplier"));
        Assert.Equal(new[] { "X2", "X4", "X6" }, groups.Select(g => g.textMultupleScore!.Text));
        // The upper bound here is inclusive, so 19 is allowed and 20 is not.
        Assert.All(groups.SelectMany(g => new[] { g.wallNumber1, g.wallNumber2, g.wallNumber3 }), n => Assert.InRange(n, 1, 19));
    }

    /// <summary>
    /// Wall numbers run from 1 to 19 and never reach 20: over 600 draws a range that let 20 (or 0)
    /// through would show it with near certainty (each draw misses 20 with 19/20, 600 draws with 4e-14).
    /// </summary>
    [Theory]
    [InlineData(ExtraType.multiplierX, 600)]
    [InlineData(ExtraType.multiplierX3, 200)]
    public void Wall_numbers_are_drawn_from_1_to_19_and_never_20(ExtraType type, int count)
    {
        // Both cases give 600 numbers, since each of the 200 triple rows carries three.
        PathAddExtra line = Lay(type, count, paddingStart: 0f, paddingEnd: 0f);
        int[] numbers = type == ExtraType.multiplierX
            ? line.extraCreated.Select(o => o!.GetComponent<WallObstacle>()!.num).ToArray()
            : line.extraCreated.Select(o => o!.GetComponent<WallObstacleX3>()!).SelectMany(g => new[] { g.wallNumber1, g.wallNumber2, g.wallNumber3 }).ToArray();
        // Comparing the sorted distinct numbers with 1 to 19 catches a missing value as well as
        // one out of range.
        Assert.Equal(Enumerable.Range(1, 19), numbers.Distinct().Order());
    }

    [Fact]
    public void Number_walls_get_numbers_from_1_to_19_and_empty_slots_keep_their_places()
    {
        PathAddExtra walls = Lay(ExtraType.multiplierX, 60, paddingStart: 0f, paddingEnd: 0f);
        int[] numbers = walls.extraCreated.Select(o => o!.GetComponent<WallObstacle>()!.num).ToArray();
        Assert.All(numbers, n => Assert.InRange(n, 1, 19));
        // An end value is missed by 60 even draws about 4 times in 100, so these two checks lean
        // on the fixed seed.
        Assert.Contains(1, numbers);
        Assert.Contains(19, numbers);

        // The empty type still fills its count, with nulls in place of objects.
        PathAddExtra empty = Lay(ExtraType.empty, 3);
        Assert.Equal(new SceneObject?[] { null, null, null }, empty.extraCreated);
    }

    [Fact]
    public void Extras_on_a_road_get_that_road_for_their_path_components()
    {
        // The path component sits on a child, so the road has to be handed to the whole object and
        // not just its root.
        _manager.kinds = _manager.kinds.WithTemplate(ExtraType.diamond, new Prefab("Snapping Diamond", root => root.CreateChild("Snap").AddComponent<MagneticToPath>()));
        PathAddExtra line = Lay(ExtraType.diamond, 2);
        Assert.All(line.extraCreated, o => Assert.Same(_road, o!.GetComponentInChildren<MagneticToPath>()!.pathV));
    }

    [Fact]
    public void The_scatterer_strews_its_count_across_the_road_and_beyond_and_again_when_the_road_is_rebuilt()
    {
        SceneObject o = _world.Runtime.CreateObject("Decor");
        // A density of 12.5 on 100 units rounds up to 13 objects. Here the padding of 2 widens the
        // strip, from 5 to 7 on either side, where an extras line's padding narrows it.
        RandomObjectInPath scatter = o.AddComponent(new RandomObjectInPath
        {
            pathV = _road,
            RandomObjects = new[] { new RandomObject { template = new Prefab("Tree", _ => { }), densite = 12.5f, padding = 2f, minY = 1f, maxY = 3f } },
        });
        _world.Step();
        List<SceneObject> first = scatter.allObjects;
        Assert.Equal(13, first.Count);
        Assert.All(first, t =>
        {
            Vector3 p = t.Transform.Position;
            Assert.InRange(p.X, -7f - 1e-3f, 7f + 1e-3f);
            Assert.InRange(p.Y, 1f - 1e-3f, 3f + 1e-3f);
            Assert.InRange(p.Z, 0f, 100f);
            Assert.Same(o.Transform, t.Transform.Parent);
        });

        // Stands in for a rebuilt road: the scatterer must drop its old objects and strew the same
        // number again.
        _road.TriggerPathUpdate();
        _world.Step();
        Assert.All(first, t => Assert.True(t.IsDestroyed));
        Assert.Equal(13, scatter.allObjects.Count);
    }
}
