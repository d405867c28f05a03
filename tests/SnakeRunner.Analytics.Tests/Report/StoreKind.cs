using Microsoft.Data.Sqlite;
using Npgsql;
using SnakeRunner.Collect;
using SnakeRunner.Report;

namespace SnakeRunner.Analytics.Tests.Report;

/// <summary>The two stores the report reads, made empty for a test and read back through the same queries.</summary>
public static class StoreKind
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>A new store of the kind, filled by <paramref name="fill"/>; its --db value.</summary>
    public static string Make(string kind, TempDir dir, PostgresServer server, Action<IEventStore> fill)
    {
        string db = kind == Postgres ? server.NewDatabase() : Path.Combine(dir.Path, $"events-{Guid.NewGuid():N}.db");
        using IEventStore store = kind == Postgres ? new PostgresEventStore(db) : new SqliteEventStore(db);
        fill(store);
        return db;
    }

    public static T Read<T>(string db, Func<ReportQueries, T> figure)
    {
        if (PostgresDatabase.IsConnectionString(db))
        {
            using var connection = new NpgsqlConnection(db);
            connection.Open();
            return figure(new ReportQueries(connection));
        }
        using SqliteConnection file = EventDatabase.Open(db, readOnly: true);
        return figure(new ReportQueries(file));
    }

    public static void Store(this IEventStore store, List<ReceivedEvent> events, BatchOrigin origin) => store.Store([(events, origin)]);
}
