/*
 * Tests the craft shop screen by playing the server's part: a test opens the screen, feeds it
 * answer fields through Answer and compares what the client sent with the messages expected. The
 * tests follow the listing of shops, an order in another player's shop and the hero's own offer
 * from editing to crafting. Silver, energy and experience are mirrored only once the matching
 * answer arrives, so the order of request and answer matters throughout. The constructor and
 * Dispose set and restore the statics around each test.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Crafting;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.Tests.Net;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.Crafting;

/// <summary>The craft shop screen of the game's own content: the listing, an order's checks and its mirror, and editing the own offer.</summary>
[Collection("statics")]
public sealed class PanelCraftShopTests : IDisposable
{
    private const string Ingot = "[Ingot]Железный слиток";
    private const string Ore = "[Ore]Железная руда";
    private const string Sword = "[М]ITEM Железный меч";

    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();
    private readonly LoopbackPeer _peer = new();
    private readonly Client _client;
    private readonly PanelCraftShop _screen;

    public PanelCraftShopTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Log.AddSink(_log);
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Inventory.Clear();
        AddProfessions.Reset();
        foreach (var profession in AddProfessions.dataProfessions)
        {
            // At craft level 1 the own shop can offer the ingots and the sword but not the level 2
            // mail, as the owner's test expects.
            profession.Level = 1;
            profession.LoadReq();
        }

        _client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(_client);
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _screen = GameObject.Instantiate(Resources.Load("ui/crafting/CraftShop")!, canvas.Transform).GetComponent<PanelCraftShop>()!;
        // The own shop takes its energy from the hero, so this 53 comes back as the shop's energy
        // in the owner's test.
        StatsHero.MaxEnergy = new SecureInt(53);
        StatsHero.Energy = new SecureInt(53);
        _runner.Step();
    }

    public void Dispose()
    {
        Inventory.Clear();
        AddProfessions.Reset();
        StatsHero.Reset();
        Log.RemoveSink(_log);
        Resources.Use(null);
        Extension.Language = 0;
        Extension.LoadLanguage();
        _client.CloseSocket();
        EngineRuntime.Reset();
        _peer.Dispose();
    }

    /// <summary>
    /// The slice skips the 25 characters of the marker, leaving the notice as the player would read
    /// it; the last entry is the newest.
    /// </summary>
    private List<string> Notices => _log.Lines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("Notice (no notice area): ", StringComparison.Ordinal) + 25)..]).ToList();

    /// <summary>
    /// Puts the two leading fields in front, so a test names only the answer's kind and its data:
    /// Answer("End", "9") arrives as CraftShop, 0, End, 9.
    /// </summary>
    private void Answer(params string[] fields) => _screen.IncomingData(["CraftShop", "0", .. fields]);

    /// <summary>
    /// Builds one shop record with backticks between its fields. Shop("Ivan", 7, 9, "x---40#")
    /// gives Ivan`7`1`0`53`9`107`x---40#, where 7 becomes the shop's id, 9 its energy and 40 the
    /// item's price.
    /// </summary>
    private static string Shop(string name, int id, int energy, string items) => $"{name}`{id}`1`0`53`{energy}`{id + 100}`{items}";

    /// <summary>
    /// Keeps the messages already read, since reading them from the peer takes them out.
    /// </summary>
    private readonly List<string> _sent = [];

    // Everything the client has sent so far.
    private string[] Sent()
    {
        // Each call appends only the new messages, so a test can compare the whole conversation at
        // any point, or take the last entry.
        _sent.AddRange(_peer.SentBy(_client));
        return [.. _sent];
    }

    /// <summary>
    /// The texts of the visible ingredient rows, in the order of the children, read from the child
    /// named "Count".
    /// </summary>
    private string[] IngredientCounts() =>
        [.. Shown(_screen.IngredientContent).Select(r => r.Transform.Find("Count")!.GameObject.GetComponent<Text>()!.Value)];

    /// <summary>
    /// Looks at direct children only and skips inactive ones, so a hidden row or template does not
    /// count as listed.
    /// </summary>
    private static IEnumerable<GameObject> Shown(RectTransform? content) =>
        Enumerable.Range(0, content!.ChildCount).Select(i => content.GetChild(i).GameObject).Where(g => g.ActiveSelf);

    [Fact]
    public void The_listing_keeps_every_well_formed_shop_with_its_offer_and_its_owners_name_as_written()
    {
        _screen.Open();
        Assert.Equal(["CraftShop|AllShops"], Sent());
        // The middle record has x where the well-formed ones have a number. It must be dropped
        // with a log line and must not take the shops around it with it, so ids 7 and 9 remain.
        Answer("Loads", Shop("<b>Ivan</b>", 7, 40, $"{Ingot}---40#{Sword}-0-0-120#"), "Olga`8`x`0`53`53`108`", Shop("Petr", 9, 53, string.Empty));
        // The id sent with End becomes the hero's own shop, here Petr's, and this answer also ends
        // the waiting.
        Answer("End", "9");

        Assert.Equal([7, 9], _screen.AllShops.Select(s => s.IDShop));
        Assert.Equal([Ingot, Sword], _screen.AllShops[0].Items.Select(i => i.GameObjectName));
        // The price is the last part of an item entry, both in the stacked form (---40) and in the
        // separate one (-0-0-120).
        Assert.Equal([40, 120], _screen.AllShops[0].Value);
        Assert.Equal(9, _screen.ID_MY_CRAFT_SHOP);
        Assert.False(_screen.WaitAnswer!.ActiveSelf);
        var titles = Shown(_screen.ListContent).Select(c => c.Transform.Find("Title")!.GameObject.GetComponent<Text>()!).ToArray();
        Assert.Equal(["blacksmith <b>Ivan</b>", "blacksmith Petr"], titles.Select(t => t.Value));
        // With rich text off, the tags in a player-chosen name are shown as characters and cannot
        // style the list.
        Assert.All(titles, t => Assert.False(t.SupportRichText));
        Assert.Contains(_log.Lines, l => l.Contains("shop record left out", StringComparison.Ordinal));

        // Closing leaves no item copy of the listing behind.
        var copies = _screen.InstatiateItems.ToArray();
        _screen.ClosePanel();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void An_order_is_sent_only_with_the_energy_silver_and_ingredients_and_its_answer_applies_to_the_shop_ordered_from()
    {
        Inventory.LoadSaveItems(Ore + "---5#");
        _screen.Open();
        Answer("Loads", Shop("Ivan", 7, 9, $"{Ingot}---40#"), Shop("Olga", 8, 53, $"{Ingot}---30#"));
        // An id of -1 stands for having no shop of one's own.
        Answer("End", "-1");
        var ivan = _screen.AllShops[0];
        _screen.CheckCraftShop(ivan);

        // A stacked item asks for the number first; three ingots need six ore, five are held.
        _screen.CheckItemToCraft(ivan.Items[0], 40);
        Assert.True(_screen.PanelNum!.ActiveSelf);
        _screen.NumToCraft!.Text = "3";
        _screen.DoneSetNum();
        // The typed number takes effect only through DoneSetNum, which also recounts the
        // ingredients: 3 ingots at 2 ore each need 6.
        Assert.Equal(3, _screen.numCraft);
        Assert.Equal(["<color=red>5/6</color>"], IngredientCounts());

        // Three ingots at 40 cost 120, so 119 is one short. The ore is short as well, which shows
        // that silver is checked first.
        Inventory.MeSilver = 119;
        _screen.Done();
        Assert.Equal("not enough silver.", Notices[^1]);
        Inventory.MeSilver = 120;
        _screen.Done();
        Assert.Equal("not enough resources.", Notices[^1]);
        Inventory.LoadSaveItems(Ore + "---6#");
        // Set again after the reload, so the energy check is reached with exactly the price in
        // hand.
        Inventory.MeSilver = 120;
        // An ingot takes 3 energy, so the order needs 9: 8 is refused and 9 is just enough.
        ivan.Energy = 8;
        _screen.Done();
        Assert.Equal("the blacksmith does not have enough energy.", Notices[^1]);
        // The three refusals have sent nothing beyond the first listing request.
        Assert.Equal(["CraftShop|AllShops"], Sent());

        ivan.Energy = 9;
        _screen.Done();
        // The second call finds the order pending and sends nothing, so one order message is
        // expected.
        _screen.Done();
        Assert.Equal(["CraftShop|AllShops", $"CraftShop|CraftFromPlayer|7|{Ingot}|3|40"], Sent());
        Assert.True(_screen.OrderPending);

        // The answer comes after the player has gone to another shop: it is the first shop's order.
        var olga = _screen.AllShops[1];
        _screen.CheckCraftShop(olga);
        Answer("DoneCraft");
        // The answer takes the full 120 silver and 9 energy, leaving both at zero; Olga's shop,
        // now on screen, keeps its 53.
        Assert.Equal(0, Inventory.MeSilver);
        Assert.Equal(0, ivan.Energy);
        Assert.Equal(53, olga.Energy);
        Assert.False(_screen.OrderPending);
        // The blacksmith does the work, so the buyer gains no craft experience.
        Assert.Equal(0, AddProfessions.dataProfessions[AddProfessions.Craft].EXP);
    }

    [Fact]
    public void The_owner_offers_unlocked_items_at_no_less_than_their_lowest_price_saves_the_offer_and_crafts_in_it_for_free()
    {
        Inventory.LoadSaveItems(Ore + "---2#");
        Inventory.MeSilver = 0;
        _screen.Open();
        // No shops are listed and there is no own one, so opening it starts from an empty offer
        // with id -1.
        Answer("End", "-1");
        _screen.OpenMyCraftShop();
        Assert.Equal(-1, _screen.check!.IDShop);
        Assert.Equal(53, _screen.check.Energy);
        Assert.True(_screen.AddCell!.GameObject.ActiveSelf);

        // At craft level 1: both ingots and the sword, not the mail of level 2.
        _screen.AddNewItemsInMyShop();
        var rows = Shown(_screen.CorrectContent).ToArray();
        // Looks into inactive children too, and a row without an item becomes an empty string,
        // which would fail the comparison instead of vanishing from it.
        var keys = rows.Select(r => r.GetComponentInChildren<ItemCell>(includeInactive: true)?.Item?.GameObject.Name ?? string.Empty).ToArray();
        Assert.Equal([Ingot, "[Ingot]Медный слиток", Sword], keys);

        _screen.ClickItemInCorrect(rows[0].GetComponentInChildren<OnClick>()!);
        // Choosing an item fills in its lowest price; 11 is then refused, while 15 is accepted.
        Assert.Equal("12", _screen.SetValue!.Text);
        _screen.SetValue.Text = "11";
        _screen.AddCall();
        Assert.Equal("minimum price for this item 12", Notices[^1]);
        _screen.SetValue.Text = "15";
        _screen.AddCall();
        _screen.ClickItemInCorrect(rows[0].GetComponentInChildren<OnClick>()!);
        _screen.SetValue.Text = "20";
        // Offering the same item again at 20 is refused and does not overwrite the price, so 15
        // stays.
        _screen.AddCall();
        Assert.Equal("this item is already in the forge list.", Notices[^1]);
        Assert.Equal([15], _screen.check.Value);

        // Unsaved changes refuse an order in the own shop.
        _screen.ClosePanelCorrectItems();
        Assert.True(_screen.BTN_Update!.GameObject.ActiveSelf);
        _screen.CheckItemToCraft(_screen.check.Items[0], 15);
        // No number is typed here; the order sent further down shows that this gives one ingot.
        _screen.DoneSetNum();
        _screen.Done();
        Assert.Equal("upgrade the shop first.", Notices[^1]);

        _screen.UpdateData();
        Assert.Equal(["CraftShop|AllShops", $"CraftShop|UpdateMyCraftShop|{Ingot}|15|"], Sent());
        // The answer carries the id given to the new shop, which replaces -1 both on the screen
        // and in the shop being shown.
        Answer("DoneUpdate", "12");
        Assert.Equal(12, _screen.ID_MY_CRAFT_SHOP);
        Assert.Equal(12, _screen.check.IDShop);
        Assert.Equal("your forge has been upgraded.", Notices[^1]);

        // Free in the own shop: no silver needed or taken, the experience and the hero's energy mirrored.
        _screen.Done();
        Assert.Equal($"CraftShop|CraftFromPlayer|12|{Ingot}|1|15", Sent()[^1]);
        Answer("DoneCraft");
        Assert.Equal(0, Inventory.MeSilver);
        Assert.Equal(20, AddProfessions.dataProfessions[AddProfessions.Craft].EXP);
        // One ingot costs 3 of the 53 energy. The hero and the own shop draw on the same energy,
        // so both show 50.
        Assert.Equal(50, StatsHero.Energy.GetValue());
        Assert.Equal(50, _screen.check.Energy);
        Assert.False(_screen.PanelCheckItem!.ActiveSelf);
    }
}
