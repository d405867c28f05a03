/*
 * Supplies the SQLite text for each piece of SqlDialect; arguments are pasted in as SQL
 * expressions, not bound as values.
 */
namespace SnakeRunner.Report;

/// <summary>SQLite's JSON functions, strftime and its scalar min and max.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    public override string Kind(string json, string field) => $"json_type({json}, '$.{field}')";

    public override string Number(string json, string field) =>
        $"CASE WHEN json_type({json}, '$.{field}') IN ('integer', 'real') THEN json_extract({json}, '$.{field}') END";

    public override string TimeLabel(TimeStep step, string millis)
    {
        string format = step switch
        {
            TimeStep.Day => "%Y-%m-%d",
            TimeStep.Hour => "%Y-%m-%d %H:00",
            _ => "%Y-%m-%d %H:%M",
        };
        // Milliseconds become the seconds that 'unixepoch' expects; by the hour, 5400000 gives
        // 1970-01-01 01:00.
        return $"strftime('{format}', {millis} / 1000, 'unixepoch')";
    }

    /// <summary>
    /// The cast truncates toward zero, which equals the floor only from 0 up.
    /// </summary>
    public override string FloorWithin(string value, int low, int high) => $"min(max(CAST({value} AS INTEGER), {low}), {high})";
}
