using Npgsql;

namespace SnakeRunner.Collect;

/// <summary>
/// The collector's PostgreSQL database: the schema, created on first use by whichever collector
/// comes first, and marked with its version by the same rules as the SQLite file: a newer schema is
/// refused, and so is a database that already holds tables of something else.
/// </summary>
public static class PostgresDatabase
{
    /// <summary>The advisory lock collectors starting together take, so that one of them creates the schema.</summary>
    private const long SchemaLock = 0x536E616B6552756E;

    /// <summary>
    /// The advisory lock every group of batches holds shared until its commit and a deletion holds
    /// alone: a deletion waits for the groups under way, so it deletes all their rows, and a group
    /// begun after it sees its record; deletions, one at a time, are numbered in their commit order.
    /// </summary>
    public const long DeletionLock = 0x536E616B6544656C;

    private const string Schema = """
        -- The value as a JSON object when it is one PostgreSQL can hold, else null, so the report never meets plain text.
        CREATE FUNCTION json_object_or_null(t text) RETURNS jsonb LANGUAGE plpgsql IMMUTABLE PARALLEL SAFE AS $$
        BEGIN
            IF t IS NULL OR left(ltrim(t), 1) <> '{' THEN
                RETURN NULL;
            END IF;
            RETURN t::jsonb;
        EXCEPTION WHEN others THEN
            RETURN NULL;
        END $$;
        CREATE TABLE store_schema (version integer NOT NULL);
        CREATE TABLE batches (
            batch_id     bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            received_at  text    NOT NULL,
            device_type  text,
            app_version  text,
            user_agent   text,
            event_count  integer NOT NULL,
            repeats      integer NOT NULL,
            sent_ts_millis    bigint,
            -- received_at less sent_ts_millis: how far the device's clock is behind the collector's, transit included; negative when it runs ahead.
            clock_skew_millis bigint
        );
        CREATE TABLE events (
            event_id        bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            batch_id        bigint  NOT NULL REFERENCES batches (batch_id),
            installation_id text    NOT NULL,
            event_type      text    NOT NULL,
            event_time      text    NOT NULL,
            local_ts_millis bigint  NOT NULL,
            received_at     text    NOT NULL,
            online          integer,
            vendor_id       text,
            apps_flyer_id   text,
            value           text    NOT NULL,
            extra_fields    text,
            event_uuid      uuid,
            document        jsonb GENERATED ALWAYS AS (json_object_or_null(value)) STORED,
            extra_document  jsonb GENERATED ALWAYS AS (json_object_or_null(extra_fields)) STORED
        );
        CREATE INDEX events_by_type_time ON events (event_type, local_ts_millis);
        """ + Identity + Deletions;

    /// <summary>
    /// The repeat rule, as in the SQLite file: an event with an id is known by it alone, one without
    /// (from games before ids) by its installation, type, time stamp and value, the value by its
    /// digest, since a value may be longer than an index entry can be and the digest keeps the index small.
    /// </summary>
    private const string Identity = """
        CREATE UNIQUE INDEX events_by_uuid ON events (event_uuid) WHERE event_uuid IS NOT NULL;
        CREATE UNIQUE INDEX events_identity ON events (installation_id, event_type, local_ts_millis, (decode(md5(value), 'hex'))) WHERE event_uuid IS NULL;
        CREATE INDEX events_by_installation ON events (installation_id);
        """;

    /// <summary>
    /// One row a player's deletion, as in the SQLite file: numbered in commit order, the SHA-256
    /// digest of the installation id and never the id, one row an installation. Schema 2 to 3 adds it.
    /// </summary>
    private const string Deletions = """
        CREATE TABLE deletions (
            deletion_id         bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            installation_digest bytea  NOT NULL UNIQUE,
            deleted_at          text   NOT NULL
        );
        """;

    /// <summary>Schema 1 to 2: the event id, the batch's send time and clock skew, and the repeat rule that prefers the id.</summary>
    private const string FromVersion1 = """
        ALTER TABLE batches ADD COLUMN sent_ts_millis bigint;
        ALTER TABLE batches ADD COLUMN clock_skew_millis bigint;
        ALTER TABLE events ADD COLUMN event_uuid uuid;
        DROP INDEX events_identity;
        """ + Identity;

    /// <summary>True when <paramref name="db"/> is a PostgreSQL connection string ("Host=...;Database=...") rather than a file name.</summary>
    public static bool IsConnectionString(string db)
    {
        if (!db.Contains('=') || !db.TrimStart().StartsWith("host", StringComparison.OrdinalIgnoreCase) && !db.Contains(";host", StringComparison.OrdinalIgnoreCase))
            return false;
        try
        {
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(db).Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Where the database is, for the collector's lines: host, port and database, never the password.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database '{b.Database ?? b.Username}' at {b.Host}:{b.Port}";
    }

    /// <summary>A pool of connections to the database, its schema in place (created when the database is empty).</summary>
    public static NpgsqlDataSource Open(string connectionString, bool readOnly = false)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.ApplicationName ??= readOnly ? "snakerunner-report" : "snakerunner-collector";
        NpgsqlDataSource source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            using NpgsqlConnection connection = source.OpenConnection();
            using NpgsqlTransaction transaction = connection.BeginTransaction();
            if (!readOnly)
                Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({SchemaLock})");
            int? version = Version(connection, transaction);
            if (version > EventDatabase.SchemaVersion)
                throw new InvalidDataException($"{Describe(connectionString)} holds events in schema {version}; this collector knows schema {EventDatabase.SchemaVersion} and older.");
            if (version < EventDatabase.SchemaVersion && !readOnly)
            {
                // Every kept row has no id, so the content rule goes on holding them exactly as before.
                if (version == 1)
                    Execute(connection, transaction, FromVersion1);
                Execute(connection, transaction, Deletions);
                Execute(connection, transaction, $"UPDATE store_schema SET version = {EventDatabase.SchemaVersion}");
            }
            if (version is null)
            {
                if (readOnly)
                    throw new InvalidDataException($"{Describe(connectionString)} holds no collected events.");
                if (Convert.ToInt64(Scalar(connection, transaction, "SELECT count(*) FROM pg_tables WHERE schemaname = current_schema()")) != 0)
                    throw new InvalidDataException($"{Describe(connectionString)} holds tables of something else, not a store of collected events.");
                Execute(connection, transaction, Schema);
                Execute(connection, transaction, $"INSERT INTO store_schema (version) VALUES ({EventDatabase.SchemaVersion})");
            }
            transaction.Commit();
            return source;
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    private static int? Version(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        if (Scalar(connection, transaction, "SELECT to_regclass('store_schema') IS NOT NULL") is not true)
            return null;
        return Convert.ToInt32(Scalar(connection, transaction, "SELECT max(version) FROM store_schema"));
    }

    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        return command.ExecuteScalar();
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
