using Microsoft.Data.Sqlite;

namespace SnakeRunner.Collect;

/// <summary>
/// The collector's SQLite file: opening it, and the schema, created on first use and marked with
/// its version so that a later collector can tell what it is reading.
/// </summary>
public static class EventDatabase
{
    /// <summary>The schema this code writes and reads; kept in the file's user_version.</summary>
    public const int SchemaVersion = 3;

    public const string DefaultFileName = "collected-events.db";

    private const string Schema = """
        CREATE TABLE batches (
            batch_id     INTEGER PRIMARY KEY,
            received_at  TEXT    NOT NULL,
            device_type  TEXT,
            app_version  TEXT,
            user_agent   TEXT,
            event_count  INTEGER NOT NULL,
            repeats      INTEGER NOT NULL,
            sent_ts_millis    INTEGER,
            -- received_at less sent_ts_millis: how far the device's clock is behind the collector's, transit included; negative when it runs ahead.
            clock_skew_millis INTEGER
        );
        CREATE TABLE events (
            event_id        INTEGER PRIMARY KEY,
            batch_id        INTEGER NOT NULL REFERENCES batches (batch_id),
            installation_id TEXT    NOT NULL,
            event_type      TEXT    NOT NULL,
            event_time      TEXT    NOT NULL,
            local_ts_millis INTEGER NOT NULL,
            received_at     TEXT    NOT NULL,
            online          INTEGER,
            vendor_id       TEXT,
            apps_flyer_id   TEXT,
            value           TEXT    NOT NULL,
            extra_fields    TEXT,
            event_uuid      TEXT,
            -- The value when it is a JSON document (the game's events), else null, so the JSON functions never meet plain text.
            document        TEXT GENERATED ALWAYS AS (CASE WHEN json_valid(value) THEN CASE WHEN json_type(value) = 'object' THEN value END END) VIRTUAL
        );
        CREATE INDEX events_by_type_time ON events (event_type, local_ts_millis);
        """ + Identity + Deletions;

    /// <summary>
    /// A batch resent after a crash brings the same events again: one with an id is known by it
    /// alone, one without (from games before ids) by its installation, type, time stamp and value.
    /// </summary>
    private const string Identity = """
        CREATE UNIQUE INDEX events_by_uuid ON events (event_uuid) WHERE event_uuid IS NOT NULL;
        CREATE UNIQUE INDEX events_identity ON events (installation_id, event_type, local_ts_millis, value) WHERE event_uuid IS NULL;
        CREATE INDEX events_by_installation ON events (installation_id);
        """;

    /// <summary>
    /// One row a player's deletion, numbered in the order they were committed, so each collector
    /// sharing the store knows up to which one its batch file is clear. It keeps the SHA-256 digest
    /// of the installation id, never the id, and one row an installation however often it is asked.
    /// Schema 2 to 3 adds it.
    /// </summary>
    private const string Deletions = """
        CREATE TABLE deletions (
            deletion_id         INTEGER PRIMARY KEY AUTOINCREMENT,
            installation_digest BLOB    NOT NULL UNIQUE,
            deleted_at          TEXT    NOT NULL
        );
        """;

    /// <summary>Schema 1 to 2: the event id, the batch's send time and clock skew, and the repeat rule that prefers the id.</summary>
    private const string FromVersion1 = """
        ALTER TABLE batches ADD COLUMN sent_ts_millis INTEGER;
        ALTER TABLE batches ADD COLUMN clock_skew_millis INTEGER;
        ALTER TABLE events ADD COLUMN event_uuid TEXT;
        DROP INDEX events_identity;
        """ + Identity;

    /// <summary>Opens (creating when missing) the database at <paramref name="path"/> with its schema in place.</summary>
    public static SqliteConnection Open(string path, bool readOnly = false, int busySeconds = 30)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // How long a statement waits for another process's write lock before it gives up.
            DefaultTimeout = busySeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
            RefuseNewer(path, version);
            if (readOnly)
            {
                if (version == 0)
                    throw new InvalidDataException($"'{path}' holds no collected events.");
                return connection;
            }
            // A commit reaches the disk before the batch is answered.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;");
            if (version < SchemaVersion)
            {
                // The transaction takes the write lock at once, and the version is read again under
                // it: a collector started beside this one may have made or upgraded the schema since.
                using SqliteTransaction change = connection.BeginTransaction();
                version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version", change));
                RefuseNewer(path, version);
                if (version == 0)
                {
                    if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table'", change)) != 0)
                        throw new InvalidDataException($"'{path}' is an SQLite file of something else, not a store of collected events.");
                    Execute(connection, Schema, change);
                }
                else if (version < SchemaVersion)
                {
                    // Every kept row has no id, so the content rule goes on holding them exactly as before.
                    if (version == 1)
                        Execute(connection, FromVersion1, change);
                    Execute(connection, Deletions, change);
                }
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", change);
                change.Commit();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void RefuseNewer(string path, int version)
    {
        if (version > SchemaVersion)
            throw new InvalidDataException($"'{path}' holds events in schema {version}; this collector knows schema {SchemaVersion} and older.");
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
