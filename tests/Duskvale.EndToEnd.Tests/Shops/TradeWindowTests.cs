/*
 * Plays one long trading session through clicks and key presses, then compares what the client
 * showed with what the server stored. InitializeAsync gives the server a settled loopback port and
 * the shared dice, and Prepare, handed to EnterTown, writes the hero's silver and items to the
 * database. The order of the script matters: the altar needs the sword and stones bought from the
 * smith, and the restart comes after the world chest is opened. Steps record readings in locals,
 * and the assertions run once the script has ended. Walking is polled, with WalkTo adjusting the
 * held keys at each call.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Shops;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Shops;

/// <summary>
/// Spending loot in a real window against a real server with loaded dice: a potion from the provisioner, a
/// sword and two stones from the smith, old coins sold; the sword improved once with success and once with
/// failure; the novice chest opened from the bag; a world chest opened and still open after the server restarts.
/// </summary>
[Collection("statics")]
public sealed class TradeWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Name = "Торговка";
    /// <summary>
    /// Prepare writes some of these keys to item_key, and the steps find items by comparing
    /// GameObjectName exactly, so a key has to match on both sides to the letter.
    /// </summary>
    private const string Potion = "[З]Малое зелье здоровья";
    private const string Sword = "[М]ITEM Железный меч";
    private const string Stone = "[G]Камень заточки";
    private const string Scroll = "[G]Свиток удачи";
    private const string Coin = "Старая монета";
    private const string NoviceChest = "[CH]Сундук новичка";
    private const string ShopPath = "PlayerUI/Trade/Shop";
    private const string AltarPath = "PlayerUI/Trade/Improvement";
    private const string ChestPath = "PlayerUI/Trade/Chest";

    /// <summary>
    /// The server gets this same instance, so a throw queued here decides a later server roll. With
    /// nothing queued Next(maxValue) throws, so no such roll may come before the altar steps queue
    /// 0, 99 and 0.
    /// </summary>
    private readonly LoadedDice _dice = new();
    /// <summary>
    /// Keys the walk has pressed and not yet let go. Hold alone changes the set; Tap goes past it.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        // Binding to port 0 makes the system choose a free port, which is read and then released
        // for the server to bind. The script stops and starts the server, and a port settled here
        // keeps the address the same for the reconnecting client.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        _game = new WindowGame("trade-window", o => o with { Listen = new IPEndPoint(IPAddress.Loopback, port), Dice = _dice });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    /// <summary>
    /// The dice are queued right before the altar: 0 wins the first attempt, 99 loses the second,
    /// and the last 0 is left for what is rolled afterwards. Each purchase and sale waits until the
    /// bag has changed and WaitIdle is true, so the next click does not meet a shop still waiting
    /// for its answer.
    /// </summary>
    [WindowFact]
    public void Loot_is_sold_goods_bought_a_sword_improved_and_chests_opened()
    {
        // Filled by the script's first step, because the conditions given to the waits take no
        // host argument. The lambdas run later and see the value set there, not this null.
        GameHost h = null!;
        // Takes four readings: on entering the town, after the potion, after the smith's goods and
        // after the sale.
        var silver = new List<int>();
        var outcomes = new List<string>();
        var chances = new List<string>();
        var hiddenAfterRestart = false;
        var won = string.Empty;
        var potions = 0;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("trader", "coins-31", 1, Name, Prepare)
            .Do(_ =>
            {
                silver.Add(Inventory.MeSilver);
                // The final potion count is checked relative to this one, so the test does not
                // depend on how many the hero starts with.
                potions = Inventory.Count(Potion);
            })

            // The provisioner: one potion through the count panel.
            .WaitFastForwarded("the walk to the provisioner", () => WalkTo(h, Trader("Торговец припасами")), WindowSteps.WalkFrame)
            .WaitFor("the trade action", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionTrade)
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the shop open", () => NPC_Shop.inc is { IsOpen: true })
            .Frames(5)
            .Shot("trade-1-provisioner.png")
            .Do(_ => ClickCell(h, "Goods", Potion))
            .Frames(3)
            .Click(ShopPath + "/Check/Action")
            .Frames(3)
            .Type(ShopPath + "/Count/Input", "1")
            .Frames(3)
            .Shot("trade-2-count.png")
            .Click(ShopPath + "/Count/Done")
            .WaitFor("the potion bought", () => Inventory.Count(Potion) == potions + 1 && WaitIdle())
            .Frames(5)
            .Do(_ => silver.Add(Inventory.MeSilver))
            .Shot("trade-3-potion-bought.png")
            .Click(ShopPath + "/Close")

            // The smith: a sword at once, two stones, and the old coins sold.
            .WaitFastForwarded("the walk to the smith", () => WalkTo(h, Trader("Кузнец")), WindowSteps.WalkFrame)
            .WaitFor("the trade action at the smith", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionTrade)
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the smith's shop open", () => NPC_Shop.inc is { IsOpen: true })
            .Do(_ => ClickCell(h, "Goods", Sword))
            .Frames(3)
            .Shot("trade-4-smith-sword.png")
            .Click(ShopPath + "/Check/Action")
            .WaitFor("the sword bought", () => Inventory.ItemList.Any(i => i.GameObjectName == Sword) && WaitIdle())
            .Do(_ => ClickCell(h, "Goods", Stone))
            .Click(ShopPath + "/Check/Action")
            .Type(ShopPath + "/Count/Input", "2")
            .Click(ShopPath + "/Count/Done")
            .WaitFor("the stones bought", () => Inventory.Count(Stone) == 2 && WaitIdle())
            .Do(_ => silver.Add(Inventory.MeSilver))
            .Do(_ => ClickCell(h, "Mine", Coin))
            .Frames(3)
            .Click(ShopPath + "/Check/Action")
            .Do(h => WindowScript.TypeInto(h, ShopPath + "/Count/Input", "3"))
            .Frames(3)
            .Shot("trade-5-sell-coins.png")
            .Click(ShopPath + "/Count/Done")
            .WaitFor("the coins sold", () => Inventory.Count(Coin) == 0 && WaitIdle())
            .Frames(5)
            .Do(_ => silver.Add(Inventory.MeSilver))
            .Shot("trade-6-coins-sold.png")
            .Click(ShopPath + "/Close")

            // The altar: success, then failure, both rolled by the server.
            .Do(_ => _dice.Next(0, 99, 0))
            .Do(_ => ImproveSword(h, withScroll: true))
            .Frames(3)
            .Do(_ => chances.Add(PanelImprovement.instance!.TextChance!.Value))
            .Shot("improve-1-ready.png")
            .Click(AltarPath + "/Altar/Start")
            .Frames(20)
            .Shot("improve-2-running.png")
            .WaitFastForwarded("the first outcome", () => PanelImprovement.instance is { Play: false } p && p.Result!.Value.Length > 0)
            .Frames(5)
            .Do(_ => outcomes.Add(PanelImprovement.instance!.Result!.Value))
            .Shot("improve-3-success.png")
            .Click(AltarPath + "/Close")

            // Without a scroll the +1 sword has 94 %: the server's throw of 99 loses it.
            .Do(_ => ImproveSword(h, withScroll: false))
            .Frames(3)
            .Do(_ => chances.Add(PanelImprovement.instance!.TextChance!.Value))
            .Click(AltarPath + "/Altar/Start")
            .WaitFastForwarded("the second outcome", () => PanelImprovement.instance is { Play: false } p && p.Result!.Value.Length > 0)
            .Frames(5)
            .Do(_ => outcomes.Add(PanelImprovement.instance!.Result!.Value))
            .Shot("improve-4-failure.png")
            .Click(AltarPath + "/Close")

            // The novice chest from the bag: its contents, then the potions it holds first.
            .Do(_ => Inventory.instance!.Open())
            .WaitFor("the chest in the bag", () => InventoryCell(NoviceChest) is not null)
            .Frames(3)
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)InventoryCell(NoviceChest)!.Transform))
            .Frames(3)
            .Click("PlayerUI/Inventory/Panel/Check/Action")
            .WaitFor("the chest's contents", () => RewardChest.instance is { } c && c.instatiate.Count > 0)
            .Frames(5)
            .Shot("chest-1-contents.png")
            .Click(ChestPath + "/Picture")
            .WaitFor("the chest's prize", () => RewardChest.instance is { itDrop: not null })
            .Frames(10)
            .Do(_ => won = RewardChest.instance!.NameItemDrop!.Value)
            .Shot("chest-2-prize.png")
            .Click(ChestPath + "/Close")

            // The world chest beside the square: opened with a tap, then still open after the server restarts.
            .WaitFastForwarded("the walk to the chest", () => WalkTo(h, Beside(WorldChest())), WindowSteps.WalkFrame)
            .Do(_ => ControllerPlayer.Tapped.Invoke(ControllerPlayer.instance!, WorldChest().GetComponent<Collider2D>()!))
            .Frames(3)
            .Shot("chest-3-world-opening.png")
            .WaitFor("the world chest open", () => !WorldChest().GameObject.ActiveSelf && Inventory.Count(Stone) == 1)
            .Frames(10)
            .Shot("chest-4-world-opened.png")
            .Do(_ => _game.Server.StopAsync().Wait(TimeSpan.FromSeconds(10)))
            .WaitFor("the disconnect panel", () => DisconnectPanel.instance is { IsShown: true })
            .Do(_ => _game.Server.Start())
            .Do(h => WindowScript.ClickOn(h, (RectTransform)DisconnectPanel.instance!.BtnReconnect!.Transform))
            .WaitFor("back in the town", () => Client.instance!.GameStart && InTown() && DisconnectPanel.instance is { IsShown: false })
            .Frames(30)
            .Do(_ => hiddenAfterRestart = !WorldChest().GameObject.ActiveSelf)
            .Shot("chest-5-still-open-after-restart.png");

        // The assertions below still read the inventory statics and query the server, so the game
        // has to stay up until DisposeAsync.
        script.Run(TimeSpan.FromSeconds(240));

        // 1000, less a potion (20), less a sword (120) and two stones (80), plus three old coins at a third of 30 each.
        Assert.Equal([1000, 980, 780, 810], silver);
        Assert.Equal(["<color=green>успешно!</color>", "<color=red>провал!</color>"], outcomes);
        // The failed attempt costs the sword itself, not just its level.
        Assert.DoesNotContain(Inventory.ItemList, i => i.GameObjectName == Sword);
        // Both are read before Start is clicked: the first for the plain sword with a scroll, the
        // second for the +1 sword without one.
        Assert.Equal(["шанс: 110%", "шанс: 94%"], chances);
        // Prepare gave two scrolls and only the first attempt laid one on the altar, which leaves
        // one.
        Assert.Equal(1, Inventory.Count(Scroll));
        Assert.Equal(0, Inventory.Count(NoviceChest));
        Assert.Contains("Малое зелье здоровья", won, StringComparison.Ordinal);

        // One bought, three from the novice chest, two from the world chest.
        Assert.Equal(potions + 6, Inventory.Count(Potion));
        Assert.Contains(1, Inventory.IdOpenChest);
        Assert.True(hiddenAfterRestart);
        // Exactly one row is expected: the novice chest was opened too, but as a bag item it
        // leaves no record here.
        Assert.Equal([1L], _game.Server.Query("SELECT chest_id FROM character_chests", r => r.GetInt64(0)));
        // The database has to agree with the client: 810 silver, and no sword in place 0, where
        // Prepare also puts the bag's items.
        Assert.Equal(
            [(810L, 0L)],
            _game.Server.Query("SELECT silver, (SELECT count(*) FROM character_items i WHERE i.character_id = c.id AND i.place = 0 AND i.item_key = $k) FROM characters c WHERE c.name = $n", r => (r.GetInt64(0), r.GetInt64(1)), ("$n", Name), ("$k", Sword)));
    }

    /// <summary>
    /// The character's row has to exist by now: for an unknown name the UPDATE and the INSERT from
    /// SELECT would change nothing, and the test would only fail later on its silver or items.
    /// </summary>
    private void Prepare(string name)
    {
        _game.Server.MarkIntroductionSeen(name);
        _game.Server.Execute("UPDATE characters SET silver = 1000 WHERE name = $n", ("$n", name));
        // The three stacks get positions 1000, 1001 and 1002, so no two of them share one.
        var position = 1000;
        foreach (var (key, count) in new[] { (Coin, 3), (Scroll, 2), (NoviceChest, 1) })
        {
            _game.Server.Execute(
                "INSERT INTO character_items (character_id, place, position, item_key, count) SELECT id, 0, $p, $k, $c FROM characters WHERE name = $n",
                ("$p", position++), ("$k", key), ("$c", count), ("$n", name));
        }
    }

    /// <summary>
    /// Lays out the attempt without starting it, so that the script can read the chance first. The
    /// sword is looked up anew at each call; the improved one is still found under the same key.
    /// First throws if the hero has no sword.
    /// </summary>
    private static void ImproveSword(GameHost h, bool withScroll)
    {
        var sword = Inventory.ItemList.First(i => i.GameObjectName == Sword);
        PanelImprovementOpen(sword);
        ClickAltarMaterial(h, Stone);
        if (withScroll)
        {
            ClickAltarMaterial(h, Scroll);
        }
    }

    // As the inventory's improvement button does.
    private static void PanelImprovementOpen(Item sword) => PanelImprovement.instance!.Open(sword);

    /// <summary>
    /// The panel must be open, with IntsList filled by the time Open returns, because ImproveSword
    /// clicks in the same step. Cells without an item are passed over, and a missing material
    /// throws.
    /// </summary>
    private static void ClickAltarMaterial(GameHost h, string key)
    {
        var cell = PanelImprovement.instance!.IntsList.Select(c => c.GetComponent<ItemCell>()!).First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }

    private static void ClickCell(GameHost h, string grid, string key)
    {
        var shop = NPC_Shop.inc!;
        // Index 0 holds the trader's goods and index 1 the hero's own items; a grid name other
        // than "Goods" picks the second.
        var cells = shop.InstatiateCallObject[grid == "Goods" ? 0 : 1];
        var cell = cells.Select(c => c.GetComponent<ItemCell>()!).First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }

    /// <summary>
    /// Gives null while the bag's grid or the item cannot be found, so a wait can poll it until the
    /// cell appears.
    /// </summary>
    private static ItemCell? InventoryCell(string key) =>
        GameObject.Find("PlayerUI/Inventory/Panel/Grid/Viewport/Content")?.GetComponentsInChildren<ItemCell>().FirstOrDefault(c => c.Item?.GameObjectName == key);

    /// <summary>
    /// A missing shop or waiting object fails the pattern and counts as not idle; only an existing,
    /// inactive one gives true.
    /// </summary>
    private static bool WaitIdle() => NPC_Shop.inc?.WaitAnswerServer is { ActiveSelf: false };

    /// <summary>
    /// The target lies just left of and below the trader: one standing at (5, 2) gives (4.7, 1.95).
    /// The script then waits for the trade action to be offered there.
    /// </summary>
    private static Vector2 Trader(string name)
    {
        var trader = GameObject.FindObjectsOfType<ListItemInShop>().First(t => t.GameObject.Name == name);
        return new Vector2(trader.Transform.Position.X - 0.3f, trader.Transform.Position.Y - 0.05f);
    }

    /// <summary>
    /// An opened chest is deactivated, so inactive objects have to be searched too; otherwise First
    /// would throw in the very checks that expect it hidden.
    /// </summary>
    private static Chest WorldChest() => GameObject.FindObjectsOfType<Chest>(includeInactive: true).First(c => c.IdChest == 1);

    private static Vector2 Beside(Chest chest) => new(chest.Transform.Position.X + 0.4f, chest.Transform.Position.Y);

    /// <summary>
    /// The scene's name alone is not enough after a reconnect: loading must have ended and the
    /// hero's transform must exist before the steps go on.
    /// </summary>
    private static bool InTown() =>
        SceneManager.GetActiveScene()?.Name == Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// Serves as a wait condition: each call corrects the keys for the present position and returns
    /// false until the hero is within 0.1 of the target. It steers straight at the target and knows
    /// nothing of obstacles.
    /// </summary>
    private bool WalkTo(GameHost h, Vector2 target)
    {
        var p = ControllerPlayer.MyTransform!.Position;
        var at = new Vector2(p.X, p.Y);
        if (Vector2.Distance(at, target) < 0.1f)
        {
            // The polling ends with this true, so keys still down now would keep the hero walking.
            Release(h);
            return true;
        }

        var to = target - at;
        // Each axis has a dead zone of 0.05, which stops the keys from flickering around the
        // target. With an offset of (3, 0.02) only D is held. If both axes are inside the zone,
        // the distance is at most about 0.071, under the 0.1 for arrival, so the hero cannot stop
        // short with no key held.
        Hold(h, Key.D, to.X > 0.05f);
        Hold(h, Key.A, to.X < -0.05f);
        Hold(h, Key.W, to.Y > 0.05f);
        Hold(h, Key.S, to.Y < -0.05f);
        return false;
    }

    private static void Tap(GameHost h, Key key)
    {
        h.Input.OnKeyDown(key);
        h.Input.OnKeyUp(key);
    }

    /// <summary>
    /// Sends an event only when the key's state changes, since Add and Remove return false
    /// otherwise: three calls in a row with down set give one key press.
    /// </summary>
    private void Hold(GameHost h, Key key, bool down)
    {
        if (down && _held.Add(key))
        {
            h.Input.OnKeyDown(key);
        }
        else if (!down && _held.Remove(key))
        {
            h.Input.OnKeyUp(key);
        }
    }

    private void Release(GameHost h)
    {
        // Hold removes keys from _held during the loop, so the loop goes over a copy.
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }
}
