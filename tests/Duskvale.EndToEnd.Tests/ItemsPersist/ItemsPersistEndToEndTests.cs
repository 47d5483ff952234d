using System.Diagnostics;
using System.Net;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Inventory = Duskvale.Game.Items.Inventory;

namespace Duskvale.EndToEnd.Tests.ItemsPersist;

/// <summary>
/// Items the server hands out and takes while a character plays, and what the player puts on and takes off, are
/// where they were after the server restarts on the same database: a headless client loads the character twice,
/// once per server run.
/// </summary>
[Collection("statics")]
public sealed class ItemsPersistEndToEndTests : IAsyncLifetime
{
    private const string Login = "keeper";
    private const string Password = "ember-lantern-3";
    private const string Ore = "[Ore]Железная руда";
    private const string Sword = "[М]ITEM Стальной меч";
    private const string Gloves = "[Л_Пе]ITEM Кожаные перчатки";
    private const string Wood = "[Tree]Дерево";
    private const string Jacket = "[Л_Бр]ITEM Кожаная куртка";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-items-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly ServerErrors _serverErrors = new();
    private GameServer? _server;
    private HeadlessRunner _runner = null!;
    private Client _client = null!;

    private string DatabasePath => Path.Combine(_directory, "items.db");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        Inventory.Clear();
        EquipItems.Reset();
        Log.SetSinks(_log);
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client?.CloseSocket();
        Inventory.Clear();
        EquipItems.Reset();
        Resources.Use(null);
        EngineRuntime.Reset();
        StatsHero.Reset();
        LoadedSave.Reset();
        Extension.Language = 0;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Log.ResetSinks();
        if (_server is not null)
        {
            await _server.StopAsync();
        }

        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task Items_the_server_gives_and_takes_silver_and_what_is_worn_are_loaded_again_after_a_restart()
    {
        StartServer();
        StartClient();
        SignIn(register: true);
        CreateCharacter("Hoarder", 1);
        EnterGame();

        // A new character carries its starter stacks; what follows comes on top of them.
        var starter = Snapshot();
        Assert.Equal(0, Inventory.MeSilver);

        Give(notice: true, new ItemAmount(Ore, 7), new ItemAmount(Sword, 1, 3), new ItemAmount(Gloves, 2), new ItemAmount(Inventory.SilverKey, 150));
        StepUntil("the first grant", () => Inventory.Count(Ore) == 7 && Held(Gloves).Length == 2 && Inventory.MeSilver == 150);

        // A later grant of a held kind joins its stack; silver adds up; another gift of a separate kind gets its own number.
        Give(notice: false, new ItemAmount(Ore, 2), new ItemAmount(Wood, 3), new ItemAmount(Inventory.SilverKey, 25), new ItemAmount(Sword, 1));
        StepUntil("the second grant", () => Inventory.Count(Ore) == 9 && Held(Sword).Length == 2 && Inventory.MeSilver == 175);

        Assert.DoesNotContain(Inventory.ItemList, i => i.GameObjectName == Inventory.SilverKey);
        Assert.Single(Inventory.ItemList, i => i.GameObjectName == Ore);
        var swords = Held(Sword);
        Assert.Equal([3, 0], swords.Select(s => s.StatsItem!.Improvement.GetValue()));
        Assert.Equal(swords[1].StatsItem!.Damage.GetValue() + 3, swords[0].StatsItem!.Damage.GetValue());
        var numbered = Inventory.ItemList.Where(i => !i.IsStacked).Select(i => i.ID).ToArray();
        Assert.Equal(4, numbered.Length);
        Assert.All(numbered, id => Assert.True(id > 0));
        Assert.Equal(numbered.Length, numbered.Distinct().Count());

        // Taken by kind: part of a stack, one of two like pieces (the earlier), and a whole stack.
        var gloves = Held(Gloves).Select(g => g.ID).ToArray();
        Take(notice: true, new ItemAmount(Ore, 4), new ItemAmount(Gloves, 1), new ItemAmount(Wood, 3));
        StepUntil("the take", () => Inventory.Count(Ore) == 5 && Held(Gloves).Length == 1 && Held(Wood).Length == 0);
        Assert.False(Inventory.CountItem.ContainsKey(Wood));

        // Putting on and taking off are the client's own changes; the server only hears of them.
        Give(notice: false, new ItemAmount(Jacket, 1));
        StepUntil("the jacket", () => Held(Jacket).Length == 1);
        var starterWeapon = Assert.Single(EquipItems.EquipItem);
        var jacket = Held(Jacket)[0];
        Inventory.instance!.ItCheck = jacket;
        Inventory.instance!.Equip();
        Assert.Contains(jacket, EquipItems.EquipItem);
        EquipItems.TakeOffItem(starterWeapon);

        // Eating uses one unit at once, after the pause between two uses.
        _runner.RunFor(0.6);
        var food = Inventory.ItemList.First(i => i.TypeItem == "еда");
        var foodUnits = Inventory.Count(food.GameObjectName);
        Inventory.instance!.ItCheck = food;
        Inventory.instance!.Equip();
        Assert.Equal(foodUnits - 1, Inventory.Count(food.GameObjectName));
        starter = starter.Select(e => e.Key == food.GameObjectName ? e with { Count = foodUnits - 1 } : e).ToList();

        // The server answers in order: once this arrives, the requests before it have been applied.
        Give(notice: false, new ItemAmount(Wood, 1));
        StepUntil("the last grant", () => Inventory.Count(Wood) == 1);

        var before = Snapshot();
        Assert.Equal(starter, before.Take(starter.Count));
        Assert.Equal(
            [(Ore, null, null, 5), (Sword, swords[0].ID, 3, 1), (Gloves, gloves[1], 0, 1), (Sword, swords[1].ID, 0, 1),
                (starterWeapon.GameObjectName, starterWeapon.ID, 0, 1), (Wood, null, null, 1)],
            before.Skip(starter.Count).Select(s => (s.Key, s.Id, s.Improvement, s.Count)));
        var worn = Worn();
        Assert.Equal([(Jacket, jacket.ID)], worn);
        var damage = swords.Select(s => s.StatsItem!.Damage.GetValue()).ToArray();
        var runes = Inventory.MeAncientRunes;

        // The server goes down with the player in the game; a new run on the same file, and a fresh client process.
        _client.CloseSocket();
        await _server!.StopAsync();
        _server = null;
        ResetClient();
        Assert.Empty(Inventory.ItemList);
        Assert.Equal(0, Inventory.MeSilver);

        StartServer();
        StartClient();
        SignIn(register: false);
        SelectFirstCharacter();

        var afterItems = new List<Entry>();
        var silverAfterStep3 = -1;
        StepUntil("the save loaded", () =>
        {
            // Steps 1 and 3 are the bag and the currencies; look as soon as each has been applied.
            var load = GeneralLoad.instance;
            if (load != null && load.numLoad > 1 && afterItems.Count == 0)
            {
                afterItems.AddRange(Snapshot());
            }

            if (load != null && load.numLoad > 3 && silverAfterStep3 < 0)
            {
                silverAfterStep3 = Inventory.MeSilver;
            }

            return load?.Ended == true;
        });
        Assert.False(GeneralLoad.instance!.Stopped);
        Assert.Equal(before, afterItems);
        Assert.Equal(175, silverAfterStep3);
        StepUntil("the game started", () => _client.GameStart, realSeconds: 0);

        Assert.Equal(before, Snapshot());
        Assert.Equal(175, Inventory.MeSilver);
        Assert.Equal(runes, Inventory.MeAncientRunes);
        Assert.Equal(damage, Held(Sword).Select(s => s.StatsItem!.Damage.GetValue()));
        Assert.Equal(worn, Worn());
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.True(_serverErrors.Lines.Count == 0, "server errors: " + string.Join("; ", _serverErrors.Lines));
    }

