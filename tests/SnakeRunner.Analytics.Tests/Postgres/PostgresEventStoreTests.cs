using System.Security.Cryptography;
using KPL.GameEventProto;
using Npgsql;
using SnakeRunner.Collect;
using static SnakeRunner.Analytics.Tests.Collect.EventIds;
using static SnakeRunner.Analytics.Tests.KnownEvents;

namespace SnakeRunner.Analytics.Tests.Postgres;

/// <summary>The collector's PostgreSQL store: its rows, its repeat rule across collectors, its transactions and its schema.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresEventStoreTests(PostgresServer server)
{
    private static readonly DateTime Received = new(2026, 12, 24, 9, 30, 0, 250, DateTimeKind.Utc);

    private static object? Scalar(string db, string sql)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }

    [Fact]
    public void A_batch_is_kept_one_row_per_event_and_an_exact_repeat_once_whichever_collector_brings_it()
    {
        string db = server.NewDatabase();
        long ts = Millis(Day1);
        Event[] events =
        [
            Make("inst-1", "start_level", ts, Start(3, 29)),
            Make("inst-1", "level_score_change", ts + 5, Score(3, 40), "level_multiplier", 6),
            Make("inst-1", "simulate_ad_display", ts + 6, ""),
        ];
        using var first = new PostgresEventStore(db, () => Received);
        using var second = new PostgresEventStore(db, () => Received);
        Assert.Equal(new StoredBatch(1, 3, 0), first.Store([(Parse(events), new BatchOrigin("android", "1.0.0", "agent"))])[0]);
        // The same batch again at another collector, and one event of it changed in its value.
        Assert.Equal(3, second.Store([(Parse(events), BatchOrigin.Unknown)])[0].Repeats);
        Assert.Equal(new StoredBatch(3, 1, 2), second.Store([(Parse(events[0], events[1], Make("inst-1", "simulate_ad_display", ts + 6, "x")), BatchOrigin.Unknown)])[0]);

        // Twice in one group: the second copy is the repeat.
        var again = Parse(Make("inst-2", "start_level", ts, Start(1, 30)));
        Assert.Equal([new StoredBatch(4, 1, 0), new StoredBatch(5, 0, 1)], second.Store([(again, BatchOrigin.Unknown), (again, BatchOrigin.Unknown)]));

        Assert.Equal(5L, Scalar(db, "SELECT count(*) FROM events"));
        Assert.Equal("inst-1|level_score_change|2026-12-01T10:00:00.005Z|2026-12-24T09:30:00.250Z|1|android-vendor-id|3|6|android|agent",
            Scalar(db, """
                SELECT concat_ws('|', installation_id, event_type, event_time, e.received_at, online, vendor_id, document ->> 'levelId', extra_document ->> 'level_multiplier', device_type, user_agent)
                FROM events e JOIN batches b USING (batch_id) WHERE event_type = 'level_score_change'
                """));
        Assert.Equal(6L, Scalar(db, "SELECT sum(repeats) FROM batches"));
    }

    [Fact]
    public void A_header_value_longer_than_the_store_keeps_is_cut_at_its_length()
    {
        string db = server.NewDatabase();
        using (var store = new PostgresEventStore(db, () => Received))
            store.Store([(Parse(Make("inst-1", "start_level", Millis(Day1), Start(1, 30))), new BatchOrigin(new string('d', 300), "1.0.0", new string('a', BatchOrigin.MaxHeaderLength)))]);

        Assert.Equal($"{new string('d', BatchOrigin.MaxHeaderLength)}|1.0.0|{new string('a', BatchOrigin.MaxHeaderLength)}", Scalar(db, "SELECT concat_ws('|', device_type, app_version, user_agent) FROM batches"));
    }

    /// <summary>
    /// Two collectors storing the same events at once, in opposite orders, wait on each other's rows
    /// and may deadlock: the one PostgreSQL stops is tried again, so both finish and each event is
    /// kept once.
    /// </summary>
    [Fact]
    public async Task Collectors_storing_the_same_events_at_once_in_opposite_orders_keep_each_once()
    {
        string db = server.NewDatabase();
        using var first = new PostgresEventStore(db);
        using var second = new PostgresEventStore(db);
        List<ReceivedEvent>[] groups = [.. Enumerable.Range(0, 40).Select(g => Parse([.. Enumerable.Range(0, 50).Select(e => Make($"p{e}", "start_level", g * 100 + e, Start(1, 30)))]))];
        Task Run(PostgresEventStore store, bool reversed) => Task.Run(() =>
        {
            foreach (List<ReceivedEvent> events in groups)
            {
                List<ReceivedEvent> order = reversed ? [.. Enumerable.Reverse(events)] : events;
                store.Store([(order[..25], BatchOrigin.Unknown), (order[25..], BatchOrigin.Unknown)]);
            }
        });
        await Task.WhenAll(Run(first, false), Run(second, true));
        Assert.Equal(2000L, Scalar(db, "SELECT count(*) FROM events"));
        Assert.Equal(2000L, Scalar(db, "SELECT sum(repeats) FROM batches"));
    }

    [Fact]
    public void Batches_stored_together_are_kept_whole_or_not_at_all()
    {
        string db = server.NewDatabase();
        using var store = new PostgresEventStore(db);
        var batches = new List<(IReadOnlyList<ReceivedEvent>, BatchOrigin)>
        {
            (Parse(Make("a", "start_level", 1, Start(1, 30))), BatchOrigin.Unknown),
            (Parse(Make("b", "start_level", 2, Start(1, 30))), BatchOrigin.Unknown),
        };
        Assert.Throws<IOException>(() => store.Store(batches, () => throw new IOException("the batch file is full")));
        Assert.Equal(0L, Scalar(db, "SELECT count(*) FROM events"));
        Assert.Equal(0L, Scalar(db, "SELECT count(*) FROM batches"));
        Assert.Equal([1, 1], store.Store(batches).Select(b => b.Stored));
    }

    /// <summary>
    /// Text PostgreSQL cannot hold (a NUL, half a surrogate pair) and JSON its jsonb refuses (a NUL
    /// escape, a number past its range) are kept without failing the other batches of their group;
    /// the document of such a value is simply none.
    /// </summary>
    [Fact]
    public void Text_and_json_postgres_cannot_hold_do_not_fail_the_group()
    {
        string db = server.NewDatabase();
        using var store = new PostgresEventStore(db);
        string huge = "{\"levelId\":1e1000000}";
        string nul = "{\"levelId\":2,\"name\":\"a\\u0000b\"}";
        byte[] body = System.Text.Encoding.UTF8.GetBytes(
            "{\"events\":[" +
            $"{{\"event_type\":\"start_level\",\"installation_id\":\"x\\u0000y\",\"local_ts_millis\":1,\"value\":{System.Text.Json.JsonSerializer.Serialize(huge)}}}," +
            $"{{\"event_type\":\"start_level\",\"installation_id\":\"z\",\"local_ts_millis\":2,\"value\":{System.Text.Json.JsonSerializer.Serialize(nul)}}}," +
            $"{{\"event_type\":\"start_level\",\"installation_id\":\"fine\",\"local_ts_millis\":3,\"value\":{System.Text.Json.JsonSerializer.Serialize(Start(4, 30))}}}" +
            "]}");
        Assert.True(ReceivedEvent.TryParseBatch(body, out List<ReceivedEvent> events));
        // The parser gives no half surrogate pair; another caller of the store may.
        events[1] = events[1] with { InstallationId = "\ud800z" };
        Assert.Equal(3, store.Store([(events, BatchOrigin.Unknown)])[0].Stored);
        Assert.Equal("x\uFFFDy,\uFFFDz,fine", Scalar(db, "SELECT string_agg(installation_id, ',' ORDER BY local_ts_millis) FROM events"));
        Assert.Equal("4", Scalar(db, "SELECT string_agg(coalesce(document ->> 'levelId', 'none'), ',' ORDER BY local_ts_millis) FROM events WHERE document IS NOT NULL"));
        // The same hostile events again are repeats, not new rows.
        Assert.Equal(3, store.Store([(events, BatchOrigin.Unknown)])[0].Repeats);
    }

    /// <summary>
    /// As in the SQLite file: two events made in one millisecond differ by id and are both kept, a
    /// resent one is known by its id alone at any collector, an event without an id keeps the
    /// content rule; each batch keeps its send time and clock skew; a deletion takes one
    /// installation's events and no other's and is recorded by the id's digest.
    /// </summary>
    [Fact]
    public void Events_are_known_by_their_id_batches_keep_their_clock_skew_and_an_installation_is_deleted_whole()
    {
        string db = server.NewDatabase();
        long ts = Millis(Day1);
        using var first = new PostgresEventStore(db, () => Received);
        using var second = new PostgresEventStore(db, () => Received);
        var sent = BatchOrigin.Unknown with { SentTsMillis = Millis(Received) - 1250 };
        Assert.Equal(new StoredBatch(1, 4, 0), first.Store([(Parse(WithId("inst-1", ts, IdA), WithId("inst-1", ts, IdB), WithId("inst-1", ts, null), WithId("inst-2", ts, null)), sent)])[0]);
        Assert.Equal(new StoredBatch(2, 0, 3), second.Store([(Parse(WithId("inst-1", ts, IdA), WithId("inst-1", ts, null), WithId("inst-1", ts + 1, IdB.ToUpperInvariant())), BatchOrigin.Unknown)])[0]);
        Assert.Equal("1|1798104599000|1250;2||", Scalar(db, "SELECT string_agg(concat_ws('|', batch_id, coalesce(sent_ts_millis::text, ''), coalesce(clock_skew_millis::text, '')), ';' ORDER BY batch_id) FROM batches"));
        Assert.Equal(new DeletedRows(3, 1), second.DeleteInstallation("inst-1"));
        Assert.Equal("inst-2", Scalar(db, "SELECT string_agg(installation_id, ',') FROM events"));
        // The deletion is kept by the id's digest alone, once however often it is asked, and a group that did not know of it is refused before it writes.
        Assert.Equal(new DeletedRows(0, 1), first.DeleteInstallation("inst-1"));
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData("inst-1"u8)), Scalar(db, "SELECT string_agg(encode(installation_digest, 'hex'), ',') FROM deletions"));
        Assert.Throws<DeletionsAheadException>(() => first.Store([(Parse(WithId("inst-1", ts + 2, null)), BatchOrigin.Unknown)], seenDeletion: 0));
        Assert.Equal(1, first.Store([(Parse(WithId("inst-3", ts + 2, null)), BatchOrigin.Unknown)], seenDeletion: 1)[0].Stored);
    }

    /// <summary>A database the collector before ids made is brought up to the current schema on opening, its events keep the content rule, and a deletion is recorded.</summary>
    [Fact]
    public void A_database_of_the_schema_before_ids_is_brought_up_to_date_and_keeps_its_repeats_once()
    {
        string db = server.NewDatabase();
        using (var connection = new NpgsqlConnection(db))
        {
            connection.Open();
            using var before = new NpgsqlCommand("""
                CREATE FUNCTION json_object_or_null(t text) RETURNS jsonb LANGUAGE plpgsql IMMUTABLE AS $$
                BEGIN
                    IF t IS NULL OR left(ltrim(t), 1) <> '{' THEN RETURN NULL; END IF;
                    RETURN t::jsonb;
                EXCEPTION WHEN others THEN RETURN NULL;
                END $$;
                CREATE TABLE store_schema (version integer NOT NULL);
                INSERT INTO store_schema VALUES (1);
                CREATE TABLE batches (batch_id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received_at text NOT NULL, device_type text, app_version text,
                    user_agent text, event_count integer NOT NULL, repeats integer NOT NULL);
                CREATE TABLE events (event_id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, batch_id bigint NOT NULL REFERENCES batches (batch_id),
                    installation_id text NOT NULL, event_type text NOT NULL, event_time text NOT NULL, local_ts_millis bigint NOT NULL, received_at text NOT NULL,
                    online integer, vendor_id text, apps_flyer_id text, value text NOT NULL, extra_fields text,
                    document jsonb GENERATED ALWAYS AS (json_object_or_null(value)) STORED, extra_document jsonb GENERATED ALWAYS AS (json_object_or_null(extra_fields)) STORED);
                CREATE UNIQUE INDEX events_identity ON events (installation_id, event_type, local_ts_millis, (decode(md5(value), 'hex')));
                CREATE INDEX events_by_type_time ON events (event_type, local_ts_millis);
                INSERT INTO batches (received_at, event_count, repeats) VALUES ('2026-12-01T10:00:00.000Z', 1, 0);
                INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value)
                VALUES (1, 'old', 'start_level', '2026-12-01T10:00:00.000Z', 1796119200000, '2026-12-01T10:00:00.000Z', '{"levelId":1}');
                """, connection);
            before.ExecuteNonQuery();
        }
        using var store = new PostgresEventStore(db);
        Assert.Equal(EventDatabase.SchemaVersion, Convert.ToInt32(Scalar(db, "SELECT version FROM store_schema")));
        Assert.Equal(1, store.Store([(Parse(Make("old", "start_level", 1796119200000, "{\"levelId\":1}"), WithId("old", 1796119200000, IdA)), BatchOrigin.Unknown)])[0].Repeats);
        Assert.Equal(2L, Scalar(db, "SELECT count(*) FROM events"));
        Assert.Equal(new DeletedRows(2, 1), store.DeleteInstallation("old"));
    }

    /// <summary>A database of the schema before deletions were recorded is brought up to date on opening, its events kept, and records the next deletion.</summary>
    [Fact]
    public void A_database_from_before_deletions_were_recorded_is_brought_up_to_date_and_records_the_next_one()
    {
        string db = server.NewDatabase();
        using (var first = new PostgresEventStore(db))
            first.Store([(Parse(Make("inst-1", "start_level", 1, Start(1, 30)), Make("inst-2", "start_level", 1, Start(1, 30))), BatchOrigin.Unknown)]);
        Scalar(db, "DROP TABLE deletions; UPDATE store_schema SET version = 2");

        using var store = new PostgresEventStore(db);
        Assert.Equal(EventDatabase.SchemaVersion, Convert.ToInt32(Scalar(db, "SELECT version FROM store_schema")));
        Assert.Equal(new DeletedRows(1, 1), store.DeleteInstallation("inst-1"));
        Assert.Equal([new RecordedDeletion(1, InstallationDigest.Of("inst-1"))], store.DeletionsAfter(0));
        Assert.Equal(1L, Scalar(db, "SELECT count(*) FROM events"));
    }

    [Theory]
    [InlineData("CREATE TABLE players (id integer)", "holds tables of something else")]
    [InlineData("CREATE TABLE store_schema (version integer); INSERT INTO store_schema VALUES (99)", "holds events in schema 99")]
    public void A_database_of_something_else_or_of_a_newer_schema_is_refused_in_one_line(string before, string said)
    {
        string db = server.NewDatabase();
        using (var connection = new NpgsqlConnection(db))
        {
            connection.Open();
            using var command = new NpgsqlCommand(before, connection);
            command.ExecuteNonQuery();
        }
        CollectorRefusal refused = Assert.Throws<CollectorRefusal>(() => new PostgresEventStore(db).Dispose());
        Assert.Contains(said, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void A_database_that_cannot_be_reached_is_refused_at_start_and_answers_503_once_gone()
    {
        Assert.Contains("Cannot keep events in the PostgreSQL database 'nowhere'",
            Assert.Throws<CollectorRefusal>(() => new PostgresEventStore($"Host=127.0.0.1;Port={LoopbackPort.Free()};Username=postgres;Database=nowhere;Timeout=2")).Message);

        string db = server.NewDatabase();
        using var store = new PostgresEventStore(db);
        string name = new NpgsqlConnectionStringBuilder(db).Database!;
        // The database is dropped under the collector, as a lost server would be.
        server.Psql("postgres", $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");
        server.Psql("postgres", $"DROP DATABASE {name} WITH (FORCE)");
        Assert.Throws<StoreUnavailableException>(() => store.Store([(Parse(Make("a", "start_level", 1, Start(1, 30))), BatchOrigin.Unknown)]));
    }
}
