using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Testing;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// The window opens while the game is set up on a worker, so designer data the game refuses is only
/// known once the window is being made: the run must still end as a headless one does, in the one
/// line and exit code, with no frame drawn.
/// </summary>
public sealed class RefusedDesignWindowTests
{
    [SkippableFact]
    public void A_refused_level_design_closes_the_window_run_before_its_first_frame_with_exit_code_2()
    {
        using VirtualScreen screen = VirtualScreen.Start();
        using var data = new TempDir();
        using var content = new TempDir();
        BadInputTests.CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        string scene = Path.Combine(content.Path, "scene.json");
        File.WriteAllText(scene, "{ \"pathWidht\": -1 }");

        using WindowProcess game = WindowProcess.Start(screen, "--offline", "--frames", "30", "--data-dir", data.Path, "--content-dir", content.Path);

        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), $"the game still ran 30 s after it started:\n{game.Output}");
        game.Process.WaitForExit();
        Assert.True(game.Process.ExitCode == GameLauncher.RefusedContentExitCode, $"exit code {game.Process.ExitCode}:\n{game.Output}");
        string log = File.ReadAllText(Path.Combine(data.Path, GameLauncher.LogFileName));
        string refusal = Assert.Single(log.Split('\n'), line => line.Contains("[error]"));
        Assert.EndsWith($"[error] Level design '{scene}' is refused: pathWidht is -1 but must be a positive number.", refusal);
        Assert.DoesNotContain("window frame", log);
    }
}
