using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Data;

/// <summary>
/// One numbered schema step. Add a sealed subclass with a parameterless constructor and the next free
/// version; it is found and applied at start, once per database, inside its own transaction.
/// The version and name of a shipped step never change.
/// </summary>
public abstract class Migration
{
    public abstract int Version { get; }

    public abstract string Name { get; }

    public abstract void Apply(SqliteConnection connection, SqliteTransaction transaction);

    /// <summary>Runs one or more statements.</summary>
    protected static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
