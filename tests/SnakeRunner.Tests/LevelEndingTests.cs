/*
 * Ends a level on demand in the real game scene, by calling Win or Lose directly, and checks what
 * the panel shows and what presses do afterwards. Time moves only when the runtime is stepped, so
 * queued input takes effect in the next step and each assertion sees the state of the last one.
 * The first test sets up its own runtime and screen and taps beside the panel; the second drives a
 * HeadlessGame and presses a button found by its rectangle.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class LevelEndingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_win_or_a_loss_presses_leave_the_view_where_the_run_ended_and_only_that_panel_shows(bool won)
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 2, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                    runtime.Step(1f / 30f);
            }
            // The press is stepped before the release is queued, so the two fall in different
            // frames.
            void Tap(Vector2 at)
            {
                runtime.Input.QueuePress(at);
                runtime.Step(1f / 30f);
                runtime.Input.QueueRelease(at);
                runtime.Step(1f / 30f);
            }
            Frames(5);
            Tap(new Vector2(270f, 660f));
            // Long enough for the start's camera blend to settle, short of the first wall.
            Frames(80);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;
            Camera camera = runtime.FindObjectOfType<Camera>()!;
            // Without this check, a crowd that never started would also pass the later test that
            // it stands still.
            Assert.True(crowd.pathFollower.move, "the run started");
            GameManager game = GameManager.Of(runtime)!;
            game.Score = 5;
            if (won)
                game.Win(3);
            else
                game.Lose();
            // The ending gets two frames to take hold before the positions are read; movement
            // after that counts as a failure.
            Frames(2);
            float player = crowd.pathFollower.distanceTravelled, follower = crowd.pathFollowerCamera.distanceTravelled;
            Vector3 view = camera.Transform.Position;

            // A player taps beside the panel, as one does when a run ends.
            Tap(new Vector2(270f, 840f));
            Tap(new Vector2(270f, 110f));
            // 40 frames are about 1.3 seconds, time enough for a crowd or camera set going by the
            // taps to show it.
            Frames(40);

            // The distances must match exactly, while the camera may drift by less than 0.01.
            Assert.Equal((player, follower), (crowd.pathFollower.distanceTravelled, crowd.pathFollowerCamera.distanceTravelled));
            Assert.True(Vector3.Distance(view, camera.Transform.Position) < 0.01f, $"the camera travelled on from {view} to {camera.Transform.Position}");
            Assert.Equal((won, !won), (ui.uiWin!.SceneObject.ActiveSelf, ui.uiLose!.SceneObject.ActiveSelf));
            if (won)
            {
                string[] texts = ui.uiWin.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToArray();
                Assert.Equal(new[] { "Level complete", "", "×3", "5 × 3 = 15", "Replay", "Next level" }, texts);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and before the data folder is disposed; the roots
            // are copied to an array because destroying them changes what is being listed.
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>Replay stands first on the win panel: it plays the won level again from nothing, while the stored level has already moved on.</summary>
    [Fact]
    public void Replay_on_the_win_panel_plays_the_won_level_again_from_a_score_of_0()
    {
        using var play = new HeadlessGame(startRun: false, seed: 2);
        Runtime runtime = play.Runtime;
        // The scene settles for a few frames before the win is forced.
        play.Frames(7);
        GameManager game = play.Controller;
        GameUi ui = runtime.FindObjectOfType<GameUi>()!;
        game.Score = 5;
        game.Win(3);
        runtime.Step(1f / 30f);
        UiButton[] buttons = ui.uiWin!.SceneObject.GetComponentsInChildren<UiButton>();
        Assert.Equal(new[] { "Replay", "Next level" }, buttons.Select(b => b.GetComponent<TextLabel>()!.Text));
        Rect replay = buttons[0].GetComponent<UiRect>()!.Rect;
        Assert.True(replay.X < buttons[1].GetComponent<UiRect>()!.Rect.X, "Replay stands left of Next level");

        // The centre of the button, so the press follows the layout instead of a fixed point.
        var at = new Vector2(replay.X + replay.Width / 2f, replay.Y + replay.Height / 2f);
        runtime.Input.QueuePress(at);
        runtime.Step(1f / 30f);
        runtime.Input.QueueRelease(at);
        for (int i = 0; i < 60; i++)
            runtime.Step(1f / 30f);

        Assert.False(ui.uiWin.SceneObject.ActiveSelf);
        // The win stored level 2, yet the game is back on level 1 with the 5 points gone; the
        // default of 0 makes a missing key fail too.
        Assert.Equal((1, 0), (game.Level, game.Score));
        Assert.Equal(2, runtime.Prefs.GetInt(GameManager.LevelKey, 0));
    }
}
