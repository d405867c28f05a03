using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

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
        for (int frame = 0; frame < 20_000 && !runtime.QuitRequested; frame++)
            runtime.Step(1f / 30f);
        RunSummary summary = runtime.FindObjectOfType<RunSummary>()!;
        int level = GameManager.Level;
        int errors = log.Messages(LogSeverity.Error).Count();
        runtime.NotifyQuit();
        // Class-wide single instances must not outlive this run.
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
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
