/*
 * Pins the catalogue of events the sender can produce: the type, the members with their order and
 * kinds, and the counter changes that go with them. Each test creates a SenderFixture without a
 * server, calls operations on its sender and reads the resulting events from the sender's lists.
 * Some tests also prepare or inspect the ProtoDataManager behind the sender, because its counters
 * supply members that the caller doesn't pass. Shape reduces a document to the compact notation
 * used by Rows.
 */
using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Telemetry.Tests.Sender;

namespace SnakeRunner.Telemetry.Tests.Catalogue;

public class CatalogueTests
{
    /// <summary>Each operation with the event type it sends and its document's members as name:kind (i int, f float, b bool, s string, n null, o object).</summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "application_start", "application_start", "max_level_app:i played_games:i total_app_time:f total_played_time:f" },
        { "start_level", "start_level", "levelId:i level_max_obstacle:i level_max_bonus:i total_soft_currency:i fps:i played_games:i total_app_time:f total_played_time:f total_nb_obstacle:i total_nb_bonus:i" },
        { "end_level", "end_level", "levelId:i win:b level_progress:f level_score:i level_obstacle:i level_bonus:i total_soft_currency:i fps:i played_games:i total_app_time:f total_played_time:f level_time:f total_nb_obstacle:i total_nb_bonus:i" },
        { "level_score_change", "level_score_change", "levelId:i level_score:i level_obstacle:i level_bonus:i total_soft_currency:i fps:i total_app_time:f level_time:f" },
        { "level_progress_change", "level_progress_change", "levelId:i level_progress:f level_obstacle:i level_bonus:i total_soft_currency:i fps:i total_app_time:f level_time:f" },
        { "perfect_action", "perfect_action", "levelId:i level_progress:f level_score:i total_soft_currency:i action:s fps:i level_time:f" },
        { "generic_action", "generic_action", "levelId:i action:s level_time:f" },
        { "generic_action_with_value", "generic_action", "levelId:i action:s level_time:f value:o" },
        { "finish_game", "finish_game", "played_games:i total_app_time:f total_played_time:f" },
        { "enter_menu", "enter_menu", "menu_name:s" },
        { "exit_menu", "exit_menu", "menu_name:n" },
        { "soft_currency", "hard_currency_change", "old_value:i new_value:i reason:s" },
        { "hard_currency", "soft_currency_change", "old_value:i new_value:i reason:s" },
        { "app_ids", "app_ids", "app_key:s bundle:s event_sdk_version:s" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_operation_sends_its_type_with_the_members_in_order(string operation, string eventType, string members)
    {
        using var f = new SenderFixture(server: false);
        GameEventSender s = f.Sender;
        // The operations not listed here are run within a started level, since a level's counters
        // refuse updates while tracking is stopped. A new row for a level event gets this start
        // without further work.
        if (operation is not ("start_level" or "application_start" or "app_ids" or "finish_game" or "enter_menu" or "exit_menu" or "soft_currency" or "hard_currency"))
            s.SendStartLevelEvent(1, 5, 6);
        // There is no case for app_ids because the fixture's sender has already queued that event,
        // and nothing follows it in that row.
        switch (operation)
        {
            case "application_start": s.SendApplicationStartEvent(99999); break;
            case "start_level": s.SendStartLevelEvent(1, 5, 6); break;
            case "end_level": s.SendEndLevelEvent(1, true); break;
            case "level_score_change": s.SendLevelScoreChangeEvent(1, 40); break;
            case "level_progress_change": s.SendLevelProgressChangeEvent(1, 0.5f); break;
            case "perfect_action": s.SendPerfectActionEvent(1, "jump"); break;
            case "generic_action": s.SendGenericActionEvent(1, "tap", null); break;
            // A map adds the "value" member as a nested object, while the null above leaves the
            // member out altogether.
            case "generic_action_with_value": s.SendGenericActionEvent(1, "tap", new() { ["x"] = 1 }); break;
            case "finish_game": s.SendFinishAllLevelsEvent(); break;
            case "enter_menu": s.SendEnterMenuEvent("shop"); break;
            // A null name is still sent, as a JSON null, which the row marks with n.
            case "exit_menu": s.SendExitMenuEvent(null!); break;
            // The currency operations send each other's type: this one gives hard_currency_change
            // and the next soft_currency_change. The rows hold them to that.
            case "soft_currency": s.SendSoftCurrencyChangeEvent(150, "win"); break;
            case "hard_currency": s.SendHardCurrencyChangeEvent(3, "buy"); break;
        }
        Event sent = s.PendingEvents[^1];
        Assert.Equal(eventType, sent.StringFields["event_type"]);
        // Comparing one joined string checks names, kinds, order and the absence of extra members
        // together.
        Assert.Equal(members, Shape(sent.StringFields["value"]));
    }

    [Fact]
    public void The_first_run_reports_zero_and_start_level_already_counts_the_new_game()
    {
        using var f = new SenderFixture(server: false);
        f.Sender.SendApplicationStartEvent(99999);
        Assert.Equal("{\"max_level_app\":99999,\"played_games\":0,\"total_app_time\":0.0,\"total_played_time\":0.0}", LastValue(f));

        // Four games are counted directly on the manager, without events. The start event below
        // must count its own game before it is written, so it reports 5 and not 4.
        ProtoDataManager counters = f.Graph.GetProtoDataManager()!;
        for (int i = 0; i < 4; i++)
        {
            counters.StartLevel();
            counters.StopLevel();
        }
        f.Sender.SendStartLevelEvent(7, 3, 2);
        Assert.Equal(5, Member(LastValue(f), "played_games").GetInt32());
        Assert.Equal(7, Member(LastValue(f), "levelId").GetInt32());
    }

    [Fact]
    public void A_win_reports_the_score_and_then_the_end_with_the_level_time()
    {
        using var f = new SenderFixture(server: false);
        f.Sender.SendStartLevelEvent(2, 0, 0);
        f.Seconds(1f);
        f.Sender.SendLevelScoreChangeEvent(2, 84);
        f.Sender.SendEndLevelEvent(2, true);
        // Events may have left the pending list by now, so both lists are joined, persisted ones
        // first, to get the sending order.
        IReadOnlyList<Event> events = f.Sender.PersistedEvents.Concat(f.Sender.PendingEvents).ToList();
        Assert.Equal(["level_score_change", "end_level"], events.TakeLast(2).Select(e => e.StringFields["event_type"]));
        string end = events[^1].StringFields["value"];
        Assert.True(Member(end, "win").GetBoolean());
        // The end call passes no score, so 84 can only come from the score change before it.
        Assert.Equal(84, Member(end, "level_score").GetInt32());
        // The match is exact because the clock isn't advanced after the end event. The range below
        // separately checks that about one second was measured.
        Assert.Equal(f.Time.GetCurrentLevelTime(), Member(end, "level_time").GetSingle());
        Assert.InRange(Member(end, "level_time").GetSingle(), 0.9f, 1.1f);
    }

    [Fact]
    public void The_currency_rows_swap_their_types_and_only_the_soft_one_moves_the_balance()
    {
        using var f = new SenderFixture(server: false);
        ProtoDataManager counters = f.Graph.GetProtoDataManager()!;
        // The balance is set first so that old_value has a known source. The 150 passed next is
        // the new balance, not an amount to add.
        counters.ChangeSoftCurrencyBalance(100);
        f.Sender.SendSoftCurrencyChangeEvent(150, "level \"won\"");
        Assert.Equal("{\"old_value\":100,\"new_value\":150,\"reason\":\"level \\\"won\\\"\"}", LastValue(f));
        Assert.Equal(150, counters.GetSoftCurrencyBalance());
        f.Sender.SendHardCurrencyChangeEvent(9, "gem");
        // The old hard value is 0 here, and the soft balance of 150 must survive the change.
        Assert.Equal("{\"old_value\":0,\"new_value\":9,\"reason\":\"gem\"}", LastValue(f));
        Assert.Equal(150, counters.GetSoftCurrencyBalance());
    }

    [Fact]
    public void A_refused_counter_update_sends_nothing_and_the_ad_display_has_an_empty_value()
    {
        using var f = new SenderFixture(server: false);
        // The fixture's sender already has events queued, so the checks compare with this count
        // and not with zero.
        int before = f.Sender.PendingEvents.Count;
        // No level was started, so the counter update throws before an event is queued.
        var refused = Assert.Throws<InvalidOperationException>(() => f.Sender.SendEndLevelEvent(1, false));
        Assert.Equal("[ProtoData] Level tracking is already stopped, call StartLevel() first", refused.Message);
        Assert.Throws<InvalidOperationException>(() => f.Sender.SendLevelScoreChangeEvent(1, 3));
        Assert.Equal(before, f.Sender.PendingEvents.Count);

        f.Sender.SendAdDisplayed();
        Assert.Equal(("simulate_ad_display", ""), (f.Sender.PendingEvents[^1].StringFields["event_type"], LastValue(f)));
        f.Sender.SendCriticalFramerateEvent();
        // The count has grown by one, for the ad display, so the critical framerate call queued
        // nothing.
        Assert.Equal(before + 1, f.Sender.PendingEvents.Count);
    }

    [Fact]
    public void The_app_ids_event_names_the_key_the_bundle_and_the_version()
    {
        using var f = new SenderFixture(server: false);
        // Index 0 shows that this event is queued before any other, while the fixture is being set
        // up.
        Assert.Equal($"{{\"app_key\":\"proto-key\",\"bundle\":\"{f.Runtime.Application.Identifier}\",\"event_sdk_version\":\"0.02.05\"}}",
            f.Sender.PendingEvents[0].StringFields["value"]);
    }

    /// <summary>
    /// Reads only the pending list, so the event of interest must still be waiting there and be the
    /// newest.
    /// </summary>
    private static string LastValue(SenderFixture f) => f.Sender.PendingEvents[^1].StringFields["value"];

    /// <summary>
    /// GetProperty throws when the name is missing, so an absent member fails the test.
    /// </summary>
    private static JsonElement Member(string document, string name) => JsonDocument.Parse(document).RootElement.GetProperty(name);

    private static string Shape(string document)
    {
        using JsonDocument parsed = JsonDocument.Parse(document);
        // JSON has one number type, so the kind is judged by the spelling: 0.0 and 1E-05 count as
        // f, and 12 as i. This works because floats are always written with a point or an
        // exponent. A document with levelId 1 and win true gives "levelId:i win:b", and nested
        // objects aren't opened.
        return string.Join(" ", parsed.RootElement.EnumerateObject().Select(p => p.Name + ":" + p.Value.ValueKind switch
        {
            JsonValueKind.Number => p.Value.GetRawText().IndexOfAny(['.', 'E']) >= 0 ? "f" : "i",
            JsonValueKind.True or JsonValueKind.False => "b",
            JsonValueKind.String => "s",
            JsonValueKind.Null => "n",
            JsonValueKind.Object => "o",
            _ => "?",
        }));
    }
}
