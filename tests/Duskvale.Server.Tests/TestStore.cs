using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Duskvale.Server.Data;
using Duskvale.Server.Logging;
using Npgsql;

namespace Duskvale.Server.Tests;

/// <summary>
/// The store the tests run on: SQLite files, or PostgreSQL when DUSKVALE_TEST_POSTGRES holds a connection string
/// (CI's second pass). There each database file stands for a schema of its own, so a test that reopens its file
/// finds its data again and tests running at once never meet.
/// </summary>
public static class TestStore
{
    public const string Variable = "DUSKVALE_TEST_POSTGRES";

    private static readonly ConcurrentDictionary<string, string> Schemas = new(StringComparer.Ordinal);

    public static string? Postgres { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool IsPostgres => Postgres is not null;

    /// <summary>The PostgreSQL connection string standing for <paramref name="databasePath"/>, or null on SQLite.</summary>
    public static string? For(string databasePath)
    {
        if (Postgres is null)
        {
            return null;
        }

        var full = Path.GetFullPath(databasePath);
        return Schemas.GetOrAdd(full, static path =>
        {
            var schema = "t_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24];
            using (var connection = new NpgsqlConnection(Postgres))
            {
                connection.Open();
                using var create = connection.CreateCommand();
                create.CommandText = $"CREATE SCHEMA IF NOT EXISTS {schema}";
                create.ExecuteNonQuery();
            }

            return new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema }.ConnectionString;
        });
    }

    /// <summary>The options on the test store: PostgreSQL for the options' database file when that pass runs.</summary>
    public static GameServerOptions Apply(GameServerOptions options) =>
        options.Postgres is null && For(options.DatabasePath) is { } postgres ? options with { Postgres = postgres } : options;

    /// <summary>A server program started by a test runs on the same store, through its DUSKVALE_POSTGRES setting.</summary>
    public static void PassTo(System.Diagnostics.ProcessStartInfo start, string databasePath)
    {
        if (For(databasePath) is { } postgres)
        {
            start.Environment["DUSKVALE_POSTGRES"] = postgres;
        }
    }

    /// <summary>Opens the store of <paramref name="databasePath"/> as it stands, for a test's own SQL beside its server.</summary>
    public static Database OpenAsItIs(string databasePath) =>
        For(databasePath) is { } postgres
            ? Database.OpenPostgres(postgres, null, new MemoryServerLog())
            : throw new InvalidOperationException("Only the PostgreSQL pass opens a store as it stands; SQLite tests use the file.");

    /// <summary>Opens the test store of <paramref name="databasePath"/>.</summary>
    public static Database Open(string databasePath, IReadOnlyList<Migration> migrations, IServerLog log) =>
        Database.Open(databasePath, For(databasePath), migrations, log);
}
