namespace SnakeRunner.Report;

/// <summary>
/// The few pieces of SQL in which SQLite and PostgreSQL differ: reading a field of a JSON document,
/// naming a stretch of time, and clamping. Every report query is written once around these.
/// </summary>
public abstract class SqlDialect
{
    public static readonly SqlDialect Sqlite = new SqliteDialect();
    public static readonly SqlDialect Postgres = new PostgresDialect();

    /// <summary>The kind of a field as SQLite names it: 'integer', 'real', 'true', 'false', 'text', 'null', 'object', 'array', or null when missing.</summary>
    public abstract string Kind(string json, string field);

    /// <summary>The field's value when it is a number, else null.</summary>
    public abstract string Number(string json, string field);

    /// <summary>The label of the stretch of time (a day, an hour or a minute, in UTC) that a millisecond time stamp falls in.</summary>
    public abstract string TimeLabel(TimeStep step, string millis);

    /// <summary>The whole number below a value of at least 0, held to [<paramref name="low"/>, <paramref name="high"/>].</summary>
    public abstract string FloorWithin(string value, int low, int high);
}

/// <summary>The length of the report's time steps.</summary>
public enum TimeStep
{
    Minute,
    Hour,
    Day,
}
