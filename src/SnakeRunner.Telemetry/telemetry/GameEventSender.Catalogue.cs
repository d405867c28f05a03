/*
 * Turns each fact the game reports (a level started, a score moved, a menu opened) into an event
 * type plus an ordered set of named values. Events that carry game state read the Counters
 * property first, which picks between the real counters and inactive ones, then change the
 * counters where needed and only then read back the figures. The finished document goes through
 * Send, which makes JSON of it and passes it to SendEvent. The counters must have been handed over
 * before any event that reads them, unless the sender is disabled.
 */
using KPL.GameEventProto.Settings;

namespace KPL.GameEventProto;

/// <summary>The game's facts as events: each updates the counters it concerns, then reports them in a value document.</summary>
public sealed partial class GameEventSender
{
    /// <summary>
    /// These strings are the member names inside the JSON documents, so changing one changes what
    /// the receiver of the events sees, not just a label in the code.
    /// </summary>
    public readonly string valueMaxLevelApp = "max_level_app";
    /// <summary>
    /// Written in camel case, unlike its snake case neighbours; it is the key sent with every level
    /// event, so its spelling matters as it stands.
    /// </summary>
    public readonly string valueLevelId = "levelId";
    public readonly string valuefps = "fps";
    public readonly string valueLevelMaxObstacle = "level_max_obstacle";
    public readonly string valueLevelMaxBonus = "level_max_bonus";
    public readonly string valueLevelObstacle = "level_obstacle";
    public readonly string valueLevelBonus = "level_bonus";
    public readonly string valueWin = "win";
    public readonly string valueLevelProgress = "level_progress";
    public readonly string valueLevelScore = "level_score";
    public readonly string valueLevelTime = "level_time";
    public readonly string valueAction = "action";
    public readonly string valueMenuName = "menu_name";
    /// <summary>
    /// This key and the next serve both currency events, so a change here alters the two documents
    /// alike.
    /// </summary>
    public readonly string valueOldCurrencyValue = "old_value";
    public readonly string valueNewCurrencyValue = "new_value";
    public readonly string valueReason = "reason";
    public readonly string valueGenericActionValue = "value";
    /// <summary>
    /// The key sent is "app_key", although the setting it carries is called PrototypeKey.
    /// </summary>
    public readonly string valuePrototypeKey = "app_key";
    public readonly string valueLevelEnd = "level_end";

    /// <summary>
    /// The counters, which go on counting while the sender is off for a fault but stop while the player does not share; a sender that is off and never got
    /// any (they could not be read) answers with counters that do nothing, having said once why it is off.
    /// The graph hands out these same counters, so the game and the events see one count.
    /// </summary>
    internal ProtoDataManager Counters =>
        _protoDataManager is null ? (_disabled ? InactiveCounters.Instance : throw new InvalidOperationException("The event sender has no counters yet; ApplicationGraph.Init gives them."))
        : IsCounting ? _protoDataManager : InactiveCounters.Instance;