    private static List<(string, int)> Worn() => EquipItems.EquipItem.Select(i => (i.GameObjectName, i.ID)).ToList();

    private static Item[] Held(string key) => Inventory.ItemList.Where(i => i.GameObjectName == key).ToArray();

    // What a player could tell apart in the bag, in its order.
    private static List<Entry> Snapshot() => Inventory.ItemList.Select(i => new Entry(
        i.GameObjectName,
        i.IsStacked ? null : i.ID,
        i.StatsItem?.Improvement.GetValue(),
        i.IsStacked ? Inventory.Count(i.GameObjectName) : 1)).ToList();

    private void StartServer() => _server = GameServer.Start(new GameServerOptions
    {
        Listen = new IPEndPoint(IPAddress.Loopback, 0),
        DatabasePath = DatabasePath,
        Log = _serverErrors,
        Accounts = new AccountOptions { PasswordIterations = 1000 },
        Modules = () => [.. ServerModules.CreateAll(), new GiveItemsModule()],
    });

    private void StartClient()
    {
        _runner = new HeadlessRunner();
        StatsHero.Reset();
        LoadedSave.Reset();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        _client = new GameObject("Client").AddComponent<Client>();
    }

    // What a process restart would start from: no engine objects and an empty bag.
    private void ResetClient()
    {
        Inventory.Clear();
        EquipItems.Reset();
        Resources.Use(null);
        EngineRuntime.Reset();
        StatsHero.Reset();
        LoadedSave.Reset();
    }

