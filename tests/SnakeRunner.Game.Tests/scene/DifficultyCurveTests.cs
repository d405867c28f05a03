/*
 * Loads the game scene with the repository's content and checks what it lays on the roads. Laid
 * starts a runtime for a seed with level 1 in place, and LayOut moves that same runtime on to a
 * later level, so levels have to be visited in order. Roads then turns the scene's objects into
 * Thing values, placed along and across their road by At, and the clearance test compares those in
 * pairs. The crowd test reads the distances stored by the layout instead, and the recorded-layout
 * test compares plain text.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Paths;
using SnakeRunner.Testing;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>The shipped difficulty curve laid out by the real game scene, level by level, seed by seed.</summary>
public class DifficultyCurveTests
{
    /// <summary>
    /// The scene reads its design from a content folder, so the test edits a temporary copy and
    /// leaves the repository's files alone. One band that follows the list and clearances of 0
    /// switch off what would otherwise move or change the objects.
    /// </summary>
    [Fact]
    public void A_band_playing_the_level_list_as_written_lays_out_the_levels_the_game_laid_before_it_had_bands()
    {
        using var content = new TempDir();
        string repository = ContentFolder.Repository().Root;
        CopyFolder(repository, content.Path);
        LevelDesign listed = LevelDesign.Parse(File.ReadAllText(Path.Combine(repository, LevelDesign.FileName)));
        listed.levelBands = [LevelBand.AsListed()];
        listed.pickupClearance = 0f;
        listed.lineClearance = 0f;
        File.WriteAllText(Path.Combine(content.Path, LevelDesign.FileName), listed.ToJson());

        string laid = string.Concat(new[] { 1, 2, 3 }.Select(seed =>
        {
            Runtime runtime = Laid(seed, content.Path);
            return $"seed {seed}\n" + LayoutText.Of(runtime);
        }));

        // Recorded from the game as it was before the bands, seeds 1 to 3 with the committed level.
        string before = File.ReadAllText(Path.Combine(Path.GetDirectoryName(repository)!, "tests", "SnakeRunner.Game.Tests", "scene", "ListedLevelLayouts.txt"));
        // The text is compared exactly, so one object laid elsewhere, or in another order, fails
        // the test.
        Assert.Equal(before, laid);
    }

    /// <summary>
    /// The limits come from the same design file the scenes load, so changing a clearance there
    /// changes both the layout and what is demanded of it. Slack loosens each comparison, as the
    /// positions are found again by search.
    /// </summary>
    [Fact]
    public void Over_200_seeds_and_10_levels_no_pickup_lies_just_before_a_hazard_in_its_lane_no_block_shuts_the_way_beside_a_wall_and_no_cherry_run_leads_into_a_block()
    {
        string content = ContentFolder.Repository().Root;
        LevelDesign design = LevelDesign.Parse(File.ReadAllText(Path.Combine(content, LevelDesign.FileName)));
        int blocks = 0, pickups = 0;
        for (int seed = 1; seed <= 200; seed++)
        {
            Runtime runtime = Laid(seed, content);
            for (int level = 1; level <= 10; level++)
            {
                // Laid has already laid level 1, so only later levels need a new layout.
                if (level > 1)
                    LayOut(runtime, level);
                foreach ((VertexPath road, List<Thing> things) in Roads(runtime))
                {
                    List<Thing> hazards = things.Where(t => t.Hurts).ToList();
                    blocks += hazards.Count(h => h.Kind == Kind.Block);
                    pickups += things.Count(t => !t.Hurts);
                    foreach (Thing p in things.Where(t => !t.Hurts))
                    {
                        foreach (Thing h in hazards)
                        {
                            // Two things share a lane when their widths overlap by more than the
                            // slack; merely touching edges do not count.
                            bool sameLane = MathF.Abs(p.X - h.X) < p.HalfWidth + h.HalfWidth - Slack;
                            // The gap is the free road from the pickup's far end to the hazard's
                            // near end. With half-lengths of 0.3 and 0.5, a pickup at 19 before a
                            // hazard at 20 leaves 0.2.
                            float gap = h.D - h.HalfLength - p.HalfLength - p.D;
                            // The lower bound leaves out pickups that lie wholly behind the
                            // hazard. With the same half-lengths a pickup at 20.8 just clears it,
                            // and its gap is -1.6, which is -2 × 0.5 - 2 × 0.3; gaps between the
                            // two bounds mean too close or overlapping.
                            Assert.False(sameLane && gap < design.pickupClearance - Slack && gap > -2f * h.HalfLength - 2f * p.HalfLength + Slack,
                                $"seed {seed} level {level}: a {p.Kind} at {p.D:0.0}, {p.X:0.00} lies {gap:0.00} before a {h.Kind} at {h.D:0.0}, {h.X:0.00}");
                        }
                    }
                    foreach (Thing b in hazards.Where(h => h.Kind == Kind.Block))
                    {
                        // Only walls whose ends come within the pickup clearance of the block's
                        // ends matter here; farther along, the crowd has road enough to change
                        // lanes.
                        foreach (Thing w in hazards.Where(h => h.Kind == Kind.Wall && MathF.Abs(h.D - b.D) < b.HalfLength + h.HalfLength + design.pickupClearance - Slack))
                        {
                            // This is the free width between the facing edges, and it is negative
                            // when the two overlap across the road, which fails the check as well.
                            float between = MathF.Abs(b.X - w.X) - b.HalfWidth - w.HalfWidth;
                            Assert.True(between > PickupClearance.PassingGap - Slack, $"seed {seed} level {level}: a block at {b.D:0.0}, {b.X:0.00} leaves {between:0.00} beside a wall at {w.D:0.0}, {w.X:0.00}");
                        }
                    }
                    foreach ((Thing first, Thing last) in CherryRuns(things))
                    {
                        foreach (Thing b in hazards.Where(h => h.Kind == Kind.Block))
                        {
                            bool inLane = MathF.Abs(first.X - b.X) < first.HalfWidth + b.HalfWidth - Slack;
                            // A block is in the way if any part of it lies between the first
                            // cherry and the line clearance past the last one. The first cherry's
                            // lane stands for the whole run, since the run's members lie within
                            // the slack of it.
                            Assert.False(inLane && b.D + b.HalfLength > first.D + Slack && b.D - b.HalfLength < last.D + design.lineClearance - Slack,
                                $"seed {seed} level {level}: the cherries from {first.D:0.0} to {last.D:0.0} at {first.X:0.00} lead into a block at {b.D:0.0}, {b.X:0.00}");
                        }
                    }
                }
            }
        }
        // The levels from the fourth on strew blocks, so the rule had something to keep apart.
        Assert.True(blocks > 1000 && pickups > 10_000, $"{blocks} blocks and {pickups} pickups laid");
    }

    /// <summary>
    /// Each cherry counts as one more member. A start of 1 with 6 cherries before a wall can give
    /// 7, so that wall may be 6 at most, which leaves one member over.
    /// </summary>
    [Fact]
    public void On_the_first_three_levels_every_runner_wall_is_below_what_the_cherries_before_it_can_give_and_a_full_crowd_breaks_every_row()
    {
        string content = ContentFolder.Repository().Root;
        for (int seed = 1; seed <= 30; seed++)
        {
            Runtime runtime = Laid(seed, content);
            for (int level = 1; level <= 3; level++)
            {
                if (level > 1)
                    LayOut(runtime, level);
                PathsVertexManager manager = runtime.FindObjectOfType<PathsVertexManager>()!;
                PathAddExtra[] lines = manager.pathExtraManager!.pathExtra;
                int crowd = runtime.FindObjectOfType<CrowdRealSnake>()!.startStickmanCount;
                var walls = new List<(int Road, float D, int Number)>();
                var cherries = new List<(int Road, float D)>();
                int rowsNeed = 0;
                for (int road = 0; road < manager.listPaths.Length; road++)
                {
                    foreach (PathAddExtra line in lines.Where(l => l.pathV == manager.listPaths[road].pathVertex))
                    {
                        // The lists extraCreated and laidAt run in parallel, so one index gives an
                        // object and the distance it was laid at. That distance is exact, which is
                        // why no slack is needed in this test.
                        for (int k = 0; k < line.extraCreated.Count; k++)
                        {
                            SceneObject? o = line.extraCreated[k];
                            if (line.typeExtra == ExtraType.doubleCherry)
                                cherries.Add((road, line.laidAt[k]));
                            else if (line.typeExtra == ExtraType.multiplierX && o?.GetComponent<WallObstacle>() is { } wall)
                                walls.Add((road, line.laidAt[k], wall.num));
                            else if (line.typeExtra == ExtraType.multiplierX3 && o?.GetComponent<WallObstacleX3>() is { } row)
                                rowsNeed += new[] { row.wallNumber1, row.wallNumber2, row.wallNumber3 }.Max();
                        }
                    }
                }
                // Without this, a level with no walls would pass the loop below unchecked.
                Assert.NotEmpty(walls);
                foreach ((int road, float d, int number) in walls)
                {
                    // Roads follow each other in list order, so all cherries of earlier roads
                    // count, and on the wall's own road only those laid before it.
                    int canGive = crowd + cherries.Count(c => c.Road < road || (c.Road == road && c.D < d));
                    Assert.True(number < canGive, $"seed {seed} level {level}: a {number} wall after cherries that make a crowd of {canGive}");
                }
                // The full crowd has taken every cherry and lost nobody to the runner walls, and
                // it must outnumber the sum of the rows' strongest walls.
                Assert.True(rowsNeed < crowd + cherries.Count, $"seed {seed} level {level}: the rows' strongest walls add up to {rowsNeed}, a full crowd is {crowd + cherries.Count}");
            }
        }
    }

    /// <summary>Room for the distance along the road that the closest-point search finds beside the one the layout placed at.</summary>
    private const float Slack = 0.05f;

    /// <summary>
    /// A coarser sorting than the game's own: Roads files everything laid by a line that is neither
    /// cherry nor diamond under Wall, and the scattered objects under Block.
    /// </summary>
    private enum Kind
    {
        Cherry,
        Diamond,
        Wall,
        Block,
    }

    /// <summary>
    /// D is the distance along the road and X the signed offset across it. Line is the index of the
    /// line that laid the thing, or -1 for a scattered block. The half sizes come from the
    /// templates, so resizing a template carries over to the checks.
    /// </summary>
    private readonly record struct Thing(Kind Kind, float D, float X, int Line)
    {
        public bool Hurts => Kind is Kind.Wall or Kind.Block;

        public float HalfWidth => Kind switch
        {
            Kind.Cherry => CherryTemplate.Radius,
            Kind.Diamond => DiamondTemplate.Radius,
            Kind.Wall => WallTemplate.Size.X * 0.5f,
            _ => BlockTemplate.Size * 0.5f,
        };

        /// <summary>
        /// Pickups are round, so their half-length equals their half-width.
        /// </summary>
        public float HalfLength => Kind switch
        {
            Kind.Wall => WallTemplate.Size.Z * 0.5f,
            Kind.Block => BlockTemplate.Size * 0.5f,
            _ => HalfWidth,
        };
    }

    /// <summary>A fresh game scene of <paramref name="seed"/> with its first level laid out.</summary>
    private static Runtime Laid(int seed, string content)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, ContentDirectory = content, Log = Log.Silent() });
        // This is set before the scene loads, so code that asks while loading already finds the
        // network unreachable.
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        // The scene gets six short frames to start up and lay its first level before anything is
        // read from it.
        for (int i = 0; i < 6; i++)
            runtime.Step(1f / 30f);
        return runtime;
    }

    private static void LayOut(Runtime runtime, int level)
    {
        GameManager game = GameManager.Of(runtime)!;
        // The level has to be set before Relead, which starts the new layout; the steps after it
        // give the layout time to finish.
        game.Level = level;
        game.levelFlow!.Relead();
        for (int i = 0; i < 4; i++)
            runtime.Step(1f / 30f);
    }

    /// <summary>Each runner road with the pickups, walls and blocks on it, where the road sees them, in the order they were laid.</summary>
    private static IEnumerable<(VertexPath Road, List<Thing> Things)> Roads(Runtime runtime)
    {
        // The roads are worked out lazily, so the result has to be consumed before the runtime is
        // moved on to another level.
        PathsVertexManager manager = runtime.FindObjectOfType<PathsVertexManager>()!;
        PathAddExtra[] lines = manager.pathExtraManager!.pathExtra;
        foreach (PathsVertexFollowed entry in manager.listPaths.Where(e => e.pathType == PathType.runner))
        {
            VertexPath road = entry.pathVertex!.path!;
            var things = new List<Thing>();
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].pathV != entry.pathVertex)
                    continue;
                Kind kind = lines[i].typeExtra switch
                {
                    ExtraType.doubleCherry => Kind.Cherry,
                    ExtraType.diamond => Kind.Diamond,
                    _ => Kind.Wall,
                };
                foreach (SceneObject? o in lines[i].extraCreated)
                {
                    // The pattern turns away null entries as well as destroyed objects, so what an
                    // earlier level left behind is not measured.
                    if (o is { IsDestroyed: false })
                        things.Add(At(road, o.Transform.Position, kind, i));
                }
            }
            foreach (RandomObjectInPath scatter in entry.pathVertex.GetComponentsInChildren<RandomObjectInPath>(true))
                things.AddRange(scatter.allObjects.Where(o => !o.IsDestroyed).Select(o => At(road, o.Transform.Position, Kind.Block, -1)));
            yield return (road, things);
        }
    }

    private static Thing At(VertexPath road, Vector3 p, Kind kind, int line)
    {
        // The search gives a time from 0 to 1, and times the length that is a distance: 0.25 on a
        // road of 120 is 30.
        float t = road.GetClosestTimeOnPath(p);
        // The path's rotation lies on its side, so a roll of 90 degrees makes its X axis point
        // across the road. Stop keeps a time of 1 at the road's end, where Loop would wrap it to
        // the start.
        Quaternion upright = road.GetRotation(t, EndOfPathInstruction.Stop) * Rotation.Euler(0f, 0f, 90f);
        float x = Vector3.Dot(p - road.GetPointAtTime(t, EndOfPathInstruction.Stop), upright.Rotate(Vector3.UnitX));
        return new Thing(kind, t * road.length, x, line);
    }

    /// <summary>Two or more cherries of one line in a row that share a lane: the first and the last.</summary>
    private static IEnumerable<(Thing First, Thing Last)> CherryRuns(List<Thing> things)
    {
        // The order of laying has to survive this filter, because a run is a stretch of neighbours
        // in the list.
        List<Thing> cherries = things.Where(t => t.Kind == Kind.Cherry).ToList();
        for (int i = 0; i < cherries.Count; i++)
        {
            int last = i;
            // Each cherry is compared with the first of the run, not with its neighbour, so small
            // shifts cannot add up: offsets of 0, 0.04 and 0.08 end the run after the second.
            while (last + 1 < cherries.Count && cherries[last + 1].Line == cherries[i].Line && MathF.Abs(cherries[last + 1].X - cherries[i].X) < Slack)
                last++;
            if (last > i)
                yield return (cherries[i], cherries[last]);
            // The search goes on after the run, so runs never overlap; offsets 0, 0, 0, 1.5, 1.5
            // on one line give the first to third and the fourth to fifth cherries.
            i = last;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // The folders are made first because File.Copy does not create the one it copies into.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), overwrite: true);
    }
}
