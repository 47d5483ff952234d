using System.Globalization;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Crafting;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Professions;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Professions;

/// <summary>
/// A player's smithy in a real window against a real server, with a second player speaking the protocol: the
/// hero opens a smithy offering iron ingots at 15 silver; the other player sees it, orders three ingots from his
/// own ore and pays 45; the server makes them with the smithy's energy, the other player gets them, the hero gets
/// the proceeds letter with the craft experience (shown at once) and takes the silver; then the hero smelts an ingot in the own
/// smithy for nothing but the hero's energy and gains the experience again. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class CraftShopWindowTests : IAsyncLifetime
{
    private const string Password = "anvil-and-bellows-7";
    private const string Ore = "[Ore]Железная руда";
    private const string Ingot = "[Ingot]Железный слиток";
    private const string Root = "PlayerUI/CraftShop/Panel";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("craft-shop-window", language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    private static PanelCraftShop Screen => PanelCraftShop.instance!;

    // The listing asked for when the screen opened has come in.
    private static bool Listed() => Screen.IsOpen && Screen.WaitAnswer is { ActiveSelf: false };

    private static IEnumerable<GameObject> Shown(RectTransform? content) =>
        Enumerable.Range(0, content!.ChildCount).Select(i => content.GetChild(i).GameObject).Where(g => g.ActiveSelf);

    private static void ClickOn(GameHost h, GameObject target) => WindowScript.ClickOn(h, (RectTransform)target.Transform);

    private static string Key(Item? it) => it is null ? string.Empty : it.GameObjectName.Length > 0 ? it.GameObjectName : it.GameObject.Name;

    private int CraftExp(string name) =>
        _game.Server.Query("SELECT exp FROM character_professions WHERE profession = 2 AND character_id = (SELECT id FROM characters WHERE name = $n)", r => r.GetInt32(0), ("$n", name)).SingleOrDefault();

    private void GiveOre(string name, int count) => _game.Server.Execute(
        "INSERT INTO character_items (character_id, place, position, item_key, count) " +
        "SELECT c.id, 0, (SELECT COALESCE(MAX(position), 0) + 1 FROM character_items WHERE character_id = c.id AND place = 0), $k, $count FROM characters c WHERE c.name = $n",
        ("$k", Ore), ("$count", count), ("$n", name));

    [WindowFact]
    public void A_second_player_orders_from_the_heros_smithy_and_the_hero_is_paid_by_letter_then_crafts_for_free()
    {
        using var buyer = ProtocolPlayer.Connect(_game.Server.EndPoint, () => Thread.Sleep(5));
        buyer.Play("buyer", Password, "Buyer", heroClass: 2);
        _game.Server.Execute("UPDATE characters SET silver = 100 WHERE name = 'Buyer'");
        GiveOre("Buyer", 10);
        var order = new List<string>();
        var shopId = 0;
        var silverBefore = 0;
        var expBefore = 0;
        var energyBefore = 0;
        var expAfter = 0;
        var energyAfter = 0;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("smith", Password, 1, "Smith", name =>
            {
                _game.Server.MarkIntroductionSeen(name);
                GiveOre(name, 4);
            })

            // No smithy yet: the list, then the own empty smithy with its add cell.
            .Click("PlayerUI/CraftShop/Open")
            .WaitFor("the list of smithies", Listed)
            .Frames(10)
            .Shot("craftshop-1-list.png")
            .Click(Root + "/Mine")
            .WaitFor("the own smithy", () => Screen.PanelShop is { ActiveSelf: true } && Screen.AddCell is { GameObject.ActiveSelf: true })
            .Frames(10)
            .Shot("craftshop-2-own-empty.png")
            .Click(Root + "/Shop/Offers/Viewport/Content/Add")
            .WaitFor("the craftable items", () => Shown(Screen.CorrectContent).Count() >= 3)
            .Frames(10)
            .Shot("craftshop-3-craftables.png")
            .Do(h => ClickOn(h, Shown(Screen.CorrectContent).First(r => Key(r.GetComponent<CallSettingsProfessions>()!.Items[0]) == Ingot).Transform.Find("Cell")!.GameObject))
            .WaitFor("the price panel", () => Screen.PanelSetValue is { ActiveSelf: true })
            .Do(_ => Screen.SetValue!.Text = string.Empty)
            .Type(Root + "/Price/Input", "15")
            .Frames(5)
            .Shot("craftshop-4-price.png")
            .Click(Root + "/Price/Add")
            .WaitFor("the ingot offered", () => Screen.check is { Items.Count: 1 } && Screen.PanelSetValue is { ActiveSelf: false })
            .Click(Root + "/Edit/Done")
            .WaitFor("the save button", () => Screen.BTN_Update is { GameObject.ActiveSelf: true })
            .Frames(5)
            .Shot("craftshop-5-offer-to-save.png")
            .Click(Root + "/Update")
            .WaitFor("the smithy saved", () => Screen.ID_MY_CRAFT_SHOP > 0)
            .Do(_ =>
            {
                shopId = Screen.ID_MY_CRAFT_SHOP;

                // Energy counted from a day ahead does not grow back while the test runs.
                _game.Server.Execute("UPDATE craft_shops SET energy_at = $at", ("$at", DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds()));
            })
            .Frames(10)
            .Shot("craftshop-6-saved.png")
            .Click(Root + "/Close")

            // The other player finds the smithy, orders three ingots at the price listed, and pays.
            .Do(_ =>
            {
                buyer.Send("CraftShop|AllShops");
                var listed = buyer.Expect("CraftShop|0|Loads|", stepping: false);
                order.Add(listed);
                buyer.Expect("CraftShop|0|End|", stepping: false);
                buyer.Send($"CraftShop|CraftFromPlayer|{shopId.ToString(CultureInfo.InvariantCulture)}|{Ingot}|3|15");
                order.Add(buyer.Expect("CraftShop|0|DoneCraft", stepping: false));
                order.Add(buyer.Expect("Currency|", stepping: false));
            })
            .WaitFor("the proceeds letter", () => PanelPost.inc!.NoReadPost.Any(p => p.Type == 0))
            .Do(_ => silverBefore = Inventory.MeSilver)
            .Click("PlayerUI/PanelPost/Open")
            .WaitFor("the letter with its take button", () => PanelPost.inc!.CheckPost is { Type: 0 } && PanelPost.inc.BTN_TakeReward is { GameObject.ActiveInHierarchy: true })
            .Frames(10)
            .Shot("craftshop-7-proceeds-letter.png")
            .Click("PlayerUI/PanelPost/Panel/Take")
            .WaitFor("the proceeds taken", () => Inventory.MeSilver == silverBefore + 45)
            .Click("PlayerUI/PanelPost/Panel/Close")

            // The hero smelts one ingot in the own smithy: the number, the order with the ore held, the ingot.
            .Do(_ =>
            {
                expBefore = AddProfessions.dataProfessions[AddProfessions.Craft].EXP;
                energyBefore = StatsHero.Energy.GetValue();
            })
            .Click("PlayerUI/CraftShop/Open")
            .WaitFor("the list with the own smithy", () => Listed() && Screen.AllShops.Any(s => s.IDShop == shopId))
            .Frames(10)
            .Shot("craftshop-8-list-with-smithy.png")
            .Click(Root + "/Mine")
            .WaitFor("the own offer", () => Shown(Screen.OfferContent).Any(c => c.Name != "Add"))
            .Frames(5)
            .Do(h => ClickOn(h, Shown(Screen.OfferContent).First(c => c.Name != "Add")))
            .WaitFor("the number panel", () => Screen.PanelNum is { ActiveSelf: true })
            .Click(Root + "/Number/Ok")
            .WaitFor("the order panel", () => Screen.PanelCheckItem is { ActiveSelf: true } && Screen.ReqToCraft.Count == 1)
            .Frames(10)
            .Shot("craftshop-9-order.png")
            .Click(Root + "/Check/Order")
            .WaitFor("the ingot made", () => Inventory.Count(Ingot) == 1 && Screen.PanelCheckItem is { ActiveSelf: false })
            .Frames(10)
            .Do(_ =>
            {
                expAfter = AddProfessions.dataProfessions[AddProfessions.Craft].EXP;
                energyAfter = StatsHero.Energy.GetValue();
            })
            .Shot("craftshop-10-crafted.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(240));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        // The listing showed the smithy at its price; the order was paid (100 - 3 x 15) and made from six ore.
        Assert.Contains($"Smith`{shopId.ToString(CultureInfo.InvariantCulture)}`1`", order[0], StringComparison.Ordinal);
        Assert.EndsWith($"`{Ingot}---15#", order[0], StringComparison.Ordinal);
        Assert.Equal("Currency|0|55|0", order[2]);
        Assert.Contains(buyer.Unread(), f => f.StartsWith($"AddItem|0|{Ingot}---3#", StringComparison.Ordinal));
        Assert.Equal([4L], _game.Server.Query("SELECT count FROM character_items WHERE item_key = $k AND character_id = (SELECT id FROM characters WHERE name = 'Buyer')", r => r.GetInt64(0), ("$k", Ore)));

        // The hero: paid, the ingot smelted for free from two of the four ore, 20 craft experience from each order
        // (on the screen as the letter came and as the own ingot was made), the hero's energy spent on the own work.
        Assert.Equal(20, expBefore);
        Assert.Equal(40, expAfter);
        Assert.Equal(energyBefore - 3, energyAfter);
        Assert.Equal(40, CraftExp("Smith"));
        Assert.Equal([(long)silverBefore + 45], _game.Server.Query("SELECT silver FROM characters WHERE name = 'Smith'", r => r.GetInt64(0)));
        Assert.Equal([2L], _game.Server.Query("SELECT count FROM character_items WHERE item_key = $k AND character_id = (SELECT id FROM characters WHERE name = 'Smith')", r => r.GetInt64(0), ("$k", Ore)));

        // The smithy's energy: the hero's 53 less 9 for the order and 3 for the own ingot.
        Assert.Equal([41L], _game.Server.Query("SELECT energy FROM craft_shops", r => r.GetInt64(0)));
    }
}
