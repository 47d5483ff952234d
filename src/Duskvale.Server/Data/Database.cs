using System.Data.Common;
using Duskvale.Server.Logging;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Duskvale.Server.Data;

/// <summary>
/// The server's store, used by the game loop only: a SQLite file, or a PostgreSQL database that runs the same
/// statements through <see cref="PostgresSql"/>. A transaction begins with the first command
/// of a unit of work and is committed or rolled back by the loop when the unit ends, so each request's
/// changes land together or not at all.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly DbConnection _connection;
    private DbTransaction? _transaction;

    private Database(DbConnection connection, string path)
    {
        _connection = connection;
        Path = path;
        IsPostgres = connection is NpgsqlConnection;
    }

    /// <summary>The SQLite file, or the PostgreSQL host and database.</summary>
    public string Path { get; }

    public bool IsPostgres { get; }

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

    /// <summary>
    /// Opens the PostgreSQL database named by <paramref name="connectionString"/> and applies the migrations. With
    /// <paramref name="claim"/> it holds an advisory lock while open, so a second server (on any machine) is refused
    /// as with a file; the operator's commands beside a running server take none. Null
    /// <paramref name="migrations"/> takes the schema as it stands.
    /// </summary>
    public static Database OpenPostgres(string connectionString, IReadOnlyList<Migration>? migrations, IServerLog log, bool claim = false)
    {
        // One connection for the loop's life; the pool would keep the lock past Dispose.
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false, Enlist = false };
        var name = $"PostgreSQL {builder.Host}/{builder.Database}" + (builder.SearchPath is { Length: > 0 } schema ? $" ({schema})" : string.Empty);
        var connection = new NpgsqlConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            using (var lockCommand = connection.CreateCommand())
            {
                lockCommand.CommandText = "SELECT pg_try_advisory_lock(hashtext('duskvale ' || current_schema()))";
                if (claim && lockCommand.ExecuteScalar() is not true)
                {
                    throw new DatabaseInUseException(name);
                }
            }

            if (migrations is not null)
            {
                Migrations.Apply(connection, migrations, log);
            }

            return new Database(connection, name);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>PostgreSQL when <paramref name="postgres"/> names one, else the SQLite file at <paramref name="path"/>.</summary>
    public static Database Open(string path, string? postgres, IReadOnlyList<Migration> migrations, IServerLog log, bool claim = false) =>
        string.IsNullOrWhiteSpace(postgres) ? Open(path, migrations, log) : OpenPostgres(postgres, migrations, log, claim);

    /// <summary>A command inside the current unit's transaction (started if needed).</summary>
    public DatabaseCommand Command(string sql)
    {
        _transaction ??= _connection.BeginTransaction();
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = IsPostgres ? PostgresSql.Rewrite(sql) : sql;
        return new DatabaseCommand(command, IsPostgres);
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
        return value is DBNull ? null : IsPostgres ? PostgresSql.Scalar(value) : value;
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
        if (IsPostgres)
        {
            _connection.Dispose();
            return;
        }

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

    private static void Bind(DatabaseCommand command, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
    }

    private static string? Pragma(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
