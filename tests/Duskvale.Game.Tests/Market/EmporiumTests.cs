/*
 * Drives the market panel through its own buttons, rows and input fields, and plays the server by
 * passing answers to IncomingData. A click that needs data puts a request in the outgoing
 * messages, and Sent returns those queued since its previous call, so tests also call it to throw
 * away earlier traffic. Catalog rows are read from Instatiate, while item types, lots and goods to
 * sell share InstatiateType, whose content is replaced as the player goes deeper. Inventory and
 * Resources are static, so the constructor sets them up and Cleanup puts them back.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Market;
using Duskvale.Game.Tests.Hero;

namespace Duskvale.Game.Tests.Market;

/// <summary>The market panel made from its real prefab over the real content, with a loopback connection.</summary>
[Collection("statics")]
public sealed class EmporiumTests : HeroFixture
{
    /// <summary>
    /// Messages carry this key, while the rows show the item's display name, "Iron ore".
    /// </summary>
    private const string Ore = "[Ore]Железная руда";
    private const string Sword = "[М]ITEM Железный меч";
    /// <summary>
    /// Goes into the inventory beside the ore to show that an item which is not for the market gets
    /// no row in the sell list.
    /// </summary>
    private const string Spirit = "[Пе]ITEM Лесной дух";

    private readonly Emporium _market;

    /// <summary>
    /// The content store must be in place before Resources.Load can find the prefab. The inventory
    /// is static, so it is emptied before the hero gets the 100 silver that the purchase test
    /// calculates with.
    /// </summary>
    public EmporiumTests()
    {
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Inventory.Clear();
        Inventory.LoadSaveCurrency(100, 0);
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prefab = Resources.Load("ui/market/Emporium") ?? throw new InvalidOperationException("no market prefab");
        _market = GameObject.Instantiate(prefab, canvas.Transform).GetComponent<Emporium>()!;
    }

    /// <summary>
    /// Both are static and would carry over into the next test of the collection.
    /// </summary>
    protected override void Cleanup()
    {
        Inventory.Clear();
        Resources.Use(null);
    }

    /// <summary>
    /// Gives one string per row, its texts joined by " / ", with inactive texts included. A lot's
    /// name and its details therefore read as "Iron ore / amount: 5 ...".
    /// </summary>
    private static List<string> Texts(IEnumerable<GameObject> rows) =>
        [.. rows.Select(r => string.Join(" / ", r.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value)))];

    /// <summary>
    /// Matches part of a text, so "Resources" finds the category whether its marker is ► or ▼.
    /// Single throws when no row or more than one row matches, which makes an ambiguous text fail
    /// at once.
    /// </summary>
    private EmporiumCellSettings Row(IEnumerable<GameObject> rows, string text) =>
        rows.Single(r => r.GetComponentsInChildren<Text>(includeInactive: true).Any(t => t.Value.Contains(text, StringComparison.Ordinal))).GetComponent<EmporiumCellSettings>()!;

    /// <summary>
    /// Leaves a GetAllLot request for the ore among the sent messages and the panel waiting for its
    /// answer.
    /// </summary>
    private void AskAboutOre()
    {
        _market.OpenButton!.OnClick.Invoke();
        Row(_market.Instatiate, "Resources").Click();
        Row(_market.Instatiate, "Iron ore").Click();
    }

    [Fact]
    public void The_catalog_opens_a_category_to_its_market_items_and_an_item_asks_for_its_lots()
    {
        _market.OpenButton!.OnClick.Invoke();
        Assert.Equal(8, _market.Instatiate.Count);
        Assert.StartsWith("► Weapons", Texts(_market.Instatiate)[0], StringComparison.Ordinal);

        Row(_market.Instatiate, "Resources").Click();
        Assert.Contains("▼ Resources", Texts(_market.Instatiate));
        Assert.Contains("Iron ore", Texts(_market.Instatiate));
        Row(_market.Instatiate, "Iron ore").Click();

        Assert.Equal(["Emporium|GetAllLot|" + Ore], Sent());
        Assert.True(_market.WaitAnswer!.ActiveSelf);
        // A second click on the same category folds it again, which takes its items out of the
        // list.
        Row(_market.Instatiate, "Resources").Click();
        Assert.DoesNotContain("Iron ore", Texts(_market.Instatiate));
    }

    [Fact]
    public void Lots_come_cheapest_first_a_count_is_priced_as_typed_and_a_purchase_needs_the_silver()
    {
        AskAboutOre();
        Sent();
        // A lot's fields after the item key are improvement, price, count, lot number and whether
        // it is the player's own. The first one offers 4 units at 30 as lot 11.
        _market.IncomingData(["Emporium", "0", "AllLot", Ore + "*0*30*4*11*False", Ore + "*0*20*5*12*False", Ore + "*0*25*1*13*True"]);

        Assert.False(_market.WaitAnswer!.ActiveSelf);
        // The 3 counts lots, not units, which would be 4 + 5 + 1 = 10. Clicking this type row
        // replaces it with the lots.
        Assert.Equal(["Iron ore / " + Extension._Language.Emporium[0] + "3"], Texts(_market.InstatiateType));
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        Assert.Equal(
            ["Iron ore / amount: 5   " + Extension._Language.Emporium[1] + "20", "Iron ore / amount: 1   " + Extension._Language.Emporium[1] + "25", "Iron ore / amount: 4   " + Extension._Language.Emporium[1] + "30"],
            Texts(_market.InstatiateType));

        // The cheapest lot, number 12, belongs to someone else, so the first button (buy) shows
        // and the second (withdraw) stays hidden.
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        Assert.True(_market.BTN_DidInCheck[0]!.GameObject.ActiveSelf);
        Assert.False(_market.BTN_DidInCheck[1]!.GameObject.ActiveSelf);
        _market.NumIBuy!.Text = "3";
        _market.Update();
        Assert.Equal(Extension._Language.Emporium[1] + "60", _market.Value!.Value);
        // Update cuts a count above the lot's size down to it: 9 becomes 5, and the price follows
        // as 5 × 20 = 100.
        _market.NumIBuy.Text = "9";
        _market.Update();
        Assert.Equal("5", _market.NumIBuy.Text);
        Assert.Equal(Extension._Language.Emporium[1] + "100", _market.Value.Value);

        // 6 × 20 is more than the hero's 100 silver; 5 × 20 is not.
        _market.NumIBuy.Text = "5";
        _market.OnClickBuy();
        // A price equal to the silver held is accepted. The purchase names lot, count and price,
        // and a new request for the ore's lots follows it directly.
        Assert.Equal(["Emporium|BuyLot|" + Ore + "|12|5|20", "Emporium|GetAllLot|" + Ore], Sent());
        _market.IncomingData(["Emporium", "0", "AllLot", Ore + "*0*30*4*11*False"]);
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        // 4 × 30 = 120 is above 100 silver, so the click sends nothing.
        _market.NumIBuy.Text = "4";
        _market.OnClickBuy();
        Assert.Empty(Sent());
    }

    [Fact]
    public void An_own_lot_is_withdrawn_and_an_answer_for_an_item_no_longer_asked_about_is_ignored()
    {
        AskAboutOre();
        // The closing True marks the lot as the player's own, which swaps the buy button for the
        // withdraw button.
        _market.IncomingData(["Emporium", "0", "AllLot", Ore + "*0*25*3*13*True"]);
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        Assert.True(_market.BTN_DidInCheck[1]!.GameObject.ActiveSelf);
        Sent();

        _market.BTN_DidInCheck[1]!.OnClick.Invoke();
        Assert.Equal(["Emporium|DeleteLot|" + Ore + "|13|3|25", "Emporium|GetAllLot|" + Ore], Sent());

        // The player turns to swords before the answers come: the ore's lots are not shown for them.
        _market.CheckItemsInShop(Sword);
        // This answer is about the ore while ItSendToCheck already holds the sword, so it must
        // neither change the question nor add a lot.
        _market.IncomingData(["Emporium", "0", "AllLot", Ore + "*0*0*0*0*False"]);
        Assert.Equal(Sword, _market.ItSendToCheck);
        _market.IncomingData(["Emporium", "0", "DoneDeleteLot"]);
        _market.IncomingData(["Emporium", "0", "AllLot", Sword + "*2*300*1*14*False"]);
        Assert.Equal(Sword, Assert.Single(_market.AllLots).item!.GameObjectName);
        // The improvement comes from the first number after the key, here 2.
        Assert.Equal(2, _market.AllLots[0].item!.StatsItem!.Improvement.GetValue());
    }

    [Fact]
    public void Selling_lists_only_market_items_checks_price_and_count_and_removes_the_units_when_accepted()
    {
        Inventory.AddItem(Inventory.ConvertStringToItem([Ore, "", "", "5"]), 5);
        Inventory.AddItem(Inventory.ConvertStringToItem([Spirit, "5", "0", "1"]), 1);
        _market.Open();

        _market.SellButton!.OnClick.Invoke();
        Assert.Equal(["Iron ore / amount: 5"], Texts(_market.InstatiateType));
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        Assert.Equal(Extension._Language.Emporium[3], _market.SetValue_SetValue!.Value);

        // A price of zero is refused, so the panel asking for the count stays closed.
        _market.INP_Value!.Text = "0";
        _market.OnClickSetValue();
        Assert.False(_market.PanelSetNum!.ActiveSelf);
        _market.INP_Value.Text = "20";
        _market.OnClickSetValue();
        Assert.True(_market.PanelSetNum.ActiveSelf);
        // 6 is more than the 5 units held, so nothing is sent.
        _market.INP_SetNum!.Text = "6";
        _market.OnClickSetNum();
        Assert.Empty(Sent());
        _market.INP_SetNum.Text = "2";
        _market.OnClickSetNum();
        Assert.Equal(["Emporium|AddLot|" + Ore + "---2#|20"], Sent());
        // Sending the offer leaves the inventory alone. The units go when DoneAddLot arrives, 5 −
        // 2 = 3.
        Assert.Equal(5, Inventory.Count(Ore));

        _market.IncomingData(["Emporium", "0", "DoneAddLot"]);
        Assert.Equal(3, Inventory.Count(Ore));
        Assert.Equal(["Iron ore / amount: 3"], Texts(_market.InstatiateType));

        // A refused listing removes nothing.
        _market.InstatiateType[0].GetComponent<EmporiumCellSettings>()!.Click();
        _market.INP_Value.Text = "20";
        _market.OnClickSetValue();
        _market.INP_SetNum.Text = "1";
        _market.OnClickSetNum();
        _market.IncomingData(["Emporium", "0", "Error"]);
        Assert.Equal(3, Inventory.Count(Ore));
    }
}
