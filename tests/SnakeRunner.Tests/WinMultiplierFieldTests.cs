using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class WinMultiplierFieldTests
{
    /// <summary>
    /// The pilot wins a level, the scene is built anew, and the pilot wins again and goes on to the
    /// next level. Each win's score change carries the multiplier that win was scored with, the one
    /// after the reload too; no other event carries it, the win's own end and the next start included.
    /// </summary>
    [Fact]
    public void Each_win_s_score_event_and_no_other_carries_its_multiplier_through_a_scene_reload()
    {
        using var data = new TempDir();
        var multipliers = new List<long>();
        using (var game = new HeadlessGame(data.Path, startRun: false, seed: 4, autoplay: true))
        {
            Runtime runtime = game.Runtime;
            int frames = 0;
            bool Step()
            {
                runtime.Step(1f / 30f);
                return ++frames < 40_000;
            }
            int WinOnce()
            {
                GameUi ui = runtime.FindObjectOfType<GameUi>()!;
                while (!ui.uiWin!.SceneObject.ActiveSelf && Step())
                {
                }
                Assert.True(ui.uiWin.SceneObject.ActiveSelf, "the pilot won no level");
                return game.Controller.LastWin.Multiplier;
            }

            multipliers.Add(WinOnce());
            game.Controller.ReloadScene();
            runtime.Step(1f / 30f);
            multipliers.Add(WinOnce());
            GameManager controller = game.Controller;
            int wonLevel = controller.Level;
            while ((controller.Level == wonLevel || !controller.GameStart) && Step())
            {
            }
            Assert.True(controller.GameStart, "the next level did not start");
        }

        List<Event> stored = new GameEventStorage(data.Path, Log.Silent()).GetSavedEvents();
        Event[] scores = [.. stored.Where(e => e.StringFields["event_type"] == "level_score_change")];
        Assert.Equal(multipliers, scores.Select(e => e.LongFields.TryGetValue(WinMultiplierField.FieldName, out long m) ? m : -1));
        string[] others = [.. stored.Except(scores).Where(e => e.LongFields.ContainsKey(WinMultiplierField.FieldName)).Select(e => e.StringFields["event_type"])];
        Assert.True(others.Length == 0, "carried by " + string.Join(", ", others));
        Assert.Contains(stored.Skip(stored.IndexOf(scores[^1]) + 1), e => e.StringFields["event_type"] == "start_level");
    }
}
