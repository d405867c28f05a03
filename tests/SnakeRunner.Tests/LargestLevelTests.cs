using System.Diagnostics;
using PathType = SnakeRunner.Game.Paths.PathType;
using PathsVertexManager = SnakeRunner.Game.Paths.PathsVertexManager;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Headless;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// The largest levels scene.json may ask for, right at its limits (100 paths, a road of 10,000,
/// 2,000 extras), are accepted and lay out in about a second and far less than 300 MB; one step
/// past a limit is refused before anything is laid out.
/// </summary>
[Collection(HeapMeasurements.Name)]
public sealed class LargestLevelTests(ITestOutputHelper output)
{
    /// <summary>The layout under test load is slower than on a quiet machine; the target is one second, the bound here only catches the minutes an unbounded file took.</summary>
    private static readonly TimeSpan LayoutBound = TimeSpan.FromSeconds(10);

    private const long MemoryBound = 300L << 20;

    public static TheoryData<string, int, float, PathType> Shapes() => new()
    {
        { "100 runner roads full of cherries", 100, 100f, PathType.runner },
        { "100 final flights full of wall groups", 100, 100f, PathType.finalFlight },
        { "one runner road of 10,000", 1, 10_000f, PathType.runner },
        { "one final flight of 10,000", 1, 10_000f, PathType.finalFlight },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_largest_accepted_level_lays_out_in_bounded_time_and_memory(string shape, int paths, float length, PathType kind)
    {
        var design = new LevelDesign
        {
            listPaths = Enumerable.Range(0, paths).Select(_ => new LevelPathEntry { pathType = kind, lenght = length, speed = 12f }).ToArray(),
            // 20 per 100 units on 10,000 units of road: exactly the 2,000 extras a level may have.
            densiteDoubleCherry = kind == PathType.runner ? 20f : 0f,
            densiteDObstacleX = 0f,
            densiteDiamond = 0f,
            blockDensity = 0f,
            densiteDObstacleX3 = 20f,
            // Every listed road is played, as the largest level would be by a band of its own.
            levelBands = [LevelBand.AsListed()],
        };
        using var content = new TempDir();
        BadInputTests.CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        File.WriteAllText(Path.Combine(content.Path, LevelDesign.FileName), design.ToJson());

        (TimeSpan took, long held, int objects) = LayOut(content.Path, design.listPaths.Length);

        output.WriteLine($"{shape}: laid out in {took.TotalMilliseconds:F0} ms, {held >> 20} MB held, {objects} objects");
        Assert.True(took < LayoutBound, $"{shape} took {took.TotalSeconds:F1} s to lay out");
        Assert.True(held < MemoryBound, $"{shape} holds {held >> 20} MB");
        Assert.True(objects > 2_000, "the extras were not laid out");
    }

    /// <summary>Loads the game scene on the content folder and steps until every path is built; the time, the managed memory the level holds, and the objects made.</summary>
    private static (TimeSpan Took, long Held, int Objects) LayOut(string content, int paths)
    {
        var log = new MemoryLogSink();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, ContentDirectory = content, Log = new Log(log) });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        PathsVertexManager manager = runtime.FindObjectOfType<PathsVertexManager>()!;
        bool built = false;
        manager.onEndPathsCreated += () => built = true;
        for (int frame = 0; frame < 10 && !built; frame++)
            runtime.Step(HeadlessHost.StepSeconds);
        clock.Stop();
        long held = GC.GetTotalMemory(forceFullCollection: true) - before;
        int objects = runtime.ObjectsMade;
        runtime.NotifyQuit();
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
        Assert.True(built, "the level was not laid out in 10 frames");
        Assert.Empty(log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message));
        Assert.Equal(paths, manager.listPaths.Length);
        return (clock.Elapsed, held, objects);
    }
}
