using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>What a level leaves behind when it ends: played by the pilot, with the ends forced where the moment matters.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class LevelTurnTests : IDisposable
{
    private readonly HeadlessGame _game = new(startRun: false, seed: 4, autoplay: true);
    private int _frames;

    private Runtime Runtime => _game.Runtime;

    private GameManager Game => _game.Controller;

    private GameUi Ui => Runtime.FindObjectOfType<GameUi>()!;

    private LateralMovement Steering => Runtime.FindObjectOfType<LateralMovement>()!;

    private CrowdRealSnake Crowd => Runtime.FindObjectOfType<CrowdRealSnake>()!;

    public void Dispose() => _game.Dispose();

    private void Until(Func<bool> done, string what)
    {
        while (!done() && _frames++ < 30_000)
            Runtime.Step(1f / 30f);
        Assert.True(done(), what);
    }

    /// <summary>
    /// The final flight doubles the steering band; the level laid out after it, won and followed by
    /// the next level or lost on the flight and replayed, steers in the plain band again from its start.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_laid_out_after_a_final_flight_steers_in_the_plain_band(bool won)
    {
        float plain = Game.PathsVertexManager!.design.sideLimit;
        Until(() => Steering.sideLimit == 2f * plain, "the crowd never reached the final flight");
        int level = Game.Level;
        if (won)
            Until(() => Ui.uiWin!.SceneObject.ActiveSelf, "the pilot did not win the level");
        else
            Game.Lose();
        Until(() => !Ui.uiWin!.SceneObject.ActiveSelf && !Ui.uiLose!.SceneObject.ActiveSelf && Game.GameStart, "no level was laid out after the end");

        Assert.Equal(won ? level + 1 : level, Game.Level);
        Assert.Equal(plain, Steering.sideLimit);
        Until(() => Crowd.pathFollower.distanceTravelled > 30f, "the next level did not get under way");
        Assert.Equal(PathType.runner, Game.PathsVertexManager!.playerPathsVertexFollowed.pathType);
        Assert.Equal(plain, Steering.sideLimit);
    }

    /// <summary>
    /// The crowd is stepping back up through a wall, behind its head, when the level ends: it stays
    /// where it stopped behind the panel instead of running on once the step-up is done.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_that_ends_while_the_crowd_steps_up_through_a_wall_stays_ended(bool won)
    {
        Runtime.FindObjectOfType<Pilot>()!.endScreenDelay = float.PositiveInfinity;
        Until(() => Crowd.onWallObstacle && Crowd.stickmanLeader.LocalPosition.Z < 0f, "the crowd never stepped up through a wall");
        if (won)
            Game.Win(2);
        else
            Game.Lose();
        float stoppedAt = Crowd.pathFollower.distanceTravelled;
        for (int i = 0; i < 90; i++)
            Runtime.Step(1f / 30f);

        Assert.False(Crowd.onWallObstacle, "the step-up did not finish");
        Assert.False(Crowd.pathFollower.move, "the crowd runs on behind the panel");
        Assert.Equal(stoppedAt, Crowd.pathFollower.distanceTravelled);
        Assert.Equal((won, !won), (Ui.uiWin!.SceneObject.ActiveSelf, Ui.uiLose!.SceneObject.ActiveSelf));
    }
}
