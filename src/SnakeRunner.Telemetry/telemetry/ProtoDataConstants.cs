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

    /// <summary>The kind a counter is kept as (int or float), or null for a key that is not one of the six.</summary>
    public static Type? KindOf(string key) => key switch
    {
        TotalAppTime or TotalPlayedTime => typeof(float),
        PlayedGames or TotalNbObstacles or TotalNbBonus or TotalSoftCurrency => typeof(int),
        _ => null,
    };
}