    /// <summary>
    /// Changes no counter itself: maxLevel comes from the caller and the rest is read as it stands.
    /// Reading Counters throws InvalidOperationException when no counters were given yet and the
    /// sender is not disabled.
    /// </summary>
    public void SendApplicationStartEvent(int maxLevel)
    {
        ProtoDataManager c = Counters;
        Send(GameEventInfos.ApplicationStart, new()
        {
            [valueMaxLevelApp] = maxLevel,
            [ProtoDataConstants.PlayedGames] = c.GetNbPlayedGames(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [ProtoDataConstants.TotalPlayedTime] = c.GetTotalPlayedTime(),
        });
    }

    public void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus)
    {
        // Must come before Counters is read: that property chooses the real or the inactive
        // counters by IsCounting at that very moment, so a choice made earlier would miss anything
        // resumed here.
        ResumeCountingAtLevelStart();
        ProtoDataManager c = Counters;
        // Runs before the document is built, because the initialiser reads the getters straight
        // away and the event has to show the figures as they are once the level has started.
        c.StartLevel();
        Send(GameEventInfos.StartLevel, new()
        {
            [valueLevelId] = levelId,
            [valueLevelMaxObstacle] = levelMaxObstacle,
            [valueLevelMaxBonus] = levelMaxBonus,
            [ProtoDataConstants.TotalSoftCurrency] = c.GetSoftCurrencyBalance(),
            [valuefps] = c.GetFps(),
            [ProtoDataConstants.PlayedGames] = c.GetNbPlayedGames(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [ProtoDataConstants.TotalPlayedTime] = c.GetTotalPlayedTime(),
            [ProtoDataConstants.TotalNbObstacles] = c.GetTotalNbObstacle(),
            [ProtoDataConstants.TotalNbBonus] = c.GetTotalNbBonus(),
        });
    }

    /// <summary>
    /// Passes null, so the event has no "level_end" member at all.
    /// </summary>
    public void SendEndLevelEvent(int levelId, bool win) => SendEndLevelEvent(levelId, win, null);

    /// <summary>The level's end, with <paramref name="levelEnd"/>, how it ended in the game's words, as a last member when it is given.</summary>
    public void SendEndLevelEvent(int levelId, bool win, string? levelEnd)
    {
        // Read once and kept, so that the stop and all the figures below come from the same
        // counters even if IsCounting changes meanwhile.
        ProtoDataManager c = Counters;
        // The level is stopped first, so the level time and the totals read below are those after
        // the stop.
        c.StopLevel();
        OrderedDictionary<string, object?> document = new()
        {
            [valueLevelId] = levelId,
            [valueWin] = win,
            [valueLevelProgress] = c.GetLevelProgress(),
            [valueLevelScore] = c.GetLevelScore(),
            [valueLevelObstacle] = c.GetLevelNbObstacle(),
            [valueLevelBonus] = c.GetLevelNbBonus(),
            [ProtoDataConstants.TotalSoftCurrency] = c.GetSoftCurrencyBalance(),
            [valuefps] = c.GetFps(),
            [ProtoDataConstants.PlayedGames] = c.GetNbPlayedGames(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [ProtoDataConstants.TotalPlayedTime] = c.GetTotalPlayedTime(),
            [valueLevelTime] = c.GetCurrentLevelTime(),
            [ProtoDataConstants.TotalNbObstacles] = c.GetTotalNbObstacle(),
            [ProtoDataConstants.TotalNbBonus] = c.GetTotalNbBonus(),
        };
        // Null leaves the member out instead of sending a null; an empty text would still be sent.
        // Being added after the initialiser, it lands last in the ordered document.
        if (levelEnd is not null)
            document[valueLevelEnd] = levelEnd;
        Send(GameEventInfos.EndLevel, document);
    }

    public void SendLevelScoreChangeEvent(int levelId, int score)
    {
        ProtoDataManager c = Counters;
        // Set first and read back below: the event reports the score the counters hold, not the
        // argument, so with inactive counters the score passed in does not reach the document.
        c.SetLevelScore(score);
        Send(GameEventInfos.LevelScoreChange, new()
        {
            [valueLevelId] = levelId,
            [valueLevelScore] = c.GetLevelScore(),
            [valueLevelObstacle] = c.GetLevelNbObstacle(),
            [valueLevelBonus] = c.GetLevelNbBonus(),
            [ProtoDataConstants.TotalSoftCurrency] = c.GetSoftCurrencyBalance(),
            [valuefps] = c.GetFps(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [valueLevelTime] = c.GetCurrentLevelTime(),
        });
    }

    public void SendLevelProgressChangeEvent(int levelId, float progress)
    {
        ProtoDataManager c = Counters;
        // As with the score, the progress sent is what the counters answer after this call, not
        // the argument itself.
        c.SetLevelProgress(progress);
        Send(GameEventInfos.LevelProgressChange, new()
        {
            [valueLevelId] = levelId,
            [valueLevelProgress] = c.GetLevelProgress(),
            [valueLevelObstacle] = c.GetLevelNbObstacle(),
            [valueLevelBonus] = c.GetLevelNbBonus(),
            [ProtoDataConstants.TotalSoftCurrency] = c.GetSoftCurrencyBalance(),
            [valuefps] = c.GetFps(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [valueLevelTime] = c.GetCurrentLevelTime(),
        });
    }

    /// <summary>
    /// Only reads the counters; the action is reported beside the level's present progress and
    /// score without changing either.
    /// </summary>
    public void SendPerfectActionEvent(int levelId, string action)
    {
        ProtoDataManager c = Counters;
        Send(GameEventInfos.PerfectAction, new()
        {
            [valueLevelId] = levelId,
            [valueLevelProgress] = c.GetLevelProgress(),
            [valueLevelScore] = c.GetLevelScore(),
            [ProtoDataConstants.TotalSoftCurrency] = c.GetSoftCurrencyBalance(),
            [valueAction] = action,
            [valuefps] = c.GetFps(),
            [valueLevelTime] = c.GetCurrentLevelTime(),
        });
    }

    public void SendGenericActionEvent(int levelId, string action, OrderedDictionary<string, object?>? value)
    {
        var document = new OrderedDictionary<string, object?>
        {
            [valueLevelId] = levelId,
            [valueAction] = action,
            [valueLevelTime] = Counters.GetCurrentLevelTime(),
        };
        // The caller's dictionary is nested under "value" by reference, not copied, and ToJson
        // runs on it within this same call. Null leaves the member out, while an empty dictionary
        // is still added.
        if (value is not null)
            document[valueGenericActionValue] = value;
        Send(GameEventInfos.GenericAction, document);
    }

    public void SendFinishAllLevelsEvent()
    {
        ProtoDataManager c = Counters;
        Send(GameEventInfos.FinishGame, new()
        {
            [ProtoDataConstants.PlayedGames] = c.GetNbPlayedGames(),
            [ProtoDataConstants.TotalAppTime] = c.GetTotalAppTime(),
            [ProtoDataConstants.TotalPlayedTime] = c.GetTotalPlayedTime(),
        });
    }

    /// <summary>
    /// Builds its document without the counters, so it carries no level, time or currency figures.
    /// </summary>
    public void SendEnterMenuEvent(string menuName) => Send(GameEventInfos.EnterMenu, new() { [valueMenuName] = menuName });

    public void SendExitMenuEvent(string menuName) => Send(GameEventInfos.ExitMenu, new() { [valueMenuName] = menuName });

    /// <summary>Reported as "hard_currency_change", a naming the event service already relies on; it moves the soft balance.</summary>
    public void SendSoftCurrencyChangeEvent(int newValue, string reason)
    {
        ProtoDataManager c = Counters;
        // The old balance must be read before the change, since it is needed both for the
        // difference and for the event.
        int old = c.GetSoftCurrencyBalance();
        // The counters take a difference, while the caller gives the new balance. With 120 held
        // and a newValue of 90, this passes -30 and the event reports old_value 120 and new_value
        // 90.
        c.ChangeSoftCurrencyBalance(newValue - old);
        Send(GameEventInfos.HardCurrencyChange, new()
        {
            [valueOldCurrencyValue] = old,
            [valueNewCurrencyValue] = newValue,
            [valueReason] = reason,
        });
    }

    /// <summary>Reported as "soft_currency_change" with an old value of 0; no balance is kept for it.</summary>
    public void SendHardCurrencyChangeEvent(int newValue, string reason) =>
        Send(GameEventInfos.SoftCurrencyChange, new()
        {
            [valueOldCurrencyValue] = 0,
            [valueNewCurrencyValue] = newValue,
            [valueReason] = reason,
        });

    public void SendCriticalFramerateEvent()
    {
    }

    /// <summary>
    /// Calls SendEvent directly, as this event has no value document to turn into JSON.
    /// </summary>
    public void SendAdDisplayed() => SendEvent(GameEventInfos.SimulateAdDisplay, "");

    private void SendAppIdsEvent()
    {
        // The exclamation mark only quiets the compiler and checks nothing at run time: the
        // settings must be in place before this is called, or reading PrototypeKey below throws.
        GameEventSettings settings = InternalGameEventSettings!;
        Send(GameEventInfos.AppIds, new()
        {
            [valuePrototypeKey] = settings.PrototypeKey,
            ["bundle"] = Runtime.Application.Identifier,
            ["event_sdk_version"] = GameEventInfos.GAME_EVENT_SENDER_VERSION,
        });
    }

    /// <summary>
    /// The shared way out for events with a document. The JSON is made here, before SendEvent runs,
    /// so that cost is paid whatever SendEvent then does with the event.
    /// </summary>
    private void Send(string eventType, OrderedDictionary<string, object?> document) => SendEvent(eventType, ValueDocument.ToJson(document));
}
