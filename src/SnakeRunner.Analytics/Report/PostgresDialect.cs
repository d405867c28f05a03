/*
 * Supplies the PostgreSQL form of the fragments that ReportQueries pastes into its shared SQL;
 * each method returns SQL text and runs nothing.
 */
namespace SnakeRunner.Report;

/// <summary>PostgreSQL's jsonb operators, to_char and greatest/least, named the way the SQLite queries expect.</summary>
internal sealed class PostgresDialect : SqlDialect
{
    /// <summary>
    /// Sorts a JSON value by kind: 3 gives 'integer', 3.5 'real', true 'true', "3" 'text', and a
    /// missing field NULL.
    /// </summary>
    public override string Kind(string json, string field)
    {
        string j = Document(json);
        return $"""
            CASE jsonb_typeof({j} -> '{field}')
                WHEN 'number' THEN CASE WHEN ({j} ->> '{field}') ~ '^-?[0-9]+$' THEN 'integer' ELSE 'real' END
                WHEN 'boolean' THEN {j} ->> '{field}'
                WHEN 'string' THEN 'text'
                ELSE jsonb_typeof({j} -> '{field}')
            END
            """;
    }

    /// <summary>
    /// The CASE guards the cast, so a value that is no number becomes NULL instead of failing the
    /// whole query.
    /// </summary>
    public override string Number(string json, string field)
    {
        string j = Document(json);
        return $"CASE WHEN jsonb_typeof({j} -> '{field}') = 'number' THEN ({j} ->> '{field}')::numeric END";
    }

    /// <summary>
    /// Labels run from year down to minute, so sorting them as text sorts them by time.
    /// </summary>
    public override string TimeLabel(TimeStep step, string millis)
    {
        string format = step switch
        {
            TimeStep.Day => "YYYY-MM-DD",
            TimeStep.Hour => "YYYY-MM-DD HH24:00",
            _ => "YYYY-MM-DD HH24:MI",
        };
        return $"to_char(to_timestamp(({millis}) / 1000) AT TIME ZONE 'UTC', '{format}')";
    }

    /// <summary>
    /// Clamping follows the floor: with bounds 0 and 9, a value of 10 lands in 9.
    /// </summary>
    public override string FloorWithin(string value, int low, int high) => $"least(greatest(floor({value})::integer, {low}), {high})";

    /// <summary>The extra fields are kept as text beside their jsonb form, which the queries read.</summary>
    private static string Document(string json) => json.EndsWith("extra_fields", StringComparison.Ordinal) ? json[..^"extra_fields".Length] + "extra_document" : json;
}
