using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests;

/// <summary>
/// A real server with every schema step over a content folder of the test's making, with accounts signed in
/// and knights played as the game does; it can be restarted on the same database.
/// </summary>
public abstract class PlayServer : IAsyncDisposable
{
    private const string Password = "test-password";

    private readonly HashSet<string> _registered = [];
    private GameServer? _server;

    protected PlayServer(string directory, string content)
    {
        Directory = directory;
        Content = content;
    }

    public string Directory { get; }

    /// <summary>The content folder the server reads.</summary>
    public string Content { get; }

    public MemoryServerLog Log { get; private set; } = new();

    private GameServer Server => _server ?? throw new InvalidOperationException("The server has not been started.");

    /// <summary>A connection logged in as <paramref name="login"/> (registered the first time).</summary>
    public async Task<TestClient> SignInAsync(string login)
    {
        var client = await TestClient.ConnectGreetedAsync(Server.LocalEndPoint!);
        if (_registered.Add(login))
        {
            await client.SendAsync($"CreateAccount|{login}`{Password}");
            Assert.Equal("CreateAccountDone|0", await client.ReadTextAsync());
        }

        await client.SendAsync($"Auntefications|{AccountOptions.OwnVersion}`{login}`{Password}");
        Assert.Equal("AunteficationsDone|0", await client.ReadTextAsync());
        return client;
    }

    /// <summary>Signs in, creates a knight the first time, and selects it; returns the connection and the character id.</summary>
    public async Task<(TestClient Client, string Id)> PlayAsync(string login, string name)
    {
        var client = await SignInAsync(login);
        var list = await CharacterListTests.ListAsync(client);
        if (list.Count == 0)
        {
            await CharacterListTests.CreateAsync(client, name + "`1");
            list = await CharacterListTests.ListAsync(client);
        }

        var id = list[0][6];
        await client.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());
        return (client, id);
    }

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Log = new MemoryServerLog();
        _server = GameServer.Start(TestStore.Apply(Options()));
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.StopAsync();
        }

        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the server; the subclass calls it once its own fields are set.</summary>
    protected void Boot() => _server = GameServer.Start(TestStore.Apply(Options()));

    /// <summary>The test's modules on top of the defaults every play server shares.</summary>
    protected GameServerOptions Options(params IServerModule[] extraModules) => TestServer.Options(Directory, Log, extraModules) with
    {
        Migrations = Migrations.All,
        ContentPath = Content,

        // Hashing at full strength would make every login here take a good part of a second.
        Accounts = new AccountOptions { PasswordIterations = 1000 },
    };

    /// <summary>The options of one start, made afresh for each so a restart gets a new log.</summary>
    protected abstract GameServerOptions Options();
}
