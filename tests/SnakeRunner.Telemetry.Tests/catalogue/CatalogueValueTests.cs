using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Telemetry.Tests.Sender;

namespace SnakeRunner.Telemetry.Tests.Catalogue;

/// <summary>
/// The values each catalogue row reports, not only its member names, after a known run on the
/// fixture's fixed clock: 2 s in the menu, a lost level 2 of 3 s (4 obstacles, 7 bonuses), 2 s in
/// the menu, then level 3 (5 and 6 to take): 3 s in, 2 obstacles and 1 bonus taken, progress 0.25,
/// score 40, a perfect jump and the win; 1 s later the game is finished and the application starts.
/// Every counter differs from the others it could be confused with (application time 10 against
/// played time 6, obstacles against bonuses, the level's against the totals).
/// </summary>
public class CatalogueValueTests
{
    public static TheoryData<string, string, double> Values => new()
    {
        { "start_level", "levelId", 3 },
        { "start_level", "level_max_obstacle", 5 },
        { "start_level", "level_max_bonus", 6 },
        { "start_level", "played_games", 2 },
        { "start_level", "total_app_time", 7 },
        { "start_level", "total_played_time", 3 },
        { "start_level", "total_nb_obstacle", 4 },
        { "start_level", "total_nb_bonus", 7 },
        { "start_level", "fps", 29 },
        { "level_progress_change", "level_progress", 0.25 },
        { "level_progress_change", "level_obstacle", 2 },
        { "level_progress_change", "level_bonus", 1 },
        { "level_progress_change", "total_app_time", 10 },
        { "level_progress_change", "level_time", 3 },
        { "level_progress_change", "fps", 29 },
        { "level_score_change", "level_score", 40 },
        { "level_score_change", "level_obstacle", 2 },
        { "level_score_change", "level_bonus", 1 },
        { "level_score_change", "total_app_time", 10 },
        { "level_score_change", "level_time", 3 },
        { "level_score_change", "fps", 29 },
        { "perfect_action", "level_progress", 0.25 },
        { "perfect_action", "level_score", 40 },
        { "perfect_action", "level_time", 3 },
        { "perfect_action", "fps", 29 },
        { "end_level", "levelId", 3 },
        { "end_level", "level_progress", 0.25 },
        { "end_level", "level_score", 40 },
        { "end_level", "level_obstacle", 2 },
        { "end_level", "level_bonus", 1 },
        { "end_level", "played_games", 2 },
        { "end_level", "total_app_time", 10 },
        { "end_level", "total_played_time", 6 },
        { "end_level", "level_time", 3 },
        { "end_level", "total_nb_obstacle", 6 },
        { "end_level", "total_nb_bonus", 8 },
        { "end_level", "fps", 29 },
        { "finish_game", "played_games", 2 },
        { "finish_game", "total_app_time", 11 },
        { "finish_game", "total_played_time", 6 },
        { "application_start", "max_level_app", 99 },
        { "application_start", "played_games", 2 },
        { "application_start", "total_app_time", 11 },
        { "application_start", "total_played_time", 6 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_row_reports_the_counters_of_the_run(string eventType, string member, double expected)
    {
        using var f = new SenderFixture(server: false);
        IReadOnlyDictionary<string, JsonElement> last = KnownRun(f);
        Assert.Equal(expected, last[eventType].GetProperty(member).GetDouble(), 0.01);
    }

    [Fact]
    public void The_won_level_reports_a_win_and_the_lost_one_a_loss()
    {
        using var f = new SenderFixture(server: false);
        KnownRun(f);
        var ends = Sent(f).Where(e => e.Type == "end_level").Select(e => (e.Value.GetProperty("levelId").GetInt32(), e.Value.GetProperty("win").GetBoolean()));
        Assert.Equal(new[] { (2, false), (3, true) }, ends);
    }

    /// <summary>The run of the summary; returns the last value document of each event type.</summary>
    private static IReadOnlyDictionary<string, JsonElement> KnownRun(SenderFixture f)
    {
        ProtoDataManager counters = f.Graph.GetProtoDataManager()!;
        f.Seconds(2f);
        f.Sender.SendStartLevelEvent(2, 1, 1);
        counters.AddObstacle(4);
        counters.AddBonus(7);
        f.Seconds(3f);
        f.Sender.SendEndLevelEvent(2, false);
        f.Seconds(2f);
        f.Sender.SendStartLevelEvent(3, 5, 6);
        f.Seconds(3f);
        counters.AddObstacle(2);
        counters.AddBonus(1);
        f.Sender.SendLevelProgressChangeEvent(3, 0.25f);
        f.Sender.SendLevelScoreChangeEvent(3, 40);
        f.Sender.SendPerfectActionEvent(3, "jump");
        f.Sender.SendEndLevelEvent(3, true);
        f.Seconds(1f);
        f.Sender.SendFinishAllLevelsEvent();
        f.Sender.SendApplicationStartEvent(99);
        var last = new Dictionary<string, JsonElement>();
        foreach ((string type, JsonElement value) in Sent(f))
            last[type] = value;
        return last;
    }

    private static IEnumerable<(string Type, JsonElement Value)> Sent(SenderFixture f) =>
        f.Sender.PersistedEvents.Concat(f.Sender.PendingEvents)
            .Select(e => (e.StringFields["event_type"], JsonDocument.Parse(e.StringFields["value"]).RootElement));
}
