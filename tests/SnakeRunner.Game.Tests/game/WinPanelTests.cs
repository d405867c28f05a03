/*
 * Plays a win with a given number of diamonds and a multiplier, and reads the panel's sum label
 * after each frame. The scene is wired by hand: the sum label goes into WinPanel, the win and lose
 * panels into GameUi, and GameUi into GameManager. Win then starts the count-up that the label
 * follows.
 */
using System.Text.RegularExpressions;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

public class WinPanelTests
{
    /// <summary>
    /// Every frame of the score's one-second count-up, the win panel's sum reads as a true equation
    /// of the diamonds, and it ends on the diamonds times the whole multiplier.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(1, 2)]
    [InlineData(13, 1)]
    [InlineData(0, 6)]
    [InlineData(5, 10)]
    public void The_sum_is_true_in_every_frame_of_the_count_up(int diamonds, int multiplier)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        UiWin win = runtime.CreateObject("Win").AddComponent<UiWin>();
        TextLabel sum = win.SceneObject.CreateChild("Sum").AddComponent<TextLabel>();
        win.SceneObject.AddComponent(new WinPanel { sum = sum });
        // Both panels start hidden, so it is the win that brings up the sum.
        win.SceneObject.SetActive(false);
        UiLose lose = runtime.CreateObject("Lose").AddComponent<UiLose>();
        lose.SceneObject.SetActive(false);
        var ui = runtime.CreateObject("Ui").AddComponent(new GameUi { uiWin = win, uiLose = lose });
        GameManager game = runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = ui });
        runtime.Step(1f / 30f);
        game.Score = diamonds;
        game.Win(multiplier);

        var shown = new List<string>();
        // 45 frames are 1.5 s, so the last texts come from after the count-up has ended.
        for (int frame = 0; frame < 45; frame++)
        {
            runtime.Step(1f / 30f);
            shown.Add(sum.Text);
        }
        foreach (string text in shown)
        {
            Match m = Regex.Match(text, @"^(\d+) × (\d+) = (\d+)$");
            Assert.True(m.Success, $"'{text}' is not a sum");
            int a = int.Parse(m.Groups[1].Value), b = int.Parse(m.Groups[2].Value), c = int.Parse(m.Groups[3].Value);
            Assert.True(a * b == c, $"'{text}' is false");
            // The left factor stays fixed while the multiplier and result grow, so 7 diamonds at 8
            // end on 7 × 8 = 56.
            Assert.Equal(diamonds, a);
        }
        Assert.Equal($"{diamonds} × {multiplier} = {diamonds * multiplier}", shown[^1]);
        Assert.Equal(diamonds * multiplier, game.Score);
    }
}
