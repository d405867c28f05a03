/*
 * Exercises the game controller on a seeded runtime that moves only when a test steps it. xUnit
 * builds the test class anew for each test, so the runtime, its preferences and the three UI
 * objects are not shared between tests. The constructor prepares the screens, a test then fills
 * the preferences if it needs to, and Create adds the controller, which reads them at that moment.
 * From there the tests call the controller or notify the runtime, then compare its state with the
 * screens, the clock and the stored values.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

public class GameManagerTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { Seed = 2 });
    private readonly GameUi _ui;
    private readonly UiWin _win;
    private readonly UiLose _lose;

    /// <summary>
    /// Both end layers are switched off before the UI receives them, so a layer found active later
    /// was opened by the controller's Win or Lose call.
    /// </summary>
    public GameManagerTests()
    {
        _win = _runtime.CreateObject("Win").AddComponent<UiWin>();
        _lose = _runtime.CreateObject("Lose").AddComponent<UiLose>();
        _win.SceneObject.SetActive(false);
        _lose.SceneObject.SetActive(false);
        _ui = _runtime.CreateObject("Ui").AddComponent(new GameUi { uiWin = _win, uiLose = _lose });
    }

    /// <summary>
    /// Preferences have to be set before this call: the restore test checks its results without
    /// stepping a frame, so the values are read while the component is being added.
    /// </summary>
    private GameManager Create(ApplicationGraph? holder = null) =>
        _runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = _ui, protoObjectsHolder = holder });

    /// <summary>An empty store means first launch; a stored vibration other than 1 reads as off and is written back as 0.</summary>
    [Theory]
    [InlineData(null, null, null, 1, 0, true, 1)]
    [InlineData(4, 12, 1, 4, 12, true, 1)]
    [InlineData(4, 12, 0, 4, 12, false, 0)]
    [InlineData(9, 0, 2, 9, 0, false, 0)]
    public void The_controller_restores_level_score_and_vibration(int? level, int? score, int? vibration, int expectedLevel, int expectedScore, bool vibrationOn, int storedVibration)
    {
        // A null in the data row leaves the key out of the store altogether, which is a different
        // case from storing zero.
        if (level is { } l)
            _runtime.Prefs.SetInt("level", l);
        if (score is { } s)
            _runtime.Prefs.SetInt("score", s);
        if (vibration is { } v)
            _runtime.Prefs.SetInt("vibration", v);

        GameManager game = Create();

        Assert.Same(game, GameManager.Of(_runtime));
        Assert.Equal(expectedLevel, game.Level);
        Assert.Equal(expectedScore, game.Score);
        Assert.Equal(vibrationOn, game.IsVibration);
        // The level is written back even on a first launch: with an empty store this reads 1, not
        // the fallback of -1.
        Assert.Equal(expectedLevel, _runtime.Prefs.GetInt("level", -1));
        Assert.Equal(storedVibration, _runtime.Prefs.GetInt("vibration", -1));
        // Starting up does not create a score entry, so the key exists only in the rows that
        // stored one.
        Assert.Equal(score is not null, _runtime.Prefs.HasKey("score"));
        Assert.Equal(expectedLevel, _ui.level);
        Assert.Equal(expectedScore, _ui.diamondCount);
        Assert.Equal(30, _runtime.Time.TargetFrameRate);
        Assert.True(_runtime.Vibration.Initialized);
    }

    [Fact]
    public void Winning_three_times_a_score_of_seven_counts_up_to_21_over_one_second()
    {
        GameManager game = Create();
        game.Score = 7;
        game.GameStart = true;
        _runtime.Step(1f / 30f);

        game.Win(3);
        Assert.False(game.GameStart);
        Assert.True(_win.SceneObject.ActiveSelf);
        var shown = new List<int> { game.Score };
        float start = _runtime.Time.GameTime;
        // The tolerance absorbs the rounding of summed thirtieths, so the loop stops after 30
        // steps rather than running a 31st.
        while (_runtime.Time.GameTime - start < 1f - 1e-4f)
        {
            _runtime.Step(1f / 30f);
            shown.Add(game.Score);
        }
        _runtime.Step(1f / 30f);
        shown.Add(game.Score);

        Assert.Equal(21, game.Score);
        Assert.Equal(21, _ui.diamondCount);
        Assert.Equal(shown.OrderBy(x => x), shown);
        // The list holds 32 values: the first, 30 from the loop and one more. Index 16 is
        // therefore 16/30 s in, where an even count from 7 to 21 stands near 14.5.
        Assert.InRange(shown[shown.Count / 2], 12, 16);
        // The index equals the number of steps taken, so 21 has to appear at the end of the
        // second, with one frame of leeway for rounding up, and not straight away.
        Assert.InRange(shown.IndexOf(21), 29, 30);
        Assert.Equal(0, _runtime.Routines.Count);
    }

    [Fact]
    public void Start_and_end_alternate_with_a_telemetry_holder_and_are_skipped_without_one()
    {
        var holder = _runtime.CreateObject("Telemetry").AddComponent<ApplicationGraph>();
        GameManager game = Create(holder);
        game.StarLevel(3, 4);
        Assert.True(game.GameStart);
        Assert.True(game.LevelEvenStart);
        game.StarLevel(3, 4);
        Assert.True(game.LevelEvenStart);

        game.Lose();
        Assert.False(game.GameStart);
        Assert.False(game.LevelEvenStart);
        Assert.True(_lose.SceneObject.ActiveSelf);
        // The run was already ended by Lose, so this second ending finds the flag down and must
        // leave it down.
        game.Win(2);
        Assert.False(game.LevelEvenStart);

        // The first controller has to go before another is created, and the lookup by runtime must
        // then find nothing.
        _runtime.DestroyImmediate(game.SceneObject);
        Assert.Null(GameManager.Of(_runtime));
        GameManager bare = Create();
        bare.StarLevel(3, 4);
        Assert.True(bare.GameStart);
        Assert.False(bare.LevelEvenStart);
    }

    [Fact]
    public void Next_level_raises_and_stores_the_level_and_clears_the_score()
    {
        _runtime.Prefs.SetInt("level", 6);
        _runtime.Prefs.SetInt("score", 40);
        GameManager game = Create();
        game.NextLevel();
        Assert.Equal(7, game.Level);
        Assert.Equal(7, _runtime.Prefs.GetInt("level"));
        Assert.Equal(0, game.Score);
        Assert.Equal(0, _ui.diamondCount);
        // Only the live score is cleared by the level change; the stored 40 stays as it was.
        Assert.Equal(40, _runtime.Prefs.GetInt("score"));

        game.IsVibration = false;
        Assert.Equal(0, _runtime.Prefs.GetInt("vibration", -1));
        game.PreferencesClear();
        Assert.False(_runtime.Prefs.HasKey("level"));
    }

    [Fact]
    public void Pause_stops_game_time_and_a_second_pause_restarts_it_and_a_system_pause_pauses_until_the_player_resumes()
    {
        GameManager game = Create();
        game.Pause();
        Assert.Equal(0f, _runtime.Time.TimeScale);
        Assert.True(game.GamePause);
        game.Pause();
        Assert.Equal(1f, _runtime.Time.TimeScale);
        Assert.False(game.GamePause);

        // The background stops game time too, and coming back does not resume behind the player's back.
        _runtime.NotifyPause(true);
        Assert.True(game.GamePause);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        // While the runtime is in the background a call to Pause does not toggle anything. The
        // same call after the return, below, does resume.
        game.Pause();
        Assert.True(game.GamePause);
        _runtime.NotifyPause(false);
        Assert.Equal((true, 0f), (game.GamePause, _runtime.Time.TimeScale));
        game.Pause();
        Assert.Equal((false, 1f), (game.GamePause, _runtime.Time.TimeScale));
        _runtime.NotifyQuit();
        Assert.True(game.GameQuit);
    }
}
