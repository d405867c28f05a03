/*
 * Covers the screens, from the layers that GameUi opens and closes down to single bars and
 * buttons. The nested Screens class builds a canvas with the play, win and lose layers, a flash
 * and a stage, then joins GameUi and GameManager to them and steps one frame. Tests of the level
 * change call GameUi and let time pass through Seconds, since the transition is spread over
 * frames. The bar and button tests need none of that and use a bare runtime.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Tests;

public class GameUiTests
{
    private sealed class Screens
    {
        public Screens()
        {
            SceneObject canvas = Runtime.CreateObject("Canvas");
            Play = canvas.CreateChild("Play").AddComponent(new UiPlay
            {
                txt_currentLevelText = canvas.CreateChild("Level").AddComponent(new TextLabel()),
                txt_nextLevelText = canvas.CreateChild("Next").AddComponent(new TextLabel()),
                txt_diamondCount = canvas.CreateChild("Score").AddComponent(new TextLabel()),
            });
            Win = canvas.CreateChild("Win").AddComponent(new UiWin());
            Lose = canvas.CreateChild("Lose").AddComponent(new UiLose());
            // Only the lose layer is closed by hand. The win layer is left open, so the first test
            // can show that start-up closes it.
            Lose.SceneObject.SetActive(false);
            SceneObject flash = canvas.CreateChild("Flash");
            Flash = flash.AddComponent(new ClipPlayer());
            Flash.AddClip(new AnimationClip(AnimationNames.Flash, 0.5f));
            // The image starts out black, so the road colour expected later has to be put there by
            // the transition.
            FlashImage = flash.CreateChild("Image").AddComponent(new UiImage { Color = Color.Black });
            flash.Transform.Find("Image")!.SceneObject.SetActive(false);
            Ui = canvas.AddComponent(new GameUi { uiPlay = Play, uiWin = Win, uiLose = Lose, _animationBlackFlashT = Flash });
            Stage = Runtime.CreateObject("Stage").AddComponent(new StageColor());
            // The controller is built last because it is handed both the finished UI and the
            // stage.
            Game = Runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = Ui, stageColor = Stage });
            Runtime.Step(1f / 30f);
        }

        public Runtime Runtime { get; } = new(new RuntimeOptions { Seed = 4 });
        public UiPlay Play { get; }
        public UiWin Win { get; }
        public UiLose Lose { get; }
        public ClipPlayer Flash { get; }
        public UiImage FlashImage { get; }
        public GameUi Ui { get; }
        public StageColor Stage { get; }
        public GameManager Game { get; }

        public void Seconds(float s)
        {
            // Rounding, not truncating, keeps the frame count right when the product falls just
            // short of a whole number: 0.1 s is 3 frames and 1.1 s is 33.
            for (int i = 0; i < (int)MathF.Round(s * 30f); i++)
                Runtime.Step(1f / 30f);
        }
    }

    [Fact]
    public void The_play_layer_shows_level_next_level_and_score_and_starts_open_with_the_win_layer_closed()
    {
        var s = new Screens();
        s.Ui.level = 7;
        s.Ui.diamondCount = 42;
        Assert.Equal(("7", "8", "42"), (s.Play.txt_currentLevelText!.Text, s.Play.txt_nextLevelText!.Text, s.Play.txt_diamondCount!.Text));
        Assert.True(s.Play.SceneObject.ActiveSelf);
        Assert.False(s.Win.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_next_level_press_during_the_transition_is_swallowed_and_the_flash_takes_the_road_colour()
    {
        var s = new Screens();
        // The level is read rather than assumed, and the checks below compare with it plus one.
        int level = s.Game.Level;
        s.Win.OpenUi();
        s.Ui.NextGameLevel();
        s.Seconds(0.1f);
        // This press comes 0.1 s into the transition. By 0.4 s the level has gone up by one, and
        // at 1.5 s, with the transition over, it is still only one higher, so the press was
        // dropped and not saved for later.
        s.Ui.NextGameLevel();
        Assert.True(s.Ui.InTransition);
        Assert.Equal(s.Stage.PathRoadColor(), s.FlashImage.Color); // found although the image is inactive
        s.Seconds(0.3f);
        Assert.Equal(level + 1, s.Game.Level);
        Assert.False(s.Win.SceneObject.ActiveSelf);
        Assert.True(s.Play.SceneObject.ActiveSelf);
        s.Seconds(1.1f);
        Assert.False(s.Ui.InTransition);
        Assert.Equal(level + 1, s.Game.Level);
        Assert.Equal(0, s.Game.Score);
    }

    [Fact]
    public void Replay_keeps_level_and_score_and_closes_the_lose_layer()
    {
        var s = new Screens();
        // A score other than zero tells the two paths apart: going to the next level clears it,
        // replaying must not.
        s.Game.Score = 9;
        int level = s.Game.Level;
        s.Ui.ShowLose();
        s.Ui.ReplayGame();
        s.Seconds(0.5f);
        Assert.False(s.Lose.SceneObject.ActiveSelf);
        Assert.Equal((level, 9), (s.Game.Level, s.Game.Score));
    }

    [Theory]
    [InlineData(0.5f, 200f)]
    [InlineData(1.3f, 400f)]
    [InlineData(-1f, 0f)]
    public void A_width_bar_blends_between_its_widths_clamped(float value, float width)
    {
        var runtime = new Runtime();
        SceneObject o = runtime.CreateObject("Bar");
        // The starting width of 5 matches none of the expected widths, so each row has to change
        // it. The position and the height of 30 must stay.
        o.AddComponent(new UiRect { Rect = new Rect(10, 20, 5, 30) });
        var bar = o.AddComponent(new BarUI { minWidht = 0f, maxWidht = 400f });
        bar.value = value;
        Assert.Equal(new Rect(10, 20, width, 30), bar.rectTransform!.Rect);
        // Only the width is clamped. The value reads back as it was set, so 1.3 stays 1.3 although
        // the bar stops at 400.
        Assert.Equal(value, bar.value);
    }

    [Fact]
    public void A_fill_bar_fills_its_image()
    {
        var runtime = new Runtime();
        SceneObject o = runtime.CreateObject("Bar");
        var bar = o.AddComponent(new BarFillUI { _fillImage = o.AddComponent(new UiImage()) });
        bar.value = 0.25f;
        Assert.Equal(0.25f, bar._fillImage!.FillAmount);
    }

    [Fact]
    public void A_button_clicks_on_a_release_inside_it_only()
    {
        var runtime = new Runtime();
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        SceneObject o = runtime.CreateObject("Next");
        o.AddComponent(new UiRect { Rect = new Rect(170, 700, 200, 80) });
        var button = o.AddComponent(new UiButton());
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        // (270, 740) is inside, (270, 360) above it.
        runtime.Input.QueuePress(new Vector2(270, 740));
        runtime.Input.QueueRelease(new Vector2(270, 740));
        runtime.Input.QueuePress(new Vector2(270, 740));
        runtime.Input.QueueRelease(new Vector2(270, 360));
        runtime.Step(1f / 30f);
        Assert.Equal(1, clicks);
    }
}
