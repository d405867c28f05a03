/*
 * Plays the real game scene headless with the autoplay pilot through one win, then follows the
 * score across the next level. A single loop-driven runtime carries the whole test: step until the
 * win screen shows, until the level number changes, until the new level starts, and then until
 * either end screen appears. The finally block quits and destroys the scene's roots while the
 * temporary data folder still exists.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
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
            GameManager game = GameManager.Of(runtime)!;
            int frames = 0;
            // Returns false once 30,000 frames have been played in total, a budget shared by all
            // the loops below, so a stuck game ends in a failed assert instead of hanging.
            bool Step()
            {
                runtime.Step(1f / 30f);
                return ++frames < 30_000;
            }
            while (!ui.uiWin!.SceneObject.ActiveSelf && Step())
            {
            }
            Assert.True(ui.uiWin.SceneObject.ActiveSelf, "the pilot won no level");
            int wonLevel = game.Level;
            while (game.Level == wonLevel && Step())
            {
            }
            Assert.Equal(wonLevel + 1, game.Level);

            Assert.Equal(0, game.Score);
            // Once the new level is laid out, its score is the diamonds taken on it, frame by frame, up to its end.
            while (!game.GameStart && Step())
            {
            }
            var found = new List<SceneObject>();
            // Counts the diamonds still in the scene; the shared list is emptied first so earlier
            // finds are not counted again.
            int Diamonds()
            {
                found.Clear();
                runtime.FindObjectsWithTags(new[] { ObjectTags.Diamond }, found);
                return found.Count;
            }
            // Taken before the next step as the fixed reference: with 12 laid and 9 left, the
            // score must be 3.
            int laid = Diamonds();
            var wrong = new List<string>();
            // Steps before looking at the screens, so the frame that brings up an end screen is
            // not compared.
            while (Step() && !ui.uiWin.SceneObject.ActiveSelf && !ui.uiLose!.SceneObject.ActiveSelf)
            {
                if (game.Score != laid - Diamonds())
                    wrong.Add($"frame {frames}: score {game.Score}, diamonds taken {laid - Diamonds()}");
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(5)));
            // Without this, a level on which nothing was collected would pass with the score at
            // zero throughout.
            Assert.True(laid - Diamonds() > 0, "no diamond was taken on the next level");
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }
}
