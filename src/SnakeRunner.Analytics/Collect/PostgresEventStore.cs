using System.Text;
using Npgsql;
using NpgsqlTypes;

namespace SnakeRunner.Collect;

/// <summary>
/// Keeps accepted batches in a PostgreSQL database that several collectors may share: one row per
/// event, the batches that arrive together in one transaction, an exact repeat of a kept event
/// skipped by the unique key (ON CONFLICT DO NOTHING) and counted in its batch's row, whichever
/// collector kept it first; an event is known by its id, or by its content when it has none. Each
/// batch keeps when the device says it sent it and the clock skew. A player's installation is
/// deleted and its deletion recorded by digest in one transaction, under a lock that keeps it apart
/// from every collector's groups. A database that cannot be reached answers 503, so the batch is sent again.
/// </summary>
public sealed class PostgresEventStore : IEventStore, IInstallationEraser
{
    /// <summary>Tries of one transaction that PostgreSQL ended for a deadlock with another collector's.</summary>
    private const int DeadlockTries = 4;

    private const string DeadlockDetected = "40P01";
    private const string SerializationFailure = "40001";

    private readonly NpgsqlDataSource _source;
    private readonly Func<DateTime> _utcNow;

    /// <summary>Opens the store; a database that cannot be reached, is of something else or of a newer schema is refused in one line.</summary>
    public PostgresEventStore(string connectionString, Func<DateTime>? utcNow = null)
    {
        Description = PostgresDatabase.Describe(connectionString);
        try
        {
            _source = PostgresDatabase.Open(connectionString);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidDataException or TimeoutException)
        {
            throw new CollectorRefusal($"Cannot keep events in the {Description}: {e.Message.TrimEnd('.')}. Name a database this user may write with --db.");
        }
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Description { get; }

    public IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null, long? seenDeletion = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            bool committing = false;
            try
            {
                return StoreOnce(batches, seenDeletion, () =>
                {
                    committing = true;
                    beforeCommit?.Invoke();
                });
            }
            catch (PostgresException e) when (e.SqlState is DeadlockDetected or SerializationFailure && !committing && attempt < DeadlockTries)
            {
                // Two collectors took the same repeats in opposite order; the one PostgreSQL stopped goes again.
            }
            catch (NpgsqlException e)
            {
                throw new StoreUnavailableException($"the {Description} did not keep the batches ({e.Message.TrimEnd('.')})");
            }
            catch (TimeoutException e)
            {
                throw new StoreUnavailableException($"the {Description} did not answer in time ({e.Message.TrimEnd('.')})");
            }
        }
    }

    /// <summary>
    /// The whole group in six statements, whatever its size: the deletion lock shared, the last
    /// deletion's number and its batch numbers in one round trip, its batch rows and all its events
    /// (those kept named back by batch) in another, and the repeat counts.
    /// </summary>
    private List<StoredBatch> StoreOnce(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, long? seenDeletion, Action beforeCommit)
    {
        DateTime now = _utcNow();
        string receivedAt = SqliteEventStore.FormatTime(now);
        long receivedMillis = new DateTimeOffset(now).ToUnixTimeMilliseconds();
        using NpgsqlConnection connection = _source.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction();

        var ids = new long[batches.Count];
        using (var first = new NpgsqlBatch(connection, transaction))
        {
            // Each statement reads after the one before it, so the last deletion is read once the lock is held.
            first.BatchCommands.Add(new NpgsqlBatchCommand($"SELECT pg_advisory_xact_lock_shared({PostgresDatabase.DeletionLock})"));
            first.BatchCommands.Add(new NpgsqlBatchCommand(DeletionRecords.Latest));
            var numbers = new NpgsqlBatchCommand("SELECT nextval(pg_get_serial_sequence('batches', 'batch_id')) FROM generate_series(1, $1)");
            numbers.Parameters.Add(new NpgsqlParameter<int> { TypedValue = batches.Count });
            first.BatchCommands.Add(numbers);
            using NpgsqlDataReader r = first.ExecuteReader();
            r.NextResult();
            r.Read();
            if (r.GetInt64(0) > seenDeletion)
                throw new DeletionsAheadException();
            r.NextResult();
            for (int i = 0; r.Read(); i++)
                ids[i] = r.GetInt64(0);
        }

        var events = batches.SelectMany((b, i) => b.Events.Select(e => (Batch: ids[i], Event: e))).ToList();
        using var write = new NpgsqlBatch(connection, transaction);
        var batchRows = new NpgsqlBatchCommand("""
            INSERT INTO batches (batch_id, received_at, device_type, app_version, user_agent, event_count, repeats, sent_ts_millis, clock_skew_millis) OVERRIDING SYSTEM VALUE
            SELECT id, $2, d, v, a, n, 0, s, $8 - s FROM unnest($1::bigint[], $3::text[], $4::text[], $5::text[], $6::integer[], $7::bigint[]) AS u (id, d, v, a, n, s)
            """);
        batchRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = ids });
        batchRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = receivedAt });
        batchRows.Parameters.Add(Texts(batches.Select(b => BatchOrigin.Kept(b.Origin.DeviceType))));
        batchRows.Parameters.Add(Texts(batches.Select(b => BatchOrigin.Kept(b.Origin.AppVersion))));
        batchRows.Parameters.Add(Texts(batches.Select(b => BatchOrigin.Kept(b.Origin.UserAgent))));
        batchRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = batches.Select(b => b.Events.Count).ToArray() });
        batchRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = batches.Select(b => b.Origin.SentTsMillis).ToArray() });
        batchRows.Parameters.Add(new NpgsqlParameter<long> { TypedValue = receivedMillis });
        write.BatchCommands.Add(batchRows);

        var eventRows = new NpgsqlBatchCommand("""
            INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, online, vendor_id, apps_flyer_id, value, extra_fields, event_uuid)
            SELECT b, i, t, tm, ts, $2, o, v, f, val, x, id
            FROM unnest($1::bigint[], $3::text[], $4::text[], $5::text[], $6::bigint[], $7::integer[], $8::text[], $9::text[], $10::text[], $11::text[], $12::uuid[]) AS u (b, i, t, tm, ts, o, v, f, val, x, id)
            ON CONFLICT DO NOTHING
            RETURNING batch_id
            """);
        eventRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = events.Select(e => e.Batch).ToArray() });
        eventRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = receivedAt });
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.InstallationId)));
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.EventType)));
        eventRows.Parameters.Add(Texts(events.Select(e => SqliteEventStore.FormatTime(e.Event.Time))));
        eventRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = events.Select(e => e.Event.LocalTsMillis).ToArray() });
        eventRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = events.Select(e => e.Event.Online is { } on ? (int?)(on ? 1 : 0) : null).ToArray() });
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.VendorId)));
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.AppsFlyerId)));
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.Value)));
        eventRows.Parameters.Add(Texts(events.Select(e => e.Event.ExtraFields)));
        eventRows.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Uuid, Value = events.Select(e => e.Event.EventUuid is { } id ? Guid.Parse(id) : (Guid?)null).ToArray() });
        write.BatchCommands.Add(eventRows);

        var stored = new Dictionary<long, int>();
        using (NpgsqlDataReader r = write.ExecuteReader())
        {
            // The batch rows return nothing, so the reader starts at the kept events' batch numbers.
            while (r.Read())
                stored[r.GetInt64(0)] = stored.GetValueOrDefault(r.GetInt64(0)) + 1;
        }

        var result = batches.Select((b, i) => new StoredBatch(ids[i], stored.GetValueOrDefault(ids[i]), b.Events.Count - stored.GetValueOrDefault(ids[i]))).ToList();
        StoredBatch[] repeated = [.. result.Where(b => b.Repeats > 0)];
        if (repeated.Length > 0)
        {
            using var repeats = new NpgsqlCommand("UPDATE batches SET repeats = u.r FROM unnest($1::bigint[], $2::integer[]) AS u (id, r) WHERE batch_id = u.id", connection, transaction);
            repeats.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = repeated.Select(b => b.BatchId).ToArray() });
            repeats.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = repeated.Select(b => b.Repeats).ToArray() });
            repeats.ExecuteNonQuery();
        }
        beforeCommit();
        transaction.Commit();
        return result;
    }

    public DeletedRows DeleteInstallation(string installationId)
    {
        try
        {
            using NpgsqlConnection connection = _source.OpenConnection();
            using NpgsqlTransaction transaction = connection.BeginTransaction();
            using (var exclusive = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({PostgresDatabase.DeletionLock})", connection, transaction))
                exclusive.ExecuteNonQuery();
            DeletedRows rows = DeletionRecords.Delete(transaction, Clean(installationId)!, InstallationDigest.Of(installationId), SqliteEventStore.FormatTime(_utcNow()));
            transaction.Commit();
            return rows;
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnavailableException($"the {Description} cannot be reached ({e.Message.TrimEnd('.')})");
        }
    }

    public IReadOnlyList<RecordedDeletion> DeletionsAfter(long after)
    {
        try
        {
            using NpgsqlConnection connection = _source.OpenConnection();
            return DeletionRecords.After(connection, after);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidDataException)
        {
            throw new StoreUnavailableException($"the deletions in the {Description} cannot be read ({e.Message.TrimEnd('.')})");
        }
    }

    private static NpgsqlParameter Texts(IEnumerable<string?> texts) =>
        new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = texts.Select(Clean).ToArray() };

    /// <summary>
    /// The text as PostgreSQL can hold it: its text has no NUL character and no half of a surrogate
    /// pair, so each becomes U+FFFD here rather than failing every batch of its group.
    /// </summary>
    public static string? Clean(string? text)
    {
        if (text is null || !NeedsCleaning(text))
            return text;
        var clean = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean.Append(c).Append(text[++i]);
                continue;
            }
            clean.Append(c == '\0' || char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return clean.ToString();
    }

    private static bool NeedsCleaning(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\0')
                return true;
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return true;
                i++;
            }
        }
        return false;
    }

    public void Dispose() => _source.Dispose();
}
