using System.Text;
using Npgsql;
using NpgsqlTypes;

namespace SnakeRunner.Collect;

/// <summary>
/// Keeps accepted batches in a PostgreSQL database that several collectors may share: one row per
/// event, the batches that arrive together in one transaction, an exact repeat of a kept event
/// skipped by the unique key (ON CONFLICT DO NOTHING) and counted in its batch's row, whichever
/// collector kept it first. A database that cannot be reached answers the batch 503, so it is sent again.
/// </summary>
public sealed class PostgresEventStore : IEventStore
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

    public IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            bool committing = false;
            try
            {
                return StoreOnce(batches, () =>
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
                throw new StoreUnavailableException($"the {Description} cannot be reached ({e.Message.TrimEnd('.')})");
            }
            catch (TimeoutException e)
            {
                throw new StoreUnavailableException($"the {Description} did not answer in time ({e.Message.TrimEnd('.')})");
            }
        }
    }

    private List<StoredBatch> StoreOnce(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action beforeCommit)
    {
        string receivedAt = SqliteEventStore.FormatTime(_utcNow());
        using NpgsqlConnection connection = _source.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        using var batch = new NpgsqlCommand("""
            INSERT INTO batches (received_at, device_type, app_version, user_agent, event_count, repeats)
            VALUES ($1, $2, $3, $4, $5, 0) RETURNING batch_id
            """, connection, transaction);
        batch.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = receivedAt });
        for (int i = 0; i < 3; i++)
            batch.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text });
        batch.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer });

        // All events of a batch go in one statement, as columns of arrays.
        using var insert = new NpgsqlCommand("""
            INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, online, vendor_id, apps_flyer_id, value, extra_fields)
            SELECT $1, i, t, tm, ts, $2, o, v, f, val, x
            FROM unnest($3::text[], $4::text[], $5::text[], $6::bigint[], $7::integer[], $8::text[], $9::text[], $10::text[], $11::text[]) AS u (i, t, tm, ts, o, v, f, val, x)
            ON CONFLICT DO NOTHING
            """, connection, transaction);
        insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint });
        insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = receivedAt });

        using var repeats = new NpgsqlCommand("UPDATE batches SET repeats = $1 WHERE batch_id = $2", connection, transaction);
        repeats.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer });
        repeats.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint });

        var result = new List<StoredBatch>(batches.Count);
        foreach ((IReadOnlyList<ReceivedEvent> events, BatchOrigin origin) in batches)
        {
            batch.Parameters[1].Value = Header(origin.DeviceType);
            batch.Parameters[2].Value = Header(origin.AppVersion);
            batch.Parameters[3].Value = Header(origin.UserAgent);
            batch.Parameters[4].Value = events.Count;
            long id = Convert.ToInt64(batch.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            insert.Parameters[0].Value = id;
            while (insert.Parameters.Count > 2)
                insert.Parameters.RemoveAt(2);
            insert.Parameters.Add(Texts(events, e => e.InstallationId));
            insert.Parameters.Add(Texts(events, e => e.EventType));
            insert.Parameters.Add(Texts(events, e => SqliteEventStore.FormatTime(e.Time)));
            insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = events.Select(e => e.LocalTsMillis).ToArray() });
            insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = events.Select(e => e.Online is { } on ? (int?)(on ? 1 : 0) : null).ToArray() });
            insert.Parameters.Add(Texts(events, e => e.VendorId));
            insert.Parameters.Add(Texts(events, e => e.AppsFlyerId));
            insert.Parameters.Add(Texts(events, e => e.Value));
            insert.Parameters.Add(Texts(events, e => e.ExtraFields));
            int stored = events.Count == 0 ? 0 : insert.ExecuteNonQuery();
            int repeated = events.Count - stored;
            if (repeated > 0)
            {
                repeats.Parameters[0].Value = repeated;
                repeats.Parameters[1].Value = id;
                repeats.ExecuteNonQuery();
            }
            result.Add(new StoredBatch(id, stored, repeated));
        }
        beforeCommit();
        transaction.Commit();
        return result;
    }

    private static NpgsqlParameter Texts(IReadOnlyList<ReceivedEvent> events, Func<ReceivedEvent, string?> field) =>
        new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = events.Select(e => Clean(field(e))).ToArray() };

    private static object Header(string? value) => value is null ? DBNull.Value : Clean(value.Length > SqliteEventStore.MaxHeaderLength ? value[..SqliteEventStore.MaxHeaderLength] : value)!;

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
