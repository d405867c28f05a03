using Microsoft.Data.Sqlite;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>Counts read from a collector's SQLite file, opened read-only beside the collector that writes it.</summary>
internal static class StoreCount
{
    public static long Of(string store, string sql, string? installation = null)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        if (installation is not null)
            command.Parameters.AddWithValue("$i", installation);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    /// <summary>The events kept of one installation.</summary>
    public static long Events(string store, string installation) => Of(store, "SELECT count(*) FROM events WHERE installation_id = $i", installation);
}
