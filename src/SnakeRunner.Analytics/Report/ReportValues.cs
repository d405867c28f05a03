namespace SnakeRunner.Report;

/// <summary>
/// The values the report reads from an event, each with the kind and range it must have to count:
/// a value of another kind ("lots", "bonus") or out of range (3000000000, 1e400) is skipped and
/// counted, never read as 0 and never a crash. Each is an SQL condition over the event's document.
/// </summary>
public static class ReportValues
{
    public const string LevelId = "levelId";
    public const string Fps = "fps";
    public const string Win = "win";
    public const string Progress = "level_progress";
    public const string Seconds = "level_time";
    public const string Score = "level_score";
    public const string Multiplier = SnakeRunner.Game.WinMultiplierField.FieldName;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static string Whole(string field, long min, long max, string json = "document") =>
        $"coalesce(json_type({json}, '$.{field}') = 'integer' AND json_extract({json}, '$.{field}') BETWEEN {min} AND {max}, 0)";

    /// <summary>Any number in [<paramref name="min"/>, <paramref name="max"/>], whole or not.</summary>
    public static string Number(string field, long min, long max, string json = "document") =>
        $"coalesce(json_type({json}, '$.{field}') IN ('integer', 'real') AND json_extract({json}, '$.{field}') BETWEEN {min} AND {max}, 0)";

    /// <summary>true or false.</summary>
    public static string Flag(string field, string json = "document") =>
        $"coalesce(json_type({json}, '$.{field}') IN ('true', 'false'), 0)";

    /// <summary>True where the field is there at all, whatever its kind.</summary>
    public static string Present(string field, string json = "document") => $"json_type({json}, '$.{field}') IS NOT NULL";

    public static string ValidLevel(string json = "document") => Whole(LevelId, 1, 1_000_000, json);

    public static string ValidFps(string json = "document") => Number(Fps, 0, 1000, json);

    public static string ValidWin(string json = "document") => Flag(Win, json);

    public static string ValidProgress(string json = "document") => Number(Progress, 0, 1, json);

    public static string ValidSeconds(string json = "document") => Number(Seconds, 0, 86_400, json);

    public static string ValidScore(string json = "document") => Whole(Score, 0, 1_000_000_000, json);

    public static string ValidMultiplier(string json = "extra_fields") => Whole(Multiplier, 1, 1_000_000, json);
}