    private void SignIn(bool register)
    {
        Assert.True(_client.ConnectToServer("127.0.0.1", ((IPEndPoint)_server!.LocalEndPoint!).Port, select: true));
        var answers = new List<string>();
        _client.Register("CreateAccountDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Register("AunteficationsDone", (in IncomingEvent e) => answers.Add(e.Name));
        if (register)
        {
            _client.Send(Login + "`" + Password, "CreateAccount");
            StepUntil("registration", () => answers.Contains("CreateAccountDone"));
        }

        _client.Send(AccountOptions.OwnVersion + "`" + Login + "`" + Password, "Auntefications");
        StepUntil("login", () => answers.Contains("AunteficationsDone"));
        SceneManager.LoadScene(SelectCharacter.LoadingScene - 1);
        StepUntil("the character list", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false });
    }

    private void CreateCharacter(string name, int cls)
    {
        var field = GameObject.Find("Canvas/CreatePanel/Name")?.GetComponent<InputField>() ?? throw new InvalidOperationException("no name field");
        field.Text = name;
        Game.Login.CreateCharacter.instance!.SelectClass(cls);
        Game.Login.CreateCharacter.instance!.SendCreate();
        StepUntil("the character listed", () => SelectCharacter.instance!.dataCharacters.Count == 1 && !SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf);
    }

    private void EnterGame()
    {
        SelectFirstCharacter();
        StepUntil("the save loaded", () => GeneralLoad.instance?.Ended == true);
        Assert.False(GeneralLoad.instance!.Stopped);
        StepUntil("the game started", () => _client.GameStart, realSeconds: 0);
    }

    private void SelectFirstCharacter()
    {
        Assert.Single(SelectCharacter.instance!.dataCharacters);
        SelectCharacter.instance!.CheckCharacter(0);
        SelectCharacter.instance!.StartGame();
        StepUntil("the loading scene", () => GeneralLoad.instance != null);
    }

    private void Give(bool notice, params ItemAmount[] items) => _client.Send(GiveItemsModule.Data(notice, items), GiveItemsModule.GiveEvent);

    private void Take(bool notice, params ItemAmount[] items) => _client.Send(GiveItemsModule.Data(notice, items), GiveItemsModule.TakeEvent);

    // Frames of a sixtieth of a second on the fake clock; the server and scene preparation need real time too.
    private void StepUntil(string what, Func<bool> done, double realSeconds = 0.001)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "not reached: " + what);
            Assert.True(_serverErrors.Lines.Count == 0, "server errors: " + string.Join("; ", _serverErrors.Lines));
            _runner.Step();
            if (realSeconds > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(realSeconds));
            }
        }
    }

    private readonly record struct Entry(string Key, int? Id, int? Improvement, int Count);

    // The server logs a refused request (a grant that failed, a step it could not build) as an error.
    private sealed class ServerErrors : IServerLog
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

        public IReadOnlyCollection<string> Lines => _lines;

        public void Info(string message)
        {
        }

        public void Error(string message) => _lines.Enqueue(message);
    }
}
