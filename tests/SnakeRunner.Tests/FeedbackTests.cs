using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class FeedbackTests
{
    [Fact]
    public void A_cherry_taken_shows_a_rising_plus_one_a_wall_hit_a_minus_one_and_the_count_rides_over_the_head()
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            runtime.Step(1f / 30f);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            TextLabel[] numbers = crowd.floatingNumbers!.SceneObject.GetComponentsInChildren<TextLabel>().ToArray();
            var seen = new HashSet<string>();
            float risen = 0f;
            for (int frame = 0; frame < 3000 && seen.Count < 2; frame++)
            {
                var shown = numbers.Where(l => l.IsVisible).ToDictionary(l => l, l => l.Transform.Position.Y);
                runtime.Step(1f / 30f);
                foreach ((TextLabel label, float y) in shown)
                {
                    if (label.IsVisible)
                        risen = Math.Max(risen, label.Transform.Position.Y - y);
                }
                foreach (TextLabel label in numbers.Where(l => l.IsVisible))
                    seen.Add(label.Text);
                if (crowd.crowdMembers.Count > 0)
                {
                    TextLabel bubble = crowd.stickmanCountText!;
                    Assert.Equal(crowd.crowdMembers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), bubble.Text);
                    Assert.True(bubble.InWorld && bubble.Transform.Position.Y > crowd.crowdMembers[0].Transform.Position.Y + 2f, "the count is not over the head");
                }
            }
            Assert.Contains(FloatingNumbers.Gained, seen);
            Assert.Contains(FloatingNumbers.Lost, seen);
            Assert.True(risen > 0f, "the numbers do not rise");
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }
}
