using System.Globalization;
using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Skills;

/// <summary>
/// A real server over the item fixture and a small skill folder: the knight's book holds a passive skill,
/// a two-level bash and the shared heal; the barbarian's a strike. Test requests set the hero's level and silver.
/// </summary>
public sealed class SkillServer : IAsyncDisposable
{
    public const string Steadfast = "[П]Стойкость";
    public const string Bash = "Удар щитом";
    public const string Heal = "Лечение";
    public const string Strike = "Сильный удар";

    private readonly string _directory;
    private const string Password = "test-password";

    private readonly HashSet<string> _registered = [];
    private GameServer _server;

    private SkillServer(string directory)
    {
        _directory = directory;
        Content = InventoryServer.WriteContent(directory);
        WriteSkills(Content);
        _server = GameServer.Start(Options());
    }

    public string Content { get; }

    public MemoryServerLog Log { get; private set; } = new();

    public static SkillServer Start() => new(TestServer.NewDirectory());

    public static void WriteSkills(string content)
    {
        ItemFixture.File(content, "_skills/ClassSkills", $$"""
            components:
              - ClassSkills:
                  Barbarian: ["{{Strike}}"]
                  Knight: ["{{Steadfast}}", "{{Bash}}", "{{Heal}}"]
            """);
        Skill(content, "_skills/_Рыцарь/_Пасивные/" + Steadfast, "Стойкость", 7, active: false);
        Skill(content, "_skills/_Рыцарь/" + Bash, Bash, 2, active: true);
        Skill(content, "_skills/" + Heal, Heal, 7, active: true);
        Skill(content, "_skills/_Варвар/" + Strike, Strike, 7, active: true);
    }

    public static void Skill(string content, string path, string name, int max, bool active) => ItemFixture.File(content, path, $$"""
        components:
          - Skill:
              MaxLvl: {{max}}
              IsAvtive: {{(active ? "true" : "false")}}
              LanguageName: ["{{name}}", "x"]
        """);

    /// <summary>Signs in, creates a knight the first time, and selects it.</summary>
    public async Task<(TestClient Client, string Id)> PlayAsync(string login, string name)
    {
        var client = await TestClient.ConnectGreetedAsync(_server.LocalEndPoint!);
        if (_registered.Add(login))
        {
            await client.SendAsync($"CreateAccount|{login}`{Password}");
            Assert.Equal("CreateAccountDone|0", await client.ReadTextAsync());
        }

        await client.SendAsync($"Auntefications|{AccountOptions.OwnVersion}`{login}`{Password}");
        Assert.Equal("AunteficationsDone|0", await client.ReadTextAsync());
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

    /// <summary>Sets the hero's level and silver behind the game's back.</summary>
    public static async Task SetAsync(TestClient client, int level, long silver)
    {
        await client.SendAsync($"TSet|{level}`{silver}");
        Assert.Equal("TSet|0", await client.ReadTextAsync());
    }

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

    private static TestModule Driver() => new(h => h.On("TSet", r =>
    {
        var a = r.Data.Split('`');
        var id = r.Session.CharacterId!.Value;
        r.Game.Db.Execute("UPDATE characters SET level = $l, silver = $s WHERE id = $id",
            ("$l", int.Parse(a[0], CultureInfo.InvariantCulture)), ("$s", long.Parse(a[1], CultureInfo.InvariantCulture)), ("$id", id));
        r.Reply("TSet", 0);
    }, RequestAccess.WithCharacter));

    private GameServerOptions Options() => TestServer.Options(_directory, Log, Driver()) with
    {
        Migrations = Migrations.All,
        ContentPath = Content,
        Accounts = new AccountOptions { PasswordIterations = 1000 },
    };
}
