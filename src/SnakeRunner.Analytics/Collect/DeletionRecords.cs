using System.Data.Common;
using System.Globalization;

namespace SnakeRunner.Collect;

/// <summary>
/// A player's deletion and the deletions table as both stores carry them out, in SQL that SQLite
/// and PostgreSQL take alike; each store keeps its own lock around them and its own word for a
/// store that cannot be reached.
/// </summary>
internal static class DeletionRecords
{
    /// <summary>The number of the last deletion recorded, 0 before the first.</summary>
    public const string Latest = "SELECT coalesce(max(deletion_id), 0) FROM deletions";

    /// <summary>
    /// Deletes the events kept under <paramref name="storedId"/> (the id as the store holds it) and
    /// records the deletion by <paramref name="digest"/>, inside <paramref name="transaction"/>;
    /// an installation deleted before keeps its first number.
    /// </summary>
    public static DeletedRows Delete(DbTransaction transaction, string storedId, InstallationDigest digest, string deletedAt)
    {
        using DbCommand delete = Command(transaction.Connection!, "DELETE FROM events WHERE installation_id = @id", transaction);
        Add(delete, "@id", storedId);
        int deleted = delete.ExecuteNonQuery();
        using DbCommand record = Command(transaction.Connection!, """
            INSERT INTO deletions (installation_digest, deleted_at) VALUES (@digest, @at) ON CONFLICT (installation_digest) DO NOTHING;
            SELECT deletion_id FROM deletions WHERE installation_digest = @digest;
            """, transaction);
        Add(record, "@digest", digest.ToArray());
        Add(record, "@at", deletedAt);
        return new DeletedRows(deleted, Convert.ToInt64(record.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    /// <summary>The deletions recorded after number <paramref name="after"/>, in the order of their numbers.</summary>
    public static List<RecordedDeletion> After(DbConnection connection, long after)
    {
        using DbCommand read = Command(connection, "SELECT deletion_id, installation_digest FROM deletions WHERE deletion_id > @after ORDER BY deletion_id");
        Add(read, "@after", after);
        using DbDataReader r = read.ExecuteReader();
        var deletions = new List<RecordedDeletion>();
        while (r.Read())
            deletions.Add(new RecordedDeletion(r.GetInt64(0), InstallationDigest.FromBytes((byte[])r.GetValue(1))));
        return deletions;
    }

    private static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
