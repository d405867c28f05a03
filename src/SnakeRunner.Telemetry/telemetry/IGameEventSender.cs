namespace KPL.GameEventProto;

/// <summary>Everything that reports telemetry goes through this: raw events and the game's named facts.</summary>
public interface IGameEventSender
{
    void SendEvent(string eventType, string value);

    void SendEvent(Event.Builder eventBuilder);

    void AddInterceptor(EventInterceptor interceptor);

    void SendApplicationStartEvent(int maxLevel);

    void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus);

    void SendEndLevelEvent(int levelId, bool win);

    /// <summary>The level's end with how it ended, as the game names it, in a last member <c>level_end</c>.</summary>
    void SendEndLevelEvent(int levelId, bool win, string? levelEnd);

    void SendFinishAllLevelsEvent();

    void SendLevelProgressChangeEvent(int levelId, float progress);

    void SendLevelScoreChangeEvent(int levelId, int score);

    void SendCriticalFramerateEvent();

    void SendPerfectActionEvent(int levelId, string action);

    void SendEnterMenuEvent(string menuName);

    void SendExitMenuEvent(string menuName);

    /// <summary>
    /// Takes the resulting balance, unlike ProtoDataManager.ChangeSoftCurrencyBalance, which takes
    /// the difference: going from 100 to 130 means 130 here.
    /// </summary>
    void SendSoftCurrencyChangeEvent(int newValue, string reason);

    void SendHardCurrencyChangeEvent(int newValue, string reason);

    /// <summary>
    /// A null value is allowed, and so are null entries inside it.
    /// </summary>
    void SendGenericActionEvent(int levelId, string action, OrderedDictionary<string, object?>? value);

    void SendAdDisplayed();
}
