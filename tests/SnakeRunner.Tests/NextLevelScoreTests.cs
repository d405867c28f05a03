using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

public class NextLevelScoreTests
{
    [Fact]
    public void Next_level_pressed_at_once_after_a_win_starts_at_zero_and_counts_only_its_own_diamonds()
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 4, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            runtime.Step(1f / 30f);
            // The pilot presses an end screen's button on the frame it shows, well inside the win's one-second count-up.
            runtime.FindObjectOfType<Pilot>()!.endScreenDelay = 0f;
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;
            int frames = 0;
            bool Step()
            {
                runtime.Step(1f / 30f);
                return ++frames < 30_000;
            }
            while (!ui.uiWin!.SceneObject.ActiveSelf && Step())
            {
            }
            Assert.True(ui.uiWin.SceneObject.ActiveSelf, "the pilot won no level");
            int wonLevel = GameManager.Level;
            while (GameManager.Level == wonLevel && Step())
            {
            }
            Assert.Equal(wonLevel + 1, GameManager.Level);

            // From the switch to the next level's end, the score moves only by its own diamonds, one at a time.
            var scores = new List<int> { GameManager.Score };
            while (!ui.uiWin.SceneObject.ActiveSelf && !ui.uiLose!.SceneObject.ActiveSelf && Step())
            {
                if (GameManager.Score != scores[^1])
                    scores.Add(GameManager.Score);
            }
            Assert.Equal(0, scores[0]);
            Assert.Equal(Enumerable.Range(0, scores.Count), scores);
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }
}
