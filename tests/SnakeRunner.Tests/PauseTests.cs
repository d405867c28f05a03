using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;

namespace SnakeRunner.Tests;

/// <summary>
/// The real game scene, headless, with the run under way: Esc, focus loss and focus regain in any
/// order leave the controller's pause flag, the time scale and the "Paused" overlay in agreement,
/// and one Esc from there always resumes.
/// </summary>
public sealed class PauseTests
{
    private const float Step = 1f / 30f;

    private sealed class Game : IDisposable
    {
        private readonly TempDir _data = new();

        public Game()
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = _data.Path, Log = new Log(Log) });
            Runtime.Application.IsNetworkReachable = false;
            GameScene.Register(Runtime);
            Runtime.Scenes.LoadScene(GameScene.Name);
            Frames(3);
            // The first press starts the run.
            Runtime.Input.QueuePress(new Vector2(270, 480));
            Runtime.Input.QueueRelease(new Vector2(270, 480));
            Frames(10);
        }

        public Runtime Runtime { get; }

        public MemoryLogSink Log { get; } = new();

        public GameManager Controller => GameManager.instant!;

        public SceneObject Cover => Runtime.FindObjectOfType<PauseScreen>()!.cover!;

        public Transform Leader => GameManager.CrowdRealSnake!.stickmanLeader!;

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
                Runtime.Step(Step);
        }

        public void Esc()
        {
            Runtime.Keyboard.Report(Key.Escape, true);
            Frames(1);
            Runtime.Keyboard.Report(Key.Escape, false);
            Frames(1);
        }

        public void Do(string action)
        {
            switch (action)
            {
                case "esc": Esc(); break;
                case "lose": Runtime.NotifyPause(true); Frames(2); break;
                case "regain": Runtime.NotifyPause(false); Frames(2); break;
                default: throw new ArgumentException(action);
            }
        }

        /// <summary>Paused or not, as the flag, the time scale and the overlay all say; fails when they disagree.</summary>
        public bool Paused()
        {
            bool flag = Controller.gamePause;
            Assert.True(flag == (Runtime.Time.TimeScale == 0f), $"the controller says paused={flag} at time scale {Runtime.Time.TimeScale}");
            Assert.True(flag == Cover.ActiveSelf, $"the controller says paused={flag}, the overlay shows={Cover.ActiveSelf}");
            return flag;
        }

        public void Dispose()
        {
            Runtime.NotifyQuit();
            foreach (SceneObject root in Runtime.AllRootObjects().ToArray())
                Runtime.DestroyImmediate(root);
            _data.Dispose();
        }
    }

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
        using var game = new Game();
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
        using var game = new Game();
        // Hold the steering surface, then pause: the drag that goes on must not move the leader.
        game.Runtime.Input.QueuePress(new Vector2(270, 300));
        game.Frames(1);
        game.Esc();
        float x = game.Leader.LocalPosition.X;
        Vector3 crowdAt = game.Leader.Position;
        float time = game.Runtime.Time.GameTime;
        for (int i = 0; i < 10; i++)
        {
            game.Runtime.Input.QueueMove(new Vector2(270 + 20 * i, 300));
            game.Frames(1);
        }
        game.Runtime.Input.QueueRelease(new Vector2(470, 300));
        game.Frames(1);
        Assert.True(game.Paused());
        Assert.Equal(x, game.Leader.LocalPosition.X);
        Assert.Equal(crowdAt, game.Leader.Position);
        Assert.Equal(time, game.Runtime.Time.GameTime);

        // A new press lands on the overlay, not on the steering surface, and resumes.
        game.Runtime.Input.QueuePress(new Vector2(100, 300));
        game.Runtime.Input.QueueMove(new Vector2(500, 300));
        game.Runtime.Input.QueueRelease(new Vector2(500, 300));
        game.Frames(1);
        Assert.False(game.Paused());
        Assert.Equal(x, game.Leader.LocalPosition.X);
        game.Frames(5);
        Assert.True(game.Runtime.Time.GameTime > time);
    }

    [Fact]
    public void In_the_background_the_crowd_stands_still_and_the_overlay_waits_on_return()
    {
        using var game = new Game();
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
