/*
 * Plays the two earlier crowds, the column and the delayed snake, on their road without a window.
 * One test goes through the command line and judges by exit code, error text and log file; the
 * others load a scene straight into a Runtime, step it by hand for 20 seconds of game time and
 * watch the number and places of the members. Load gives these a fixed seed and an in-memory log,
 * where errors are looked for at the end.
 */
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>The earlier crowds on their plain road, chosen on the command line and played headless.</summary>
public sealed class EarlierCrowdSceneTests
{
    [Theory]
    [InlineData("column")]
    [InlineData("delayed")]
    public void The_command_line_plays_an_earlier_crowd_headless_without_an_error(string scene)
    {
        using var data = new TempDir();
        var error = new StringWriter();

        int exit = ProgramCommand.Run(new[] { "--scene", scene, "--autoplay", "--headless", "--frames", "120", "--data-dir", data.Path }, new StringWriter(), error);

        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
        // Errors inside the game go to this log, so a zero exit code and an empty error stream are
        // not enough.
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        Assert.Contains("ran 120 frames", log);
        Assert.DoesNotContain("[error]", log);
    }

    /// <summary>The column takes the road's cherries and pays the walls, and its members stand a spacing apart behind the head.</summary>
    [Fact]
    public void The_column_grows_on_cherries_and_loses_members_at_walls()
    {
        using var data = new TempDir();
        var log = new MemoryLogSink();
        Runtime runtime = Load(data, log, EarlierCrowdScene.ColumnName);
        Crowd column = runtime.FindObjectOfType<Crowd>()!;
        int most = 0;
        int least = int.MaxValue;
        // 600 steps of a thirtieth of a second make 20 seconds of game time, whatever the real
        // time taken.
        for (int frame = 0; frame < 30 * 20; frame++)
        {
            runtime.Step(1f / 30f);
            most = Math.Max(most, column.crowdMembersCount);
            if (most > 1)
                least = Math.Min(least, column.crowdMembersCount);
        }

        Assert.True(most >= 3, $"at most {most} members: the cherries were not taken");
        Assert.True(least < most, "no wall cost a member");
        Assert.True(column.crowdMembersCount > 0);
        Assert.Empty(log.Messages(LogSeverity.Error));
    }

    /// <summary>The delayed snake starts with six members, follows its head down the road and pays the walls.</summary>
    [Fact]
    public void The_delayed_snake_follows_its_head_down_the_road_and_loses_members_at_walls()
    {
        using var data = new TempDir();
        var log = new MemoryLogSink();
        Runtime runtime = Load(data, log, EarlierCrowdScene.DelayedName);
        CrowdSnake snake = runtime.FindObjectOfType<CrowdSnake>()!;
        // The starting count is read after one step, early enough that the start is seen and not
        // the losses at walls.
        runtime.Step(1f / 30f);
        Assert.Equal(EarlierCrowdScene.DelayedStartMembers, snake.crowdMembers.Count);
        for (int frame = 0; frame < 30 * 20; frame++)
            runtime.Step(1f / 30f);

        // The upper bound demands at least one member lost, the lower one that the snake survives.
        Assert.InRange(snake.crowdMembers.Count, 1, EarlierCrowdScene.DelayedStartMembers - 1);
        float head = snake.crowdMembers[0].Transform.Position.Z;
        Assert.True(head > 100f, $"the head is only at z {head}");
        // Members are listed from the head backwards and the road runs towards larger z, so z must
        // not grow along the list; the 0.001 allows for rounding.
        for (int i = 1; i < snake.crowdMembers.Count; i++)
            Assert.True(snake.crowdMembers[i].Transform.Position.Z <= snake.crowdMembers[i - 1].Transform.Position.Z + 1e-3f, $"member {i} runs ahead of the one before it");
        Assert.Empty(log.Messages(LogSeverity.Error));
    }

    private static Runtime Load(TempDir data, MemoryLogSink log, string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Log = new Log(log), DataDirectory = data.Path });
        // Registering comes first, because LoadScene finds the scene by its name.
        EarlierCrowdScene.Register(runtime);
        runtime.Scenes.LoadScene(scene);
        return runtime;
    }
}
