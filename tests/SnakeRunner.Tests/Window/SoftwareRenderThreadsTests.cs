/*
 * Starts the real game on a virtual screen, with or without a chosen thread count in its
 * environment, and counts the renderer's threads through Linux's /proc once the game scene is up.
 */
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>The software renderer runs on the game's few threads unless the player chose a number of their own.</summary>
public sealed class SoftwareRenderThreadsTests
{
    [SkippableTheory]
    [InlineData(null, SoftwareRenderThreads.Threads)]
    [InlineData("2", 2)]
    public void The_software_renderer_gets_the_game_s_thread_count_unless_the_player_set_one(string? chosen, int expected)
    {
        Skip.If(Multisampling.HasRenderNode(), "This machine has a GPU render node, so OpenGL is not drawn in software here.");
        Skip.If(chosen is null && Environment.GetEnvironmentVariable(SoftwareRenderThreads.Variable) is not null, "The tests run with LP_NUM_THREADS set, which the game would inherit.");
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);
        using var data = new TempDir();
        // Null passes no variable, leaving the count to the game; an inherited value would be
        // taken for a player's choice, hence the skip above.
        var environment = chosen is null ? null : new Dictionary<string, string> { [SoftwareRenderThreads.Variable] = chosen };
        using WindowProcess game = WindowProcess.Start(screen, environment, "--offline", "--data-dir", data.Path, "--seed", "2");
        game.WaitForWindow(x);
        game.WaitForGameScene();
        Assert.Equal(expected, RendererThreads(game.Process.Id));
    }

    /// <summary>
    /// Each thread has a folder under task whose comm file holds its name, and the software
    /// renderer's begin with llvmpipe. The existence check passes over a thread that ended after
    /// being listed.
    /// </summary>
    private static int RendererThreads(int pid) =>
        Directory.EnumerateDirectories($"/proc/{pid}/task")
            .Count(task => File.Exists(Path.Combine(task, "comm")) && File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));
}
