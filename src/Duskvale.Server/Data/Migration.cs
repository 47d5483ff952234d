using System.Data.Common;
using Npgsql;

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

    public abstract void Apply(DbConnection connection, DbTransaction transaction);

    /// <summary>Whether the step runs on PostgreSQL (its statements are rewritten there; see <see cref="PostgresSql"/>).</summary>
    protected static bool IsPostgres(DbConnection connection) => connection is NpgsqlConnection;

    /// <summary>Runs one or more statements.</summary>
    protected static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = IsPostgres(connection) ? PostgresSql.Translate(sql) : sql;
        command.ExecuteNonQuery();
    }
}
