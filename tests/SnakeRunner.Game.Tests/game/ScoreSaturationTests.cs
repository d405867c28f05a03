/*
 * Drives a GameManager from stored extremes of level and score through a pickup, a win and the
 * next level, and checks both the game state and the telemetry sent on the way. xUnit builds a new
 * instance for each data row, so the constructor and Dispose give every row its own runtime and
 * scratch folder. The test writes the preferences first, then hooks a recorder into the event
 * sender, and creates the manager last.
 */
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

public sealed class ScoreSaturationTests : IDisposable
{
    private readonly string _data = TempDir.NewPath();
    private readonly Runtime _runtime;

    public ScoreSaturationTests()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = _data, ContentDirectory = Paths.ContentFolder.Repository().Root });
        _runtime.Application.IsNetworkReachable = false;
    }

    public void Dispose()
    {
        foreach (SceneObject root in _runtime.AllRootObjects().ToArray())
            _runtime.DestroyImmediate(root);
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>A stored level and score at the largest int stay there through a diamond, a win and the next level; no event carries a negative number.</summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 7, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1_000_000_000, 3, int.MaxValue, int.MaxValue)]
    [InlineData(-5, -40, 2, 2, 2)]
    public void Level_and_score_saturate_at_the_largest_int_and_never_go_negative(int storedLevel, int storedScore, int multiplier, int nextLevel, int wonScore)
    {
        // With 1,000,000,000 stored, the diamond gives 1,000,000,001, and times 3 that is over
        // 2,147,483,647, so the largest int is expected. The row with -5 and -40 expects 2 and 2,
        // which is what a level counted as 1 and a score counted as 0 lead to: 1 + 1, and (0 + 1)
        // × 2.
        _runtime.Prefs.SetInt(GameManager.LevelKey, storedLevel);
        _runtime.Prefs.SetInt(GameManager.ScoreKey, storedScore);
        SceneObject telemetry = _runtime.CreateObject("Telemetry");
        var graph = telemetry.AddComponent(new ApplicationGraph
        {
            _gameEventSender = telemetry.AddComponent(new GameEventSender()),
            _protoTimeManager = telemetry.AddComponent(new ProtoTimeManagerBehavior()),
            _fpsManager = telemetry.AddComponent(new FpsManagerBehavior()),
        });
        var recorder = new SentEvents();
        // Interceptors see just the events sent after they are added, so this has to precede the
        // first StarLevel.
        graph.gameEventSender!.AddInterceptor(recorder);
        GameManager game = _runtime.CreateObject("Game").AddComponent(new GameManager { protoObjectsHolder = graph });

        game.StarLevel(3, 4);
        // A diamond picked up on top of the stored score.
        game.Score = Saturating.Add(game.Score, 1);
        game.Win(multiplier);
        // Forty frames are about 1.33 s, enough for the one-second count-up of the score to finish
        // before it is read.
        for (int i = 0; i < 40; i++)
            _runtime.Step(1f / 30f);
        Assert.Equal(wonScore, game.Score);
        game.NextLevel();
        Assert.Equal(nextLevel, game.Level);
        Assert.Equal(nextLevel, _runtime.Prefs.GetInt(GameManager.LevelKey));
        // Starting again sends a start_level event with the advanced level, which the check on
        // levelId below looks for.
        game.StarLevel(3, 4);

        Assert.Contains(recorder.Events, e => e.Type == "level_score_change" && e.Value.GetProperty("level_score").GetInt64() == wonScore);
        Assert.Contains(recorder.Events, e => e.Type == "start_level" && e.Value.GetProperty("levelId").GetInt64() == nextLevel);
        foreach ((string type, JsonElement value) in recorder.Events)
        {
            foreach (string field in new[] { "levelId", "level_score" })
            {
                // An event may carry one of the two fields or neither, so a missing field is
                // passed over.
                if (value.TryGetProperty(field, out JsonElement number))
                    Assert.True(number.GetInt64() >= 0, $"{type} carries {field} {number}");
            }
        }
    }
}
