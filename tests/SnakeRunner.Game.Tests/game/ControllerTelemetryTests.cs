using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

/// <summary>The controller's level transitions as the telemetry sees them, through a sender that records every event.</summary>
public sealed class ControllerTelemetryTests : IDisposable
{
    private readonly RecordedTelemetry _t = new();
    private readonly GameUi _ui;
    private readonly UiWin _win;

    public ControllerTelemetryTests()
    {
        _win = _t.Runtime.CreateObject("Win").AddComponent<UiWin>();
        UiLose lose = _t.Runtime.CreateObject("Lose").AddComponent<UiLose>();
        _win.SceneObject.SetActive(false);
        lose.SceneObject.SetActive(false);
        _ui = _t.Runtime.CreateObject("Ui").AddComponent(new GameUi { uiWin = _win, uiLose = lose });
        _t.Runtime.Prefs.SetInt("level", 4);
        Game = _t.Runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = _ui, protoObjectsHolder = _t.Holder });
        _t.Runtime.Step(1f / 30f);
        _t.Record();
    }

    private GameManager Game { get; }

    public void Dispose() => _t.Dispose();

    private static (string Type, int Level, bool? Win) Row((string Type, Newtonsoft.Json.Linq.JObject Value) e) =>
        (e.Type, (int)e.Value["levelId"]!, e.Value["win"] is { } win ? (bool)win : null);

    /// <summary>
    /// Start and end alternate: a second start without an end first reports the open level as lost,
    /// an end closes it once, and a win with no open level reports nothing.
    /// </summary>
    [Fact]
    public void A_second_StarLevel_reports_the_open_level_as_lost_and_ends_are_sent_once()
    {
        Game.StarLevel(3, 5);
        Game.StarLevel(3, 5);
        Game.Lose();
        Game.Lose();
        Game.Win(2);

        var levelRows = _t.Events().Where(e => e.Type is "start_level" or "end_level").Select(Row).ToArray();
        Assert.Equal(new (string, int, bool?)[]
        {
            ("start_level", 4, null), ("end_level", 4, false), ("start_level", 4, null), ("end_level", 4, false),
        }, levelRows);
        Assert.Empty(_t.Of("level_score_change"));
        Assert.Equal(new long[] { 1, 2 }, _t.Of("start_level").Select(v => (long)v["played_games"]!));
        Assert.Equal(new long[] { 3, 3 }, _t.Of("start_level").Select(v => (long)v["level_max_obstacle"]!));
        Assert.Equal(new long[] { 5, 5 }, _t.Of("start_level").Select(v => (long)v["level_max_bonus"]!));
    }

    /// <summary>Every end of a level says how it ended, in the stored event as in the post: both carry the one value document.</summary>
    [Theory]
    [InlineData(LevelEnd.Platform, "platform", true)]
    [InlineData(LevelEnd.Finale, "finale", true)]
    [InlineData(LevelEnd.RunnerWall, "runner_wall", true)]
    [InlineData(LevelEnd.Block, "block", false)]
    [InlineData(LevelEnd.Abandoned, "abandoned", false)]
    public void The_end_of_a_level_reports_how_it_ended_as_its_last_member(LevelEnd end, string name, bool won)
    {
        Game.StarLevel(3, 5);
        if (end == LevelEnd.Block)
            Game.Lose();
        else if (end == LevelEnd.Abandoned)
            Game.StarLevel(3, 5);
        else
            Game.Win(2, end, 7);

        Newtonsoft.Json.Linq.JObject value = _t.Of("end_level").First();
        Assert.Equal(won, (bool)value["win"]!);
        Assert.Equal(name, (string)value["level_end"]!);
        Assert.Equal("level_end", value.Properties().Last().Name);
    }

    /// <summary>A game closed on the win panel starts the next level: the stored level moves on with the win, not with the button.</summary>
    [Fact]
    public void A_win_stores_the_next_level_at_once_and_a_loss_keeps_the_level()
    {
        Game.StarLevel(3, 5);
        Game.Lose();
        Assert.Equal(4, _t.Runtime.Prefs.GetInt(GameManager.LevelKey, 0));

        Game.StarLevel(3, 5);
        Game.Win(2, LevelEnd.RunnerWall, 16);

        Assert.Equal(5, _t.Runtime.Prefs.GetInt(GameManager.LevelKey, 0));
        Assert.Equal(4, Game.Level);
        Game.NextLevel();
        Assert.Equal(5, _t.Runtime.Prefs.GetInt(GameManager.LevelKey, 0));
    }

    /// <summary>The level's score is reported multiplied, in the score change and in the end of the won level.</summary>
    [Theory]
    [InlineData(7, 3, 21)]
    [InlineData(9, 2, 18)]
    [InlineData(6, 1, 6)]
    public void A_win_reports_the_multiplied_score(int score, int multiplier, int reported)
    {
        Game.StarLevel(3, 5);
        Game.Score = score;
        Game.Win(multiplier);

        var rows = _t.Events().Where(e => e.Type is "level_score_change" or "end_level").ToArray();
        Assert.Equal(new[] { "level_score_change", "end_level" }, rows.Select(r => r.Type));
        Assert.All(rows, r => Assert.Equal(reported, (int)r.Value["level_score"]!));
        Assert.True((bool)rows[1].Value["win"]!);
    }

    /// <summary>
    /// The count-up runs on game time: frozen at time scale 0, half as fast at 0.5. One real second
    /// of frames at 1/30 s moves it by that share of the way from 7 to 21.
    /// </summary>
    [Theory]
    [InlineData(0f, 7)]
    [InlineData(0.5f, 14)]
    [InlineData(1f, 21)]
    public void The_score_count_up_runs_on_game_time(float timeScale, int shownAfterOneRealSecond)
    {
        Game.StarLevel(3, 5);
        Game.Score = 7;
        _t.Runtime.Time.TimeScale = timeScale;
        Game.Win(3);
        for (int i = 0; i < 30; i++)
            _t.Runtime.Step(1f / 30f);

        Assert.InRange(Game.Score, shownAfterOneRealSecond - 1, shownAfterOneRealSecond);
        Assert.Equal(Game.Score, _ui.diamondCount);
        _t.Runtime.Time.TimeScale = 1f;
        for (int i = 0; i < 31; i++)
            _t.Runtime.Step(1f / 30f);
        Assert.Equal(21, Game.Score);
    }

    /// <summary>A second win while the first still counts replaces that count-up: one runs, towards the second win's score.</summary>
    [Fact]
    public void A_second_win_replaces_the_running_count_up()
    {
        Game.StarLevel(3, 5);
        Game.Score = 10;
        Game.Win(3);
        for (int i = 0; i < 15; i++)
            _t.Runtime.Step(1f / 30f);
        int routines = _t.Runtime.Routines.Count;
        int midway = Game.Score;
        Assert.InRange(midway, 18, 21);

        Game.Win(2);
        Assert.Equal(routines, _t.Runtime.Routines.Count);
        for (int i = 0; i < 45; i++)
            _t.Runtime.Step(1f / 30f);
        Assert.Equal(2 * midway, Game.Score);
        Assert.Equal(routines - 1, _t.Runtime.Routines.Count);
    }
}
