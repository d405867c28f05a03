/*
 * Steps the start-up scene frame by frame and records each status text it shows, until the game
 * scene takes over. The recorded texts prove the order of the preparation steps, and the asset
 * flags prove that the work was done.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class StartupSceneTests
{
    [Fact]
    public void The_start_up_screen_prepares_the_assets_one_by_one_then_opens_the_game()
    {
        using var data = new TempDir();
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = data.Path, Log = new Log(log) });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        StartupScene.Register(runtime);
        runtime.Scenes.LoadScene(StartupScene.Name);
        // Fetched before the first step, while the start-up scene is still the active one.
        TextLabel status = runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Start Screen").Transform.Find("Status")!.SceneObject.GetComponent<TextLabel>()!;
        GameAssets assets = GameAssets.Of(runtime);

        var seen = new List<string>();
        // Gives up after 60 frames, two seconds of game time, so a stuck start fails the scene
        // check below instead of hanging.
        for (int frame = 0; frame < 60 && runtime.Scenes.ActiveScene.Name != GameScene.Name; frame++)
        {
            runtime.Step(1f / 30f);
            // The label goes away with its scene, so it is checked before reading; a text that
            // stays for several frames is recorded once.
            if (!status.IsDestroyed && (seen.Count == 0 || seen[^1] != status.Text))
                seen.Add(status.Text);
        }

        Assert.Equal(GameScene.Name, runtime.Scenes.ActiveScene.Name);
        Assert.True(assets.HasContent && assets.HasDesign && assets.HasNoise);
        Assert.Equal(new[] { "Building the stickmen and the road pieces...", "Reading the level...", "Loading the noise...", "Ready" }, seen.Where(t => t.Length > 0));
        Assert.Empty(log.Messages(LogSeverity.Error));
        runtime.NotifyQuit();
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);
    }
}
