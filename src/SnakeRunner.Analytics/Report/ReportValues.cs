namespace SnakeRunner.Report;

/// <summary>
/// The values the report reads from an event, each with the kind and range it must have to count:
/// a value of another kind ("lots", "bonus") or out of range (3000000000, 1e400) is skipped and
/// counted, never read as 0 and never a crash. Each is an SQL condition over the event's document.
/// </summary>
public sealed class ReportValues(SqlDialect sql)
{
    public const string LevelId = "levelId";
    public const string Fps = "fps";
    public const string Win = "win";
    public const string Progress = "level_progress";
    public const string Seconds = "level_time";
    public const string Score = "level_score";
    public const string Multiplier = SnakeRunner.Game.WinMultiplierField.FieldName;

    public SqlDialect Sql { get; } = sql;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public string Whole(string field, long min, long max, string json = "document") =>
        $"coalesce({Sql.Kind(json, field)} = 'integer' AND {Sql.Number(json, field)} BETWEEN {min} AND {max}, false)";

    /// <summary>Any number in [<paramref name="min"/>, <paramref name="max"/>], whole or not.</summary>
    public string Number(string field, long min, long max, string json = "document") =>
        $"coalesce({Sql.Number(json, field)} BETWEEN {min} AND {max}, false)";

    /// <summary>true or false.</summary>
    public string Flag(string field, string json = "document") =>
        $"coalesce({Sql.Kind(json, field)} IN ('true', 'false'), false)";

    /// <summary>True where the field is there at all, whatever its kind.</summary>
    public string Present(string field, string json = "document") => $"{Sql.Kind(json, field)} IS NOT NULL";

    /// <summary>True where the field is the JSON value true.</summary>
    public string True(string field, string json = "document") => $"coalesce({Sql.Kind(json, field)} = 'true', false)";

    /// <summary>True where the field is the JSON value false.</summary>
    public string False(string field, string json = "document") => $"coalesce({Sql.Kind(json, field)} = 'false', false)";

    public string ValidLevel(string json = "document") => Whole(LevelId, 1, 1_000_000, json);

    public string ValidFps(string json = "document") => Number(Fps, 0, 1000, json);

    public string ValidWin(string json = "document") => Flag(Win, json);

    public string ValidProgress(string json = "document") => Number(Progress, 0, 1, json);

    public string ValidSeconds(string json = "document") => Number(Seconds, 0, 86_400, json);

    public string ValidScore(string json = "document") => Whole(Score, 0, 1_000_000_000, json);

    public string ValidMultiplier(string json = "extra_fields") => Whole(Multiplier, 1, 1_000_000, json);
}
