using System.Net;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Microsoft.Data.Sqlite;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// A real game server on a loopback port over a database in its own temp folder; it can be stopped and started
/// again on the same file, and the folder goes when it is disposed.
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    private readonly Func<GameServerOptions, GameServerOptions> _adjust;
    private GameServer? _server;

    /// <summary>Starts at once; <paramref name="adjust"/> changes the options (clock, modules, log, address) first.</summary>
    public LiveServer(string name, Func<GameServerOptions, GameServerOptions>? adjust = null)
    {
        _adjust = adjust ?? (o => o);
        Directory = Path.Combine(Path.GetTempPath(), "duskvale-" + name, Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        DatabasePath = Path.Combine(Directory, "game.db");
        Start();
    }

    /// <summary>The temp folder; room for the client's settings too.</summary>
    public string Directory { get; }

    public string DatabasePath { get; }

    public GameServer Server => _server ?? throw new InvalidOperationException("the server is stopped");

    public int Port => Server.LocalEndPoint!.Port;

    public IPEndPoint EndPoint => Server.LocalEndPoint!;

    /// <summary>Starts a new run on the same database.</summary>
    public void Start()
    {
        if (_server is not null)
        {
            throw new InvalidOperationException("the server is running already");
        }

        _server = GameServer.Start(_adjust(new GameServerOptions
        {
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = DatabasePath,
            Log = QuietServerLog.Instance,
            // Fast hashing: the tests sign in often and check no password strength.
            Accounts = new AccountOptions { PasswordIterations = 1000 },

            // A player a test holds while its window plays sends nothing, and on a busy machine that wait can outlast
            // the idle and sign-in limits (PvP: the rival closed after 150 s); the server tests check those limits.
            IdleTimeout = TimeSpan.FromDays(1),
            LoginTimeout = null,

            // Midday and dry, so what a test sees does not hang on the hour it runs at; tests of night and rain say so.
            World = new Duskvale.Server.World.WorldTimeOptions { StartHour = 12, RainChance = 0 },
        }));
    }

    public async Task StopAsync()
    {
        if (_server is { } server)
        {
            _server = null;
            await server.StopAsync();
        }
    }

    /// <summary>Puts the character past the introduction, as an earlier session would have left it.</summary>
    public void MarkIntroductionSeen(string name) =>
        Assert.Equal(1, Execute("UPDATE characters SET introduction_seen = 1 WHERE name = $name", ("$name", name)));

    /// <summary>Runs a statement with named values (<c>$name</c>) and gives the rows it changed.</summary>
    public int Execute(string sql, params (string Name, object Value)[] values)
    {
        using var db = Open();
        using var command = Command(db, sql, values);
        return command.ExecuteNonQuery();
    }

    /// <summary>Every row a query with named values (<c>$name</c>) gives, each read by <paramref name="read"/>.</summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object Value)[] values)
    {
        using var db = Open();
        using var command = Command(db, sql, values);
        using var rows = command.ExecuteReader();
        var result = new List<T>();
        while (rows.Read())
        {
            result.Add(read(rows));
        }

        return result;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        finally
        {
            try
            {
                System.IO.Directory.Delete(Directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection("Data Source=" + DatabasePath);
        db.Open();
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, (string Name, object Value)[] values)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }
}
