/*
 * Supplies the event type strings that GameEventSender puts on its telemetry events, and the
 * version string that its app_ids event carries. The texts go into the events themselves, so
 * changing a value changes what gets reported.
 */
namespace KPL.GameEventProto;

/// <summary>The event types the game reports and the version of this event layer.</summary>
public static class GameEventInfos
{
    public const string GAME_EVENT_SENDER_VERSION = "0.02.05";

    public const string ApplicationStart = "application_start";
    public const string StartLevel = "start_level";
    public const string EndLevel = "end_level";
    public const string LevelScoreChange = "level_score_change";
    public const string LevelProgressChange = "level_progress_change";
    public const string PerfectAction = "perfect_action";
    public const string GenericAction = "generic_action";
    public const string FinishGame = "finish_game";
    public const string EnterMenu = "enter_menu";
    public const string ExitMenu = "exit_menu";
    /// <summary>
    /// SendSoftCurrencyChangeEvent sends this type and SendHardCurrencyChangeEvent the next one, so
    /// check those callers before touching either.
    /// </summary>
    public const string HardCurrencyChange = "hard_currency_change";
    public const string SoftCurrencyChange = "soft_currency_change";
    public const string SimulateAdDisplay = "simulate_ad_display";
    public const string AdvertisingId = "advertising_id";
    public const string AppIds = "app_ids";
}
