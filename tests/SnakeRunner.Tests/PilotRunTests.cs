/*
 * Runs the real game scene headless to check two things: that a seed fully decides a pilot's run,
 * and that road blocks lie only where they should. The first test plays the same three levels
 * twice, each in its own runtime and data folder, and compares the summaries. The second loads a
 * later level without the pilot, walks the scene tree under each road and measures how far each
 * block lies from the road's path. Both shut the runtime down and destroy its roots before the
 * temporary folder is disposed.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class PilotRunTests
{
    private static (string Summary, int Level, int Errors) PlayThreeLevels(int seed)
    {
        var log = new MemoryLogSink();
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log(log), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true, stopAfterLevels: 3);
        runtime.Scenes.LoadScene(GameScene.Name);
        // Stops when the game asks to quit after its third level; the cap of 20,000 frames, about
        // 11 minutes of game time, ends a run that never does.
        for (int frame = 0; frame < 20_000 && !runtime.QuitRequested; frame++)
            runtime.Step(1f / 30f);
        // Summary, level and error count are read before the teardown destroys the scene, so
        // errors logged while quitting are not counted.
        RunSummary summary = runtime.FindObjectOfType<RunSummary>()!;
        int level = GameManager.Of(runtime)!.Level;
        int errors = log.Messages(LogSeverity.Error).Count();
        runtime.NotifyQuit();
        // Torn down, the event sender lets its last store write land before the data folder goes.
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
        // Asserted after the teardown, so a run that fails here has already been shut down.
        Assert.True(runtime.QuitRequested, "the run did not end after three levels");
        Assert.Equal(3, summary.LevelsEnded);
        return (summary.Line(runtime.Time.FrameCount), level, errors);
    }

    [Fact]
    public void The_pilot_plays_three_levels_the_same_way_twice_from_one_seed()
    {
        var first = PlayThreeLevels(seed: 11);
        var second = PlayThreeLevels(seed: 11);
        Assert.Equal(first.Summary, second.Summary);
        Assert.StartsWith("levels: 3 won: ", first.Summary);
        Assert.Equal(0, first.Errors);
        // Each win moves on to the next level and each loss replays it, so the level number tells the wins.
        int won = int.Parse(first.Summary.Split(' ')[3]);
        Assert.Equal(1 + won, first.Level);
    }
}

[Collection(GamesInThisProcess.Name)]
public class LevelBlockTests
{
    [Fact]
    public void Runner_roads_carry_deadly_blocks_inside_the_steerable_band_and_flights_none()
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 5, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        // A level whose band strews blocks: the first levels have none.
        runtime.Prefs.SetInt(GameManager.LevelKey, 10);
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        for (int frame = 0; frame < 5; frame++)
            runtime.Step(1f / 30f);
        try
        {
            var blocksPerKind = new Dictionary<SnakeRunner.Game.Paths.PathType, int>();
            foreach (SnakeRunner.Game.Paths.PathsVertexFollowed entry in runtime.FindObjectOfType<SnakeRunner.Game.Paths.PathsVertexManager>()!.listPaths)
            {
                SnakeRunner.Game.Paths.PathVertex road = entry.pathVertex!;
                var found = new List<SceneObject>();
                Collect(road.SceneObject, found);
                // Roads of one kind add up, and a kind gets an entry even when its roads carry no
                // blocks.
                blocksPerKind[entry.pathType] = blocksPerKind.GetValueOrDefault(entry.pathType) + found.Count;
                foreach (SceneObject block in found)
                {
                    // Across the road from its nearest point: inside the band the steering can reach.
                    var path = road.path!;
                    float along = path.GetClosestDistanceAlongPath(block.Transform.Position);
                    float across = System.Numerics.Vector3.Distance(path.GetPointAtDistance(along, SnakeRunner.Game.Paths.EndOfPathInstruction.Stop), block.Transform.Position);
                    // A distance is never negative, so 3.5 is the limit that matters; it is
                    // measured in three dimensions, so height off the path counts too.
                    Assert.InRange(across, 0f, 3.5f);
                }
            }
            Assert.True(blocksPerKind[SnakeRunner.Game.Paths.PathType.runner] > 0, "no block on the runner roads");
            // Looking up a missing kind throws, so the level must contain both a flight and a
            // final flight road.
            Assert.Equal(0, blocksPerKind[SnakeRunner.Game.Paths.PathType.flight] + blocksPerKind[SnakeRunner.Game.Paths.PathType.finalFlight]);
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Walks the tree depth first, testing the object itself before its children, and goes on below
    /// a block, so blocks at any depth are found.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> found)
    {
        if (o.Tag == ObjectTags.Block)
            found.Add(o);
        foreach (Transform child in o.Transform.Children)
            Collect(child.SceneObject, found);
    }
}
