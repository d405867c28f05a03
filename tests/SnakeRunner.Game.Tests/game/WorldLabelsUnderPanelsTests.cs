/*
 * Toggles two panels and the pause in turn and checks whether the main camera still draws the
 * world's labels. WorldLabelsUnderPanels holds the panels and sets the flag on the camera as
 * frames run.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

public class WorldLabelsUnderPanelsTests
{
    /// <summary>The world's labels are drawn only while no panel shows and the game is not paused; a destroyed panel covers nothing.</summary>
    [Fact]
    public void World_labels_hide_under_an_open_panel_and_the_pause_cover()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject eye = runtime.CreateObject("Camera");
        eye.Tag = "MainCamera";
        Camera camera = eye.AddComponent(new Camera());
        GameManager game = runtime.CreateObject("Game").AddComponent(new GameManager());
        SceneObject win = runtime.CreateObject("Win"), lose = runtime.CreateObject("Lose");
        win.SetActive(false);
        lose.SetActive(false);
        runtime.CreateObject("Labels Under Panels").AddComponent(new WorldLabelsUnderPanels { panels = [win, lose] });

        // Steps a frame before reading, because a change to a panel or the pause reaches the
        // camera during a step.
        bool Drawn()
        {
            runtime.Step(1f / 30f);
            return camera.DrawWorldLabels;
        }

        Assert.True(Drawn());
        lose.SetActive(true);
        Assert.False(Drawn());
        lose.SetActive(false);
        Assert.True(Drawn());
        game.SetPause(true);
        Assert.False(Drawn());
        game.SetPause(false);
        Assert.True(Drawn());
        win.SetActive(true);
        Assert.False(Drawn());
        // The panel is destroyed while still active and stays in the component's list, so the
        // labels return only if destroyed entries are skipped.
        runtime.Destroy(win);
        runtime.Step(1f / 30f);
        Assert.True(Drawn());
    }
}
