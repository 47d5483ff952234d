using System.Globalization;
using Duskvale.Server.Accounts;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;
using Duskvale.Server.Game;

namespace Duskvale.Server.Tests.Characters;

/// <summary>A real server with every schema step and a small item folder; it can be restarted on the same database.</summary>
public sealed class CharacterServer : IAsyncDisposable
{
    private const string Password = "test-password";

    private readonly string _directory;
    private readonly string _content;
    private readonly HashSet<string> _registered = [];
    private GameServer _server;

    private CharacterServer(string directory, string content, ClockShift clock)
    {
        _directory = directory;
        _content = content;
        Clock = clock;
        _server = GameServer.Start(Options());
    }

    public MemoryServerLog Log { get; private set; } = new();

    public ClockShift Clock { get; }

    public static CharacterServer Start(string? content = null)
    {
        var directory = TestServer.NewDirectory();
        return new CharacterServer(directory, content ?? ItemFixture.Write(directory), new ClockShift());
    }

    /// <summary>A connection that has logged in as <paramref name="login"/>, registering it the first time.</summary>
    public async Task<TestClient> SignInAsync(string login)
    {
        var client = await TestClient.ConnectGreetedAsync(_server.LocalEndPoint!);
        if (_registered.Add(login))
        {
            await client.SendAsync($"CreateAccount|{login}`{Password}");
            Assert.Equal("CreateAccountDone|0", await client.ReadTextAsync());
        }

        await client.SendAsync($"Auntefications|{AccountOptions.OwnVersion}`{login}`{Password}");
        Assert.Equal("AunteficationsDone|0", await client.ReadTextAsync());
        return client;
    }

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        await _server.StopAsync();
        Log = new MemoryServerLog();
        _server = GameServer.Start(Options());
    }

    public async ValueTask DisposeAsync()
    {
        await _server.StopAsync();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameServerOptions Options() => TestServer.Options(_directory, Log, PeekModule()) with
    {
        Migrations = Migrations.All,
        ContentPath = _content,
        Time = Clock,

        // Hashing at full strength would make every login here take a good part of a second.
        Accounts = new AccountOptions { PasswordIterations = 1000 },
    };

    /// <summary>The stored maximum health of the selected character, which no answer carries before the game starts.</summary>
    private static TestModule PeekModule() => new(h => h.On(
        "TestMaxHealth",
        r => r.Reply("TestMaxHealth", 0, CharacterStore.Load(r.Game.Db, r.Session.CharacterId!.Value)!.MaxHealth.ToString(CultureInfo.InvariantCulture)),
        RequestAccess.WithCharacter));
}
