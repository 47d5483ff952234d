/*
 * Runs a game server on a directory of its own, so account tests can register, log in, restart and
 * inspect the database. Start builds the options and launches the server; ConnectAsync gives a
 * client, and the request helpers send one message and return the next text received. Sql and
 * SqlScalar reach the database past the server, through the test store when Postgres is configured
 * and through SQLite otherwise. DisposeAsync stops the server before it removes the directory.
 */
using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests.Accounts;

/// <summary>A real server with the accounts table, cheap hashing, and helpers that speak the login requests.</summary>
public sealed class AccountServer : IAsyncDisposable
{
    /// <summary>
    /// Kept low so that tests which hash many passwords stay quick.
    /// </summary>
    public const int FastIterations = 1_000;

    private readonly Func<GameServerOptions, GameServerOptions>? _configure;
    private readonly IServerModule[] _extra;

    /// <summary>
    /// The fields are assigned before the server starts because MakeOptions reads them.
    /// </summary>
    private AccountServer(string directory, Func<GameServerOptions, GameServerOptions>? configure, IServerModule[] extra)
    {
        Directory = directory;
        _configure = configure;
        _extra = extra;
        Server = GameServer.Start(TestStore.Apply(MakeOptions()));
    }

    /// <summary>
    /// Replaced by RestartAsync, so read it afresh after a restart; a reference kept from before
    /// points to the stopped server.
    /// </summary>
    public GameServer Server { get; private set; }

    public string Directory { get; }

    public MemoryServerLog Log { get; } = new();

    public string DatabasePath => Server.Options.DatabasePath;

    /// <summary>
    /// The first accepted version, so at least one must be configured.
    /// </summary>
    public string Version => Server.Options.Accounts.AcceptedClientVersions[0];

    public static AccountServer Start(Func<GameServerOptions, GameServerOptions>? configure = null, params IServerModule[] extra) =>
        new(TestServer.NewDirectory(), configure, extra);

    /// <summary>
    /// Changes the iteration count alone and keeps the other options. A configure callback that
    /// replaces Accounts should pass its value through here, because it runs after the fast default
    /// is set.
    /// </summary>
    public static AccountOptions Fast(AccountOptions? options = null) =>
        (options ?? new AccountOptions()) with { PasswordIterations = FastIterations };

    public Task<TestClient> ConnectAsync(System.Net.IPAddress? from = null) => TestClient.ConnectGreetedAsync(Server.LocalEndPoint!, from);

    /// <summary>Stops and starts again on the same database, optionally with other settings.</summary>
    public async Task RestartAsync(Func<GameServerOptions, GameServerOptions>? change = null)
    {
        // The old server must be down before a new one opens the same database.
        await Server.StopAsync();
        var options = MakeOptions();
        // The change is laid over freshly built options and not remembered: a later restart
        // without it returns to those given at the start.
        Server = GameServer.Start(TestStore.Apply(change is null ? options : change(options)));
    }

    public static async Task<string> RegisterAsync(TestClient client, string login, string password)
    {
        // A backtick parts login from password, so neither may contain one if the fields are to
        // arrive as given.
        await client.SendAsync($"CreateAccount|{login}`{password}");
        return await client.ReadTextAsync();
    }

    public async Task<string> LogInAsync(TestClient client, string login, string password, string? version = null)
    {
        // Passing a version lets a test pose as another client; null means the one the server
        // accepts.
        await client.SendAsync($"Auntefications|{version ?? Version}`{login}`{password}");
        return await client.ReadTextAsync();
    }

    /// <summary>Runs SQL on the file beside the server, as an operator would.</summary>
    public void Sql(string sql, params (string Name, object Value)[] parameters)
    {
        if (!string.IsNullOrEmpty(Server.Options.Postgres))
        {
            using var store = TestStore.OpenAsItIs(DatabasePath);
            store.Execute(sql, [.. parameters.Select(p => (p.Name, (object?)p.Value))]);
            store.Commit();
            return;
        }

        // Without pooling the file is released on dispose, so it does not hinder the later removal
        // of the directory.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The running server may hold the write lock; the timeout waits up to 5 seconds for it
        // before giving up.
        command.CommandText = "PRAGMA busy_timeout=5000; " + sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }

    public object? SqlScalar(string sql, params (string Name, object Value)[] parameters)
    {
        if (!string.IsNullOrEmpty(Server.Options.Postgres))
        {
            using var store = TestStore.OpenAsItIs(DatabasePath);
            return store.Scalar(sql, [.. parameters.Select(p => (p.Name, (object?)p.Value))]);
        }

        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        // Gives the first column of the first row, or null when the query returns no row.
        return command.ExecuteScalar();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        try
        {
            // Written in full because the Directory property hides the class of that name. A
            // folder still in use raises IOException, which is ignored so that cleanup does not
            // fail a test.
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameServerOptions MakeOptions()
    {
        var options = TestServer.Options(Directory, Log, _extra) with
        {
            Migrations = Migrations.All,
            Accounts = Fast(),
        };
        // The caller's function comes last, so it can override any default set above.
        return _configure is null ? options : _configure(options);
    }
}
