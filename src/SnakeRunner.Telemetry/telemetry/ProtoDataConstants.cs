namespace KPL.GameEventProto;

/// <summary>The keys of the persistent counters.</summary>
public static class ProtoDataConstants
{
    public const string PlayedGames = "played_games";
    public const string TotalAppTime = "total_app_time";
    public const string TotalPlayedTime = "total_played_time";
    public const string TotalNbObstacles = "total_nb_obstacle";
    public const string TotalNbBonus = "total_nb_bonus";
    public const string TotalSoftCurrency = "total_soft_currency";
}
