/*
 * Compares the wording of the end panels with fixed strings. The win panel's title, detail and
 * road share come from calls that need only a tally or a number, so no runtime is built for them.
 * The lose panel is tested in a running scene, because its text is filled in when the loss opens
 * it.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

/// <summary>What the end panels say about how a level ended.</summary>
public class EndPanelTextTests
{
    /// <summary>
    /// Both the first and second rows have a used-up crowd, yet only the one stopped on the road
    /// gets a detail line.
    /// </summary>
    [Theory]
    [InlineData(LevelEnd.RunnerWall, 16, 1, true, 0.234f, "Used up at the 16 wall", "23 % of the road")]
    [InlineData(LevelEnd.Finale, 9, 4, true, 1f, "Crowd used up · ×4", "")]
    [InlineData(LevelEnd.Platform, 0, 8, false, 1f, "Level complete", "")]
    public void The_win_panel_says_what_ended_the_level_and_how_far_a_crowd_used_up_on_the_road_got(
        LevelEnd end, int wall, int multiplier, bool usedUp, float progress, string title, string detail)
    {
        var tally = new WinTally(5, multiplier, usedUp, end, wall, progress);

        Assert.Equal(title, WinPanel.Title(tally));
        Assert.Equal(detail, WinPanel.Detail(tally));
    }

    /// <summary>
    /// Out-of-range progress is bounded, so 1.4 reads as 100 %. NaN needs care of its own, since an
    /// ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(0.874f, "87 % of the road")]
    [InlineData(0f, "0 % of the road")]
    [InlineData(1.4f, "100 % of the road")]
    [InlineData(float.NaN, "0 % of the road")]
    public void The_share_of_the_road_is_said_in_whole_per_cent_of_the_road_itself(float progress, string said) =>
        Assert.Equal(said, WinPanel.RoadShare(progress));

    /// <summary>The lose panel, opened by the loss, tells the share of the road run when the block broke the crowd.</summary>
    [Fact]
    public void The_lose_panel_says_how_far_the_crowd_got()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var ui = runtime.CreateObject("Canvas").AddComponent(new GameUi());
        ui.uiLose = runtime.CreateObject("Lose").AddComponent(new UiLose());
        TextLabel progress = ui.uiLose.SceneObject.CreateChild("Progress").AddComponent(new TextLabel());
        ui.uiLose.SceneObject.AddComponent(new LosePanel { progress = progress });
        ui.uiLose.SceneObject.SetActive(false);
        GameManager game = runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = ui });
        runtime.Step(1f / 30f);

        // The share must be set before Lose, as the text is read right after that call with no
        // step between. 0.426 gives 42, not 43: the per cent is cut down, not rounded.
        ui.progressionLevel = 0.426f;
        game.Lose();
        Assert.Equal("42 % of the road", progress.Text);
    }
}
