/*
 * Runs a game server inside the test process and ties its life to one temporary folder. Start
 * builds the default options, lets the caller change them, passes them through TestStore to choose
 * the database, and starts the server; ConnectAsync then gives greeted clients. Disposal stops the
 * server before it removes the folder.
 */
using System.Net;
using Duskvale.Server.Game;

namespace Duskvale.Server.Tests;

/// <summary>A real server on a free loopback port with its own database folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(GameServer server, string directory, MemoryServerLog log)
    {
        Server = server;
        Directory = directory;
        Log = log;
    }

    public GameServer Server { get; }

    public string Directory { get; }

    public MemoryServerLog Log { get; }

    /// <summary>
    /// Options asks for port 0, so the port really in use is known only from the running server.
    /// </summary>
    public IPEndPoint EndPoint => Server.LocalEndPoint!;

    public static string NewDirectory()
    {
        // A new GUID in the path keeps tests that run at the same time out of each other's
        // databases.
        var directory = Path.Combine(Path.GetTempPath(), "duskvale-server-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>Default options on 127.0.0.1:0, plus the extra modules; <paramref name="configure"/> may change the rest.</summary>
    public static TestServer Start(Func<GameServerOptions, GameServerOptions>? configure = null, params IServerModule[] extraModules)
    {
        var directory = NewDirectory();
        var log = new MemoryServerLog();
        var options = Options(directory, log, extraModules);
        if (configure is not null)
        {
            options = configure(options);
        }

        // TestStore comes after configure because it derives the PostgreSQL schema from the final
        // database path and leaves a connection set by the caller alone.
        return new TestServer(GameServer.Start(TestStore.Apply(options)), directory, log);
    }

    public static GameServerOptions Options(string directory, MemoryServerLog log, params IServerModule[] extraModules) => new()
    {
        Listen = new IPEndPoint(IPAddress.Loopback, 0),
        DatabasePath = Path.Combine(directory, "test.db"),
        Identifier = "Test#1",
        Log = log,
        Migrations = [],
        Modules = () => [.. ServerModules.CreateAll(), .. extraModules],

        // Dry unless a test asks for rain, so an hour that passes brings only the time.
        World = new Duskvale.Server.World.WorldTimeOptions { RainChance = 0 },
    };

    public Task<TestClient> ConnectAsync(IPAddress? from = null) => TestClient.ConnectGreetedAsync(EndPoint, from);

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        try
        {
            // A file still held open can make this fail. The error is swallowed so that cleanup
            // does not fail a test, and a leftover folder cannot clash with a later one.
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
