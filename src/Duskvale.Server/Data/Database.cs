using Duskvale.Server.Logging;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Data;

/// <summary>
/// The server's SQLite file, used by the game loop only. A transaction begins with the first command
/// of a unit of work and is committed or rolled back by the loop when the unit ends, so each request's
/// changes land together or not at all.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly SqliteConnection _connection;
    private SqliteTransaction? _transaction;

    private Database(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
    }

    public string Path { get; }

    /// <summary>The open transaction of the current unit, if a command has started one.</summary>
    public bool InTransaction => _transaction is not null;

    /// <summary>Opens (creating if needed) the file in WAL mode and applies the migrations.</summary>
    public static Database Open(string path, IReadOnlyList<Migration> migrations, IServerLog log)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            var mode = Pragma(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"The database \"{path}\" cannot use write-ahead logging (mode {mode}).");
            }

            Pragma(connection, "PRAGMA synchronous=NORMAL");
            Pragma(connection, "PRAGMA foreign_keys=ON");
            Pragma(connection, "PRAGMA busy_timeout=5000");
            Migrations.Apply(connection, migrations, log);
            return new Database(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A command inside the current unit's transaction (started if needed).</summary>
    public SqliteCommand Command(string sql)
    {
        _transaction ??= _connection.BeginTransaction();
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>Runs a statement with "$name" parameters; returns the rows changed.</summary>
    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(sql);
        Bind(command, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(sql);
        Bind(command, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    internal void Commit()
    {
        if (_transaction is null)
        {
            return;
        }

        var transaction = _transaction;
        _transaction = null;
        using (transaction)
        {
            transaction.Commit();
        }
    }

    internal void Rollback()
    {
        if (_transaction is null)
        {
            return;
        }

        var transaction = _transaction;
        _transaction = null;
        using (transaction)
        {
            transaction.Rollback();
        }
    }

    public void Dispose()
    {
        Rollback();
        try
        {
            // Fold the log back into the main file so a stopped server leaves one self-contained file.
            Pragma(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        finally
        {
            _connection.Dispose();
        }
    }

    private static void Bind(SqliteCommand command, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
    }

    private static string? Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
