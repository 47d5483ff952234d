/*
 * Dresses a hero through the bag's check panel in a running game window and compares the cells,
 * the statistics and the server's saved rows. The server first grants seven items; six are put on
 * one after another, then the jacket is taken off again. Values are captured at three moments,
 * before, worn and after, while script.Run plays the queued steps, and the asserts compare them
 * afterwards. The worn items and statistics are static client state, which is why the class sits
 * in the "statics" collection and clears what is worn in teardown.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.ItemsPersist;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Inventory = Duskvale.Game.Items.Inventory;

namespace Duskvale.EndToEnd.Tests.Equipment;

/// <summary>
/// Equipment in a real window after a real character load: gear the server grants is put on from the item
/// check panel, the worn cells and the statistics follow, a worn item is taken off again, and the server
/// saves what is worn. Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class EquipmentWindowTests : IAsyncLifetime
{
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";
    private const string Worn = "PlayerUI/Inventory/Panel/Equip/";
    private const string Sword = "[М]ITEM Железный меч";
    private const string Jacket = "[Л_Бр]ITEM Кожаная куртка";
    private const string Hood = "[Л_Шл]ITEM Кожаный капюшон";
    private const string Gloves = "[Л_Пе]ITEM Кожаные перчатки";
    private const string Horse = "[Пе]ITEM Гнедой конь";
    private const string Spirit = "[Пе]ITEM Лесной дух";
    /// <summary>
    /// Only looked at in the check panel and left in the bag. It comes last in the grant, and its
    /// arrival is taken as the sign that the gear is there.
    /// </summary>
    private const string Hatchet = "[Т]ITEM Топор новобранца";

    private readonly ServerErrorLog _serverLog = new();
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        // GiveItemsModule joins the standard modules, because the granted gear is requested
        // through it from the client.
        _game = new WindowGame("equipment-window", o => o with
        {
            Log = _serverLog,
            Modules = () => [.. ServerModules.CreateAll(), new GiveItemsModule()],
        }, language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // Taking the worn items off puts the hero's reach back too; the shared reset only forgets them.
        EquipItems.Clear();
        return _game.DisposeAsync().AsTask();
    }

    [WindowFact]
    public void Gear_is_put_on_from_the_bag_fills_the_worn_cells_changes_the_statistics_and_one_piece_comes_off_again()
    {
        // Each statistic is read three times: with the bag just opened, with all six pieces on,
        // and after the jacket has come off.
        int armourBefore = 0, armourWorn = 0, armourAfter = 0;
        int healthBefore = 0, healthWorn = 0, healthAfter = 0;
        bool controlsHidden = false, controlsBack = false;
        float reachWorn = 0;
        string[] shownWorn = [];
        var script = new WindowScript(_game.Pictures);
        // The baseline is read before any granted piece is worn, but with the starter sword
        // already on, so the sums below count only what this test adds. The check for hidden
        // controls is true only if the canvas exists and is disabled; a missing object leaves it
        // false.
        script
            .EnterTown("smith", "anvil-and-tongs", 1, "Оружейник", _game.Server.MarkIntroductionSeen)
            .Do(_ => Client.instance!.Send(GiveItemsModule.Data(false,
                new ItemAmount(Sword, 1), new ItemAmount(Jacket, 1), new ItemAmount(Hood, 1), new ItemAmount(Gloves, 1),
                new ItemAmount(Horse, 1), new ItemAmount(Spirit, 1), new ItemAmount(Hatchet, 1)), GiveItemsModule.GiveEvent))
            .WaitFor("the gear in the bag", () => Inventory.ItemList.Any(i => i.GameObjectName == Hatchet))
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            .Do(_ => (armourBefore, healthBefore) = (StatsHero.Armor.GetValue(), StatsHero.MaxHealth.GetValue()))
            .Do(_ => controlsHidden = Duskvale.Engine.GameObject.Find("Controls")?.GetComponent<Canvas>() is { Enabled: false })
            .Shot("equipment-1-open.png")
            .Do(h => ClickCell(h, Hatchet))
            .Frames(3)
            .Shot("equipment-2-other-class.png");
        // The loop only queues steps. Its order is the order of wearing, which the saved positions
        // are compared with at the end, and each pass has its own key for the lambda to capture.
        foreach (var key in new[] { Sword, Jacket, Hood, Gloves, Horse, Spirit })
        {
            // Clicking a cell opens the check panel, and its Action button wears the item. The
            // wait lets the equip pause run out, so that the next piece is not tried during it.
            script
                .Do(h => ClickCell(h, key))
                .Frames(3)
                .Click("PlayerUI/Inventory/Panel/Check/Action")
                .WaitFor("the equip pause over", () => Duskvale.Engine.Timing.Time.RealtimeSinceStartup > EquipItems.TimeEquip);
        }

        // The worn values have to be read before the click on the jacket's cell, which starts
        // taking it off through the second check panel. The touch controls are looked at only 60
        // frames after the bag is closed.
        script
            .Do(_ => (armourWorn, healthWorn, reachWorn) = (StatsHero.Armor.GetValue(), StatsHero.MaxHealth.GetValue(), BattleComponent.RangeAttack))
            .Do(_ => shownWorn = WornCells())
            .Shot("equipment-3-worn.png")
            .Click(Worn + "броня")
            .Frames(3)
            .Shot("equipment-4-check-worn.png")
            .Click("PlayerUI/Inventory/Panel/EquipCheck/Action")
            .Frames(10)
            .Do(_ => (armourAfter, healthAfter) = (StatsHero.Armor.GetValue(), StatsHero.MaxHealth.GetValue()))
            .Shot("equipment-5-taken-off.png")
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(60)
            .Shot("equipment-6-closed.png")
            .Do(_ => controlsBack = Duskvale.Engine.GameObject.Find("Controls")?.GetComponent<Canvas>() is { Enabled: true });

        script.Run(TimeSpan.FromSeconds(120));

        // The server's refusals of equipment requests; its other errors are not this test's business.
        string[] drops = [.. _serverLog.Errors.Where(e => e.Contains("dropped", StringComparison.Ordinal))];
        Assert.True(drops.Length == 0, "server drops: " + string.Join("; ", drops));

        // The starter sword and the iron sword in the two weapon cells, the rest in their own.
        Assert.Equal(["оружие", "оружие 2", "броня", "шлем", "перчатки", "перчатки 2", "ездовое", "помощь"], shownWorn);
        // The jacket gives 4 armour, as the next assert shows, and the other pieces 3 together: a
        // hero starting at 5 would reach 12 and fall back to 8.
        Assert.Equal(armourBefore + 4 + 2 + 1, armourWorn);
        Assert.Equal(armourWorn - 4, armourAfter);
        // The jacket's 10 health, scaled by vitality.
        Assert.Equal(healthBefore + (int)(ParamSkilPasive._Vitality.GetValue() / 10f * 10), healthWorn);
        // Without the jacket the maximum health is back at its baseline, so none of the pieces
        // still worn adds to it.
        Assert.Equal(healthBefore, healthAfter);
        Assert.Equal(0.35f, reachWorn);
        Assert.NotNull(EquipItems.InstatiatePet);
        Assert.True(controlsHidden && controlsBack, "the touch controls rest while the inventory is open");
        Assert.Contains(Inventory.ItemList, i => i.GameObjectName == Jacket);

        // The server keeps what the client wears, in the order it was put on.
        string[] worn = [.. EquipItems.EquipItem.Select(i => i.GameObjectName)];
        // Keys and order must both agree: the client's list runs in order of wearing and the saved
        // rows are sorted by position.
        Assert.Equal(worn, SavedWorn("Оружейник"));
        Assert.Contains(Jacket, SavedBag("Оружейник"));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    // The slot cells that hold an item, in panel order.
    private static string[] WornCells()
    {
        // The path constant ends in a slash so that cell names can be appended; the panel itself
        // is found without it. Only filled cells directly under the panel are kept. A cell name
        // unknown to CellOrder gets index -1 and sorts to the front, so it upsets the comparison
        // instead of going unnoticed.
        var panel = Duskvale.Engine.GameObject.Find(Worn.TrimEnd('/')) ?? throw new InvalidOperationException("no worn-items panel");
        return panel.GetComponentsInChildren<ItemCell>()
            .Where(c => c.Transform.Parent == panel.Transform && c.Item != null)
            .Select(c => c.GameObject.Name)
            .OrderBy(n => Array.IndexOf(CellOrder, n))
            .ToArray();
    }

    /// <summary>
    /// These are the names of the cell objects in the scene, so a renamed cell must be renamed here
    /// and in the expected list as well.
    /// </summary>
    private static readonly string[] CellOrder = ["оружие", "оружие 2", "броня", "шлем", "перчатки", "перчатки 2", "ездовое", "помощь"];

    private string[] SavedWorn(string name) => Keys(name, 1);

    private string[] SavedBag(string name) => Keys(name, 0);

    /// <summary>
    /// Place 1 is what the character wears and place 0 the bag, as the two callers above use it.
    /// </summary>
    private string[] Keys(string name, int place) => [.. _game.Server.Query(
        "SELECT i.item_key FROM character_items i JOIN characters c ON c.id = i.character_id WHERE c.name = $name AND i.place = $place ORDER BY i.position",
        r => r.GetString(0), ("$name", name), ("$place", place))];

    private static void ClickCell(GameHost h, string key)
    {
        var content = Duskvale.Engine.GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        // The cell is searched for at each click, since wearing an item may change which cell
        // holds the others. No match makes First throw.
        var cell = content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }
}
