using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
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

    private readonly ServerErrorLog _serverErrors = new();
    private HeadlessGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new HeadlessGame(
            "items-e2e",
            o => o with { Log = _serverErrors, Modules = () => [.. ServerModules.CreateAll(), new GiveItemsModule()] },
            stepLimit: TimeSpan.FromSeconds(20));
        _game.EachStep = () => Assert.True(_serverErrors.Errors.Count == 0, "server errors: " + string.Join("; ", _serverErrors.Errors));
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [Fact]
    public async Task Items_the_server_gives_and_takes_silver_and_what_is_worn_are_loaded_again_after_a_restart()
    {
        SignIn(register: true);
        CreateCharacter("Hoarder", 1);
        EnterGame();

        // A new character carries its starter stacks; what follows comes on top of them.
        var starter = Snapshot();
        Assert.Equal(0, Inventory.MeSilver);

        Give(notice: true, new ItemAmount(Ore, 7), new ItemAmount(Sword, 1, 3), new ItemAmount(Gloves, 2), new ItemAmount(Inventory.SilverKey, 150));
        _game.StepUntil("the first grant", () => Inventory.Count(Ore) == 7 && Held(Gloves).Length == 2 && Inventory.MeSilver == 150);

        // A later grant of a held kind joins its stack; silver adds up; another gift of a separate kind gets its own number.
        Give(notice: false, new ItemAmount(Ore, 2), new ItemAmount(Wood, 3), new ItemAmount(Inventory.SilverKey, 25), new ItemAmount(Sword, 1));
        _game.StepUntil("the second grant", () => Inventory.Count(Ore) == 9 && Held(Sword).Length == 2 && Inventory.MeSilver == 175);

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
        _game.StepUntil("the take", () => Inventory.Count(Ore) == 5 && Held(Gloves).Length == 1 && Held(Wood).Length == 0);
        Assert.False(Inventory.CountItem.ContainsKey(Wood));

        // Putting on and taking off are the client's own changes; the server only hears of them.
        Give(notice: false, new ItemAmount(Jacket, 1));
        _game.StepUntil("the jacket", () => Held(Jacket).Length == 1);
        var starterWeapon = Assert.Single(EquipItems.EquipItem);
        var jacket = Held(Jacket)[0];
        Inventory.instance!.ItCheck = jacket;
        Inventory.instance!.Equip();
        Assert.Contains(jacket, EquipItems.EquipItem);
        EquipItems.TakeOffItem(starterWeapon);

        // Eating uses one unit at once, after the pause between two uses.
        _game.Runner.RunFor(0.6);
        var food = Inventory.ItemList.First(i => i.TypeItem == "еда");
        var foodUnits = Inventory.Count(food.GameObjectName);
        Inventory.instance!.ItCheck = food;
        Inventory.instance!.Equip();
        Assert.Equal(foodUnits - 1, Inventory.Count(food.GameObjectName));
        starter = starter.Select(e => e.Key == food.GameObjectName ? e with { Count = foodUnits - 1 } : e).ToList();

        // The server answers in order: once this arrives, the requests before it have been applied.
        Give(notice: false, new ItemAmount(Wood, 1));
        _game.StepUntil("the last grant", () => Inventory.Count(Wood) == 1);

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
        _game.Client.CloseSocket();
        await _game.Server.StopAsync();
        _game.ResetClient();
        Assert.Empty(Inventory.ItemList);
        Assert.Equal(0, Inventory.MeSilver);

        _game.Server.Start();
        _game.StartClient();
        SignIn(register: false);
        SelectFirstCharacter();

        var afterItems = new List<Entry>();
        var silverAfterStep3 = -1;
        _game.StepUntil("the save loaded", () =>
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
        _game.StepUntil("the game started", () => _game.Client.GameStart, realSeconds: 0);

        Assert.Equal(before, Snapshot());
        Assert.Equal(175, Inventory.MeSilver);
        Assert.Equal(runes, Inventory.MeAncientRunes);
        Assert.Equal(damage, Held(Sword).Select(s => s.StatsItem!.Damage.GetValue()));
        Assert.Equal(worn, Worn());
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.True(_serverErrors.Errors.Count == 0, "server errors: " + string.Join("; ", _serverErrors.Errors));
    }

    private static List<(string, int)> Worn() => EquipItems.EquipItem.Select(i => (i.GameObjectName, i.ID)).ToList();

    private static Item[] Held(string key) => Inventory.ItemList.Where(i => i.GameObjectName == key).ToArray();

    // What a player could tell apart in the bag, in its order.
    private static List<Entry> Snapshot() => Inventory.ItemList.Select(i => new Entry(
        i.GameObjectName,
        i.IsStacked ? null : i.ID,
        i.StatsItem?.Improvement.GetValue(),
        i.IsStacked ? Inventory.Count(i.GameObjectName) : 1)).ToList();

    private void SignIn(bool register)
    {
        _game.SignIn(Login, Password, register);
        SceneManager.LoadScene(SelectCharacter.LoadingScene - 1);
        _game.StepUntil("the character list", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false });
    }

    private void CreateCharacter(string name, int cls)
    {
        var field = GameObject.Find("Canvas/CreatePanel/Name")?.GetComponent<InputField>() ?? throw new InvalidOperationException("no name field");
        field.Text = name;
        Game.Login.CreateCharacter.instance!.SelectClass(cls);
        Game.Login.CreateCharacter.instance!.SendCreate();
        _game.StepUntil("the character listed", () => SelectCharacter.instance!.dataCharacters.Count == 1 && !SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf);
    }

    private void EnterGame()
    {
        SelectFirstCharacter();
        _game.StepUntil("the save loaded", () => GeneralLoad.instance?.Ended == true);
        Assert.False(GeneralLoad.instance!.Stopped);
        _game.StepUntil("the game started", () => _game.Client.GameStart, realSeconds: 0);
    }

    private void SelectFirstCharacter()
    {
        Assert.Single(SelectCharacter.instance!.dataCharacters);
        SelectCharacter.instance!.CheckCharacter(0);
        SelectCharacter.instance!.StartGame();
        _game.StepUntil("the loading scene", () => GeneralLoad.instance != null);
    }

    private void Give(bool notice, params ItemAmount[] items) => _game.Client.Send(GiveItemsModule.Data(notice, items), GiveItemsModule.GiveEvent);

    private void Take(bool notice, params ItemAmount[] items) => _game.Client.Send(GiveItemsModule.Data(notice, items), GiveItemsModule.TakeEvent);

    private readonly record struct Entry(string Key, int? Id, int? Improvement, int Count);
}
