using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SnakeRunner.Collect;

/// <summary>
/// Keeps accepted batches in an SQLite file, one row per event, each batch in one transaction.
/// An exact repeat of a kept event (same installation, type, time stamp and value) is counted in
/// its batch's row and not kept twice.
/// </summary>
public sealed class SqliteEventStore : IEventStore
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly SqliteConnection _connection;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();

    public SqliteEventStore(string path, Func<DateTime>? utcNow = null)
    {
        _connection = EventDatabase.Open(path);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public static string FormatTime(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public StoredBatch Store(IReadOnlyList<ReceivedEvent> events, BatchOrigin origin)
    {
        // Batches may arrive on several connections at once; SQLite takes one writer at a time.
        lock (_gate)
        {
            string receivedAt = FormatTime(_utcNow());
            using SqliteTransaction transaction = _connection.BeginTransaction();
            long batchId;
            using (SqliteCommand batch = Command(transaction, """
                INSERT INTO batches (received_at, device_type, app_version, user_agent, event_count, repeats)
                VALUES ($received_at, $device_type, $app_version, $user_agent, $event_count, 0) RETURNING batch_id
                """))
            {
                batch.Parameters.AddWithValue("$received_at", receivedAt);
                batch.Parameters.AddWithValue("$device_type", (object?)origin.DeviceType ?? DBNull.Value);
                batch.Parameters.AddWithValue("$app_version", (object?)origin.AppVersion ?? DBNull.Value);
                batch.Parameters.AddWithValue("$user_agent", (object?)origin.UserAgent ?? DBNull.Value);
                batch.Parameters.AddWithValue("$event_count", events.Count);
                batchId = Convert.ToInt64(batch.ExecuteScalar(), CultureInfo.InvariantCulture);
            }

            int stored = 0;
            using (SqliteCommand insert = Command(transaction, """
                INSERT OR IGNORE INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, online, vendor_id, apps_flyer_id, value, extra_fields)
                VALUES ($batch_id, $installation_id, $event_type, $event_time, $ts, $received_at, $online, $vendor_id, $apps_flyer_id, $value, $extra_fields)
                """))
            {
                SqliteParameter installation = insert.Parameters.Add("$installation_id", SqliteType.Text);
                SqliteParameter type = insert.Parameters.Add("$event_type", SqliteType.Text);
                SqliteParameter time = insert.Parameters.Add("$event_time", SqliteType.Text);
                SqliteParameter ts = insert.Parameters.Add("$ts", SqliteType.Integer);
                SqliteParameter online = insert.Parameters.Add("$online", SqliteType.Integer);
                SqliteParameter vendor = insert.Parameters.Add("$vendor_id", SqliteType.Text);
                SqliteParameter flyer = insert.Parameters.Add("$apps_flyer_id", SqliteType.Text);
                SqliteParameter value = insert.Parameters.Add("$value", SqliteType.Text);
                SqliteParameter extra = insert.Parameters.Add("$extra_fields", SqliteType.Text);
                insert.Parameters.AddWithValue("$batch_id", batchId);
                insert.Parameters.AddWithValue("$received_at", receivedAt);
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
                    stored += insert.ExecuteNonQuery();
                }
            }

            int repeats = events.Count - stored;
            if (repeats > 0)
            {
                using SqliteCommand count = Command(transaction, "UPDATE batches SET repeats = $repeats WHERE batch_id = $batch_id");
                count.Parameters.AddWithValue("$repeats", repeats);
                count.Parameters.AddWithValue("$batch_id", batchId);
                count.ExecuteNonQuery();
            }
            transaction.Commit();
            return new StoredBatch(batchId, stored, repeats);
        }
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
