using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

/// <summary>
/// The real game scene, headless, with the run under way: Esc, focus loss and focus regain in any
/// order leave the controller's pause flag, the time scale and the "Paused" overlay in agreement,
/// and one Esc from there always resumes.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public sealed class PauseTests
{
    [Theory]
    [InlineData("esc", true)]
    [InlineData("esc esc", false)]
    [InlineData("lose", true)]
    [InlineData("lose regain", true)]
    [InlineData("esc lose", true)]
    [InlineData("esc lose regain", true)]
    [InlineData("esc lose regain esc", false)]
    [InlineData("lose regain esc", false)]
    [InlineData("lose esc", true)]
    [InlineData("lose esc regain", true)]
    [InlineData("esc esc lose regain", true)]
    [InlineData("lose regain lose regain", true)]
    public void Esc_focus_loss_and_regain_in_any_order_agree_and_one_esc_resumes(string actions, bool paused)
    {
        using var game = new HeadlessGame();
        foreach (string action in actions.Split(' '))
            game.Do(action);
        Assert.Equal(paused, game.Paused());
        if (!paused)
            return;
        // Back in the foreground, one Esc is all it takes.
        if (game.Runtime.IsPaused)
            game.Do("regain");
        game.Esc();
        Assert.False(game.Paused());
    }

    [Fact]
    public void While_paused_no_game_time_passes_a_drag_does_not_steer_and_a_click_resumes()
    {
        using var game = new HeadlessGame();
        // Hold the steering surface, then pause: the drag that goes on must not move the leader.
        game.Runtime.Input.QueuePress(new Vector2(270, 660));
        game.Frames(1);
        game.Esc();
        float x = game.Leader.LocalPosition.X;
        Vector3 crowdAt = game.Leader.Position;
        float time = game.Runtime.Time.GameTime;
        for (int i = 0; i < 10; i++)
        {
            game.Runtime.Input.QueueMove(new Vector2(270 + 20 * i, 660));
            game.Frames(1);
        }
        game.Runtime.Input.QueueRelease(new Vector2(470, 660));
        game.Frames(1);
        Assert.True(game.Paused());
        Assert.Equal(x, game.Leader.LocalPosition.X);
        Assert.Equal(crowdAt, game.Leader.Position);
        Assert.Equal(time, game.Runtime.Time.GameTime);

        // A new press lands on the overlay, not on the steering surface, and resumes.
        game.Runtime.Input.QueuePress(new Vector2(100, 660));
        game.Runtime.Input.QueueMove(new Vector2(500, 660));
        game.Runtime.Input.QueueRelease(new Vector2(500, 660));
        game.Frames(1);
        Assert.False(game.Paused());
        Assert.Equal(x, game.Leader.LocalPosition.X);
        game.Frames(5);
        Assert.True(game.Runtime.Time.GameTime > time);
    }

    [Fact]
    public void In_the_background_the_crowd_stands_still_and_the_overlay_waits_on_return()
    {
        using var game = new HeadlessGame();
        game.Do("lose");
        Vector3 crowdAt = game.Leader.Position;
        float time = game.Runtime.Time.GameTime;
        game.Frames(60);
        Assert.Equal(crowdAt, game.Leader.Position);
        Assert.Equal(time, game.Runtime.Time.GameTime);
        game.Do("regain");
        game.Frames(30);
        Assert.True(game.Paused());
        Assert.Equal(crowdAt, game.Leader.Position);
    }
}
