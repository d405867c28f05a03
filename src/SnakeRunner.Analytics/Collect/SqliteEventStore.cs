using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SnakeRunner.Collect;

/// <summary>
/// Keeps accepted batches in an SQLite file, one row per event, the batches that arrive together in
/// one transaction. A repeat of a kept event (the same event id, or for an event without one the
/// same installation, type, time stamp and value) is counted in its batch's row and not kept twice;
/// each batch keeps when it was received, when the device says it sent it, and the difference. A write lock held by another process is waited
/// for briefly and then reported as unavailable, and the file is checked to be the one opened before
/// every commit, so rows never go to a file that was deleted or replaced. A player's deletion is
/// recorded by digest beside the rows it deletes (<see cref="IInstallationEraser"/>).
/// </summary>
public sealed class SqliteEventStore : IEventStore, IInstallationEraser
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>Seconds a commit waits for another process's write lock before the batch is answered 503.</summary>
    public const int BusySeconds = 2;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;

    private readonly SqliteConnection _connection;
    private readonly Func<DateTime> _utcNow;
    private readonly UnixFile.Status? _opened;
    private readonly object _gate = new();

    /// <summary>Opens the store; a file that is no regular file, is no store, or is locked by a writer is refused in one line.</summary>
    public SqliteEventStore(string path, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(Path) || UnixFile.Of(Path) is { IsRegular: false })
            throw new CollectorRefusal($"Cannot keep events in '{Path}': it is not a regular file; name an SQLite file with --db.");
        try
        {
            // At start a lock held elsewhere is refused within a second instead of waited out.
            _connection = EventDatabase.Open(Path, busySeconds: 1);
            // SQLite opens a file it may not write read-only without a word, and every batch would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw new SqliteException("read-only", SqliteReadOnly);
            _connection.DefaultTimeout = BusySeconds;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            _connection?.Dispose();
            throw new CollectorRefusal($"Cannot keep events in '{Path}': another program holds its write lock; close it, or name another file with --db.");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly)
        {
            _connection?.Dispose();
            throw new CollectorRefusal($"Cannot keep events in '{Path}': it cannot be written; name a file this user may write with --db.");
        }
        catch (SqliteException e)
        {
            _connection?.Dispose();
            throw new CollectorRefusal($"Cannot keep events in '{Path}': {e.Message.TrimEnd('.')}. Name a file this user may write with --db.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new CollectorRefusal($"Cannot keep events in '{Path}': {e.Message.TrimEnd('.')}. Name another file with --db.");
        }
        _opened = UnixFile.Of(Path);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    public static string FormatTime(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public StoredBatch Store(IReadOnlyList<ReceivedEvent> events, BatchOrigin origin) => Store([(events, origin)])[0];

    public IReadOnlyList<StoredBatch> Store(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit = null, long? seenDeletion = null)
    {
        // Batches may be handed over from several threads; SQLite takes one writer at a time.
        lock (_gate)
        {
            try
            {
                return StoreLocked(batches, beforeCommit, seenDeletion);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                throw new StoreUnavailableException($"'{Path}' is locked by another program");
            }
        }
    }

    private List<StoredBatch> StoreLocked(IReadOnlyList<(IReadOnlyList<ReceivedEvent> Events, BatchOrigin Origin)> batches, Action? beforeCommit, long? seenDeletion)
    {
        EnsureSameFile();
        DateTime now = _utcNow();
        string receivedAt = FormatTime(now);
        long receivedMillis = new DateTimeOffset(now).ToUnixTimeMilliseconds();
        // Immediate: the write lock is held from here, so no deletion can be recorded between the check and the commit.
        using SqliteTransaction transaction = _connection.BeginTransaction(deferred: false);
        if (seenDeletion is { } seen)
        {
            using SqliteCommand latest = Command(transaction, DeletionRecords.Latest);
            if (Convert.ToInt64(latest.ExecuteScalar(), CultureInfo.InvariantCulture) > seen)
                throw new DeletionsAheadException();
        }
        using SqliteCommand batch = Command(transaction, """
            INSERT INTO batches (received_at, device_type, app_version, user_agent, event_count, repeats, sent_ts_millis, clock_skew_millis)
            VALUES ($received_at, $device_type, $app_version, $user_agent, $event_count, 0, $sent, $skew) RETURNING batch_id
            """);
        SqliteParameter batchReceived = batch.Parameters.Add("$received_at", SqliteType.Text);
        SqliteParameter device = batch.Parameters.Add("$device_type", SqliteType.Text);
        SqliteParameter version = batch.Parameters.Add("$app_version", SqliteType.Text);
        SqliteParameter agent = batch.Parameters.Add("$user_agent", SqliteType.Text);
        SqliteParameter count = batch.Parameters.Add("$event_count", SqliteType.Integer);
        SqliteParameter sent = batch.Parameters.Add("$sent", SqliteType.Integer);
        SqliteParameter skew = batch.Parameters.Add("$skew", SqliteType.Integer);

        using SqliteCommand insert = Command(transaction, """
            INSERT OR IGNORE INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, online, vendor_id, apps_flyer_id, value, extra_fields, event_uuid)
            VALUES ($batch_id, $installation_id, $event_type, $event_time, $ts, $received_at, $online, $vendor_id, $apps_flyer_id, $value, $extra_fields, $event_uuid)
            """);
        SqliteParameter batchId = insert.Parameters.Add("$batch_id", SqliteType.Integer);
        SqliteParameter installation = insert.Parameters.Add("$installation_id", SqliteType.Text);
        SqliteParameter type = insert.Parameters.Add("$event_type", SqliteType.Text);
        SqliteParameter time = insert.Parameters.Add("$event_time", SqliteType.Text);
        SqliteParameter ts = insert.Parameters.Add("$ts", SqliteType.Integer);
        SqliteParameter eventReceived = insert.Parameters.Add("$received_at", SqliteType.Text);
        SqliteParameter online = insert.Parameters.Add("$online", SqliteType.Integer);
        SqliteParameter vendor = insert.Parameters.Add("$vendor_id", SqliteType.Text);
        SqliteParameter flyer = insert.Parameters.Add("$apps_flyer_id", SqliteType.Text);
        SqliteParameter value = insert.Parameters.Add("$value", SqliteType.Text);
        SqliteParameter extra = insert.Parameters.Add("$extra_fields", SqliteType.Text);
        SqliteParameter uuid = insert.Parameters.Add("$event_uuid", SqliteType.Text);

        using SqliteCommand repeats = Command(transaction, "UPDATE batches SET repeats = $repeats WHERE batch_id = $batch_id");
        SqliteParameter repeatCount = repeats.Parameters.Add("$repeats", SqliteType.Integer);
        SqliteParameter repeatBatch = repeats.Parameters.Add("$batch_id", SqliteType.Integer);

        batchReceived.Value = receivedAt;
        eventReceived.Value = receivedAt;
        var result = new List<StoredBatch>(batches.Count);
        foreach ((IReadOnlyList<ReceivedEvent> events, BatchOrigin origin) in batches)
        {
            device.Value = Header(origin.DeviceType);
            version.Value = Header(origin.AppVersion);
            agent.Value = Header(origin.UserAgent);
            count.Value = events.Count;
            sent.Value = origin.SentTsMillis is { } sentAt ? sentAt : DBNull.Value;
            skew.Value = origin.SentTsMillis is { } at ? receivedMillis - at : DBNull.Value;
            long id = Convert.ToInt64(batch.ExecuteScalar(), CultureInfo.InvariantCulture);
            batchId.Value = id;
            int stored = 0;
            foreach (ReceivedEvent e in events)
            {
                installation.Value = e.InstallationId;
                type.Value = e.EventType;
                time.Value = FormatTime(e.Time);
                ts.Value = e.LocalTsMillis;
                online.Value = e.Online is { } on ? on ? 1 : 0 : DBNull.Value;
                vendor.Value = (object?)e.VendorId ?? DBNull.Value;
                flyer.Value = (object?)e.AppsFlyerId ?? DBNull.Value;
                value.Value = e.Value;
                extra.Value = (object?)e.ExtraFields ?? DBNull.Value;
                uuid.Value = (object?)e.EventUuid ?? DBNull.Value;
                stored += insert.ExecuteNonQuery();
            }
            int repeated = events.Count - stored;
            if (repeated > 0)
            {
                repeatCount.Value = repeated;
                repeatBatch.Value = id;
                repeats.ExecuteNonQuery();
            }
            result.Add(new StoredBatch(id, stored, repeated));
        }
        beforeCommit?.Invoke();
        EnsureSameFile();
        transaction.Commit();
        return result;
    }

    public DeletedRows DeleteInstallation(string installationId)
    {
        lock (_gate)
        {
            try
            {
                EnsureSameFile();
                using SqliteTransaction transaction = _connection.BeginTransaction(deferred: false);
                DeletedRows rows = DeletionRecords.Delete(transaction, installationId, InstallationDigest.Of(installationId), FormatTime(_utcNow()));
                transaction.Commit();
                return rows;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                throw new StoreUnavailableException($"'{Path}' is locked by another program");
            }
        }
    }

    public IReadOnlyList<RecordedDeletion> DeletionsAfter(long after)
    {
        lock (_gate)
        {
            try
            {
                return DeletionRecords.After(_connection, after);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                throw new StoreUnavailableException($"'{Path}' is locked by another program");
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException)
            {
                throw new StoreUnavailableException($"the deletions in '{Path}' cannot be read ({e.Message.TrimEnd('.')})");
            }
        }
    }

    private static object Header(string? value) => (object?)BatchOrigin.Kept(value) ?? DBNull.Value;

    /// <summary>Throws when the file at the path is no longer the one opened (deleted, or replaced by another).</summary>
    private void EnsureSameFile()
    {
        if (_opened is not { } opened)
            return;
        if (UnixFile.Of(Path) is not { } now || !now.IsSameFile(opened))
            throw new StoreUnavailableException($"'{Path}' was deleted or replaced while collecting", stopsCollector: true);
    }

    public void Dispose()
    {
        lock (_gate)
            _connection.Dispose();
    }

    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
