/*
 * Drives SqliteEventStore against a real database file in a temporary directory, then reads the
 * tables back with plain SQL over a separate connection. Batches reach the store by two paths:
 * Parse turns built events into received ones, while Batch feeds raw JSON text through
 * CollectedBatch for cases the event builder is not used for, such as a malformed id or a
 * batch-level send time. The clock is fixed through the store's constructor, so receive times and
 * skews are exact numbers. The last test writes the older tables by hand before the store first
 * opens the file.
 */
using System.Text;
using KPL.GameEventProto;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;
using static SnakeRunner.Analytics.Tests.Collect.EventIds;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>The store's repeat rule with event ids, the batch's send time and clock skew, and a store of the schema before ids.</summary>
public sealed class EventIdStoreTests
{
    /// <summary>
    /// In Unix milliseconds this is 1798104600250, the number from which the expected clock skews
    /// below are worked out.
    /// </summary>
    private static readonly DateTime Received = new(2026, 12, 24, 9, 30, 0, 250, DateTimeKind.Utc);

    /// <summary>
    /// Throws with the parser's own problem text when the whole body is unreadable. A batch whose
    /// events alone are bad still comes back, with Events null and EventsProblem set, so callers
    /// can look at both.
    /// </summary>
    private static CollectedBatch Batch(string text) => CollectedBatch.TryParse(Encoding.UTF8.GetBytes(text), BatchOrigin.Unknown, out string? problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// Returns each row as an array of column values, with SQL NULL turned into a C# null. Integers
    /// come back from SQLite as long, so expected values must be long too or the boxed comparison
    /// fails.
    /// </summary>
    private static List<object?[]> Rows(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the call to hold up removal of the directory.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? null : reader.GetValue(i))]);
        return rows;
    }

    /// <summary>
    /// Two events a player really made in one millisecond differ by id and are both kept; a resent
    /// one is known by its id alone; an event without an id keeps the content rule.
    /// </summary>
    [Fact]
    public void Events_with_ids_are_known_by_the_id_and_events_without_by_their_content()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        // One timestamp serves the first two batches, so that time cannot be what tells their
        // events apart.
        long ts = Millis(Day1);
        using var store = new SqliteEventStore(file, () => Received);
        // The first, second and third events share installation, type, time and value: IdA and IdB
        // separate two of them, and the third has no id. The fourth differs from the third by
        // installation, so all four are stored with no repeat.
        Assert.Equal(new StoredBatch(1, 4, 0), store.Store(Parse(WithId("inst-1", ts, IdA), WithId("inst-1", ts, IdB), WithId("inst-1", ts, null), WithId("inst-2", ts, null)), BatchOrigin.Unknown));
        // The order differs from the first batch on purpose of the check: each event is matched by
        // its own key and not by its position. Two match by id and one by content, giving 0 stored
        // and 3 repeats.
        Assert.Equal(new StoredBatch(2, 0, 3), store.Store(Parse(WithId("inst-1", ts, IdA), WithId("inst-1", ts, null), WithId("inst-1", ts, IdB)), BatchOrigin.Unknown));
        // Upper case is the same id: it is kept in the one form the game writes.
        Assert.Equal(0, store.Store(Parse(WithId("inst-1", ts + 1, IdA.ToUpperInvariant())), BatchOrigin.Unknown).Stored);
        // Sorting by event_id gives the order of insertion. Four rows also prove that neither
        // later batch added one.
        Assert.Equal([[IdA], [IdB], [null], [null]], Rows(file, "SELECT event_uuid FROM events ORDER BY event_id"));
        // Grouping folds the two rows with ids into a single NULL, which shows that the id goes to
        // its own column and is not also left among the extra fields.
        Assert.Equal([[null]], Rows(file, "SELECT extra_fields FROM events WHERE event_uuid IS NOT NULL GROUP BY extra_fields"));
    }

    /// <summary>
    /// The cases are plain text, a JSON number, and 32 hex digits without hyphens. The last shows
    /// that only the hyphenated form is accepted, although Guid.Parse would take both.
    /// </summary>
    [Theory]
    [InlineData("\"event_uuid\":\"not-a-uuid\"")]
    [InlineData("\"event_uuid\":42")]
    [InlineData("\"event_uuid\":\"3f2b8c1e7a4d4e9b8c2f1d6a5b9e0c47\"")]
    public void An_event_id_that_is_not_a_uuid_keeps_the_batch_from_the_store(string member)
    {
        // The member is spliced in as raw JSON, so a case can give the id a type other than
        // string. The other fields are valid, which leaves the id as the only cause of the
        // problem.
        CollectedBatch batch = Batch($"{{\"events\":[{{\"event_type\":\"t\",\"installation_id\":\"i\",\"value\":\"\",\"local_ts_millis\":1,{member}}}]}}");
        Assert.Null(batch.Events);
        Assert.Equal("an event's event_uuid is not a UUID", batch.EventsProblem);
    }

    /// <summary>
    /// Skew is receive time minus send time: 1798104600250 - 1798104599000 = 1250 for a device
    /// behind, and 1798104600250 - 1798104601250 = -1000 for one ahead. Text, a fraction or a
    /// missing member leaves both columns null, and the batch is still stored.
    /// </summary>
    [Theory]
    [InlineData(",\"sent_ts_millis\":1798104599000", 1798104599000L, 1250L)]
    [InlineData(",\"sent_ts_millis\":1798104601250", 1798104601250L, -1000L)]
    [InlineData(",\"sent_ts_millis\":\"soon\"", null, null)]
    [InlineData(",\"sent_ts_millis\":1.5", null, null)]
    [InlineData("", null, null)]
    public void A_batch_keeps_its_send_time_and_how_far_the_devices_clock_is_behind(string member, long? sent, long? skew)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        // The member lands after the closing bracket of the events array, so it belongs to the
        // batch and not to an event. Each non-empty case therefore brings its own leading comma.
        CollectedBatch batch = Batch($"{{\"events\":[{{\"event_type\":\"t\",\"installation_id\":\"i\",\"value\":\"\",\"local_ts_millis\":1}}]{member}}}");
        using (var store = new SqliteEventStore(file, () => Received))
            store.Store(batch.Events!, batch.Origin);
        Assert.Equal([[SqliteEventStore.FormatTime(Received), sent, skew]], Rows(file, "SELECT received_at, sent_ts_millis, clock_skew_millis FROM batches"));
    }

    /// <summary>A store the collector before event ids wrote is brought to the new schema on opening, its rows and their repeat rule kept.</summary>
    [Fact]
    public void A_store_of_the_schema_before_ids_is_upgraded_in_place_and_keeps_its_rows_and_repeats()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "events.db");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            c.Open();
            using SqliteCommand create = c.CreateCommand();
            // The tables have no event_uuid, sent_ts_millis or clock_skew_millis, and
            // events_identity is unique over content for every row. The user_version of 1 is what
            // marks the file as this older schema. Keep this text as it is when the current schema
            // changes, since it stands for files already written.
            create.CommandText = """
                CREATE TABLE batches (batch_id INTEGER PRIMARY KEY, received_at TEXT NOT NULL, device_type TEXT, app_version TEXT, user_agent TEXT,
                    event_count INTEGER NOT NULL, repeats INTEGER NOT NULL);
                CREATE TABLE events (event_id INTEGER PRIMARY KEY, batch_id INTEGER NOT NULL REFERENCES batches (batch_id), installation_id TEXT NOT NULL,
                    event_type TEXT NOT NULL, event_time TEXT NOT NULL, local_ts_millis INTEGER NOT NULL, received_at TEXT NOT NULL, online INTEGER,
                    vendor_id TEXT, apps_flyer_id TEXT, value TEXT NOT NULL, extra_fields TEXT,
                    document TEXT GENERATED ALWAYS AS (CASE WHEN json_valid(value) THEN CASE WHEN json_type(value) = 'object' THEN value END END) VIRTUAL);
                CREATE UNIQUE INDEX events_identity ON events (installation_id, event_type, local_ts_millis, value);
                CREATE INDEX events_by_type_time ON events (event_type, local_ts_millis);
                INSERT INTO batches VALUES (1, '2026-12-01T10:00:00.000Z', NULL, NULL, NULL, 1, 0);
                INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value)
                    VALUES (1, 'inst-1', 'start_level', '2026-12-01T10:00:00.000Z', 1, '2026-12-01T10:00:00.000Z', '{}');
                PRAGMA user_version = 1;
                """;
            create.ExecuteNonQuery();
        }

        using (var store = new SqliteEventStore(file, () => Received))
        {
            // Matches the inserted row in installation, type, time and value, so the content rule
            // must find it across the upgrade. The batch number 2 follows on from the old batch 1.
            List<ReceivedEvent> old = Parse(new Event.Builder("start_level", "{}").Put("installation_id", "inst-1").Put("local_ts_millis", 1L).Build());
            Assert.Equal(new StoredBatch(2, 0, 1), store.Store(old, BatchOrigin.Unknown));
            Assert.Equal(1, store.Store(Parse(WithId("inst-1", 1, IdA)), BatchOrigin.Unknown).Stored);
        }
        Assert.Equal([[(long)EventDatabase.SchemaVersion]], Rows(file, "PRAGMA user_version"));
        // Batch 1 predates the columns and batch 2 was stored without a send time, so both read
        // null.
        Assert.Equal([[null, null], [null, null]], Rows(file, "SELECT sent_ts_millis, clock_skew_millis FROM batches WHERE batch_id <= 2"));
        Assert.Equal([[null], [IdA]], Rows(file, "SELECT event_uuid FROM events ORDER BY event_id"));
        // The upgrade goes on to the schema that records deletions.
        using (var store = new SqliteEventStore(file, () => Received))
            Assert.Equal(new DeletedRows(2, 1), store.DeleteInstallation("inst-1"));
    }
}
