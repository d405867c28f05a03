using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SnakeRunner.Collect;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The floor the collector benches set a collector beside: the same rows inserted by many threads
/// into one SQLite file made as the collector makes it, a transaction per batch and an INSERT per
/// row, synced as the collector syncs, with no batch file and no HTTP.
/// </summary>
internal static class PlainSqliteInserts
{
    /// <summary>
    /// Batches committed per second by <paramref name="clients"/> threads, each inserting the rows of <paramref name="body"/>(client, n)
    /// as its nth batch for <paramref name="length"/>; <paramref name="withIds"/> keeps the events' ids too.
    /// </summary>
    public static double BatchesPerSecond(string file, int clients, TimeSpan length, Func<string, long, byte[]> body, bool withIds)
    {
        using SqliteConnection connection = EventDatabase.Open(file);
        using (SqliteCommand keys = connection.CreateCommand())
        {
            // The plain rows name no batch row, so the foreign key is off for them alone.
            keys.CommandText = "PRAGMA foreign_keys = OFF";
            keys.ExecuteNonQuery();
        }
        var gate = new object();
        int batches = 0;
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, clients).Select(c => new Thread(() =>
        {
            for (long n = 0; clock.Elapsed < length; n++)
            {
                if (!ReceivedEvent.TryParseBatch(body(c.ToString(CultureInfo.InvariantCulture), n), out List<ReceivedEvent> batch))
                    throw new InvalidOperationException("a bench batch did not parse");
                lock (gate)
                {
                    using SqliteTransaction transaction = connection.BeginTransaction();
                    using SqliteCommand insert = connection.CreateCommand();
                    insert.Transaction = transaction;
                    insert.CommandText = withIds
                        ? "INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value, event_uuid) VALUES (0, $i, $t, '', $ts, '', $v, $u)"
                        : "INSERT INTO events (batch_id, installation_id, event_type, event_time, local_ts_millis, received_at, value) VALUES (0, $i, $t, '', $ts, '', $v)";
                    SqliteParameter installation = insert.Parameters.Add("$i", SqliteType.Text);
                    SqliteParameter type = insert.Parameters.Add("$t", SqliteType.Text);
                    SqliteParameter ts = insert.Parameters.Add("$ts", SqliteType.Integer);
                    SqliteParameter value = insert.Parameters.Add("$v", SqliteType.Text);
                    SqliteParameter? id = withIds ? insert.Parameters.Add("$u", SqliteType.Text) : null;
                    foreach (ReceivedEvent e in batch)
                    {
                        (installation.Value, type.Value, ts.Value, value.Value) = (e.InstallationId, e.EventType, e.LocalTsMillis, e.Value);
                        if (id is not null)
                            id.Value = e.EventUuid;
                        insert.ExecuteNonQuery();
                    }
                    transaction.Commit();
                    batches++;
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return batches / clock.Elapsed.TotalSeconds;
    }
}
