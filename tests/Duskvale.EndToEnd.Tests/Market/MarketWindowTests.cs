/*
 * Runs a whole trade between a hero played through the window and a buyer who sends protocol lines
 * directly. The buyer is connected and given silver first, then one WindowScript plays the hero's
 * side, and the buyer's purchases happen inside a single step of it, between the listing and the
 * sale letters. Values seen on the way are kept in locals, because the static game state is reset
 * as soon as the script ends. The assertions then compare those locals, the buyer's unread
 * messages and the server's database.
 */
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Market;
using Duskvale.Game.Social;
using Duskvale.Game.World;
using Duskvale.Server.Mail;
using Duskvale.Server.Logging;

namespace Duskvale.EndToEnd.Tests.Market;

/// <summary>
/// The market, the mail and the leaderboard in a real window against a real server, with a second player
/// speaking the protocol: an operator's letter brings the hero a sword and five ores and is taken once; the
/// hero lists them; the other player sees and buys the sword and two ores; the hero takes the proceeds from
/// the sale letters and withdraws the rest; the leaderboard shows both. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class MarketWindowTests : IAsyncLifetime
{
    private const string Password = "trader-5";
    /// <summary>
    /// Item keys as the bag, the protocol and the database hold them. The window shows English
    /// names instead, so rows are found by "Iron sword" and "Iron ore", not by these keys.
    /// </summary>
    private const string Sword = "[М]ITEM Железный меч";
    private const string Ore = "[Ore]Железная руда";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("market-window", language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    /// <summary>
    /// Matches part of any text in the row, hidden ones included, and throws when no row matches,
    /// so wait for the row before calling it.
    /// </summary>
    private static GameObject RowWith(IEnumerable<GameObject> rows, string text) =>
        rows.First(r => r.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true).Any(t => t.Value.Contains(text, StringComparison.Ordinal)));

    private static IEnumerable<string> Texts(IEnumerable<GameObject> rows) =>
        rows.Select(r => string.Join(" / ", r.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true).Select(t => t.Value)));

    private static void ClickRow(GameHost h, GameObject row) => WindowScript.ClickOn(h, (Engine.UI.RectTransform)row.Transform);

    [WindowFact]
    public void Two_players_trade_through_the_market_and_the_seller_is_paid_by_letter()
    {
        using var buyer = ProtocolPlayer.Connect(_game.Server.EndPoint, () => Thread.Sleep(5));
        buyer.Play("buyer", Password, "Buyer", heroClass: 1);
        // Must follow Play, since the update needs the character's row to exist. The starting 5000
        // is what the two Currency replies are reckoned from.
        _game.Server.Execute("UPDATE characters SET silver = 5000 WHERE name = 'Buyer'");
        var content = Duskvale.Content.ContentFolder.Find();
        // Filled in a fixed order that the assertions index: the sword lot, the balance after
        // buying it, the ore lot, the balance after that.
        var bought = new List<string>();
        // Read once the gift is in the bag, so the letter's own 50 silver is part of the baseline
        // and later gains come from sales alone.
        long silverAfterGift = 0;
        var board = new List<string>();
        // Each action that needs the server is followed by a wait on the client's state, because
        // the answer comes later. The sword must leave the goods before the ore row is looked up
        // and clicked. Only the ores go through the count panel after the price. The first
        // proceeds are checked only as a gain, so either sale letter may come first; after both,
        // the gain must be 300 + 2 * 20 = 340.
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("seller", Password, 1, "Seller", name => _game.Server.MarkIntroductionSeen(name))
            .Do(_ => OperatorLetter.Send(_game.Server.DatabasePath, content, "Seller", "Подарок от сервера", "A gift from the server", [Sword + "*1", Ore + "*5", "[IT]Silver*50"], QuietServerLog.Instance, TimeProvider.System))
            .WaitFor("the operator's letter", () => PanelPost.inc is { AllPost.Count: 1 })
            .Frames(5)
            .Shot("market-1-unread-mark.png")
            .Click("PlayerUI/PanelPost/Open")
            .WaitFor("the letter with its take button", () => PanelPost.inc!.BTN_TakeReward is { GameObject.ActiveInHierarchy: true })
            .Frames(10)
            .Shot("market-2-operator-letter.png")
            .Click("PlayerUI/PanelPost/Panel/Take")
            .WaitFor("the gift in the bag", () => Inventory.Count(Ore) == 5 && Inventory.ItemList.Any(i => i.GameObjectName == Sword) && PanelPost.inc!.ReadPost.Count == 1)
            .Do(_ => silverAfterGift = Inventory.MeSilver)
            .Click("PlayerUI/PanelPost/Panel/Close")

            // Sell the sword at 300 and the five ores at 20 each.
            .Click("PlayerUI/Emporium/Open")
            .WaitFor("the market", () => Emporium.instance is { IsOpen: true })
            .Click("PlayerUI/Emporium/Panel/Sell")
            .WaitFor("the goods", () => Texts(Emporium.instance!.InstatiateType).Any(t => t.Contains("Iron sword", StringComparison.Ordinal)) && Texts(Emporium.instance.InstatiateType).Any(t => t.Contains("Iron ore", StringComparison.Ordinal)))
            .Frames(5)
            .Shot("market-3-goods.png")
            .Do(h => ClickRow(h, RowWith(Emporium.instance!.InstatiateType, "Iron sword")))
            .WaitFor("the price panel", () => Emporium.instance!.PanelSetValue is { ActiveInHierarchy: true })
            .Type("PlayerUI/Emporium/Panel/AddLot/SetValue/Input", "300")
            .Frames(3)
            .Shot("market-4-price.png")
            .Click("PlayerUI/Emporium/Panel/AddLot/SetValue/Ok")
            .WaitFor("the sword listed", () => !Inventory.ItemList.Any(i => i.GameObjectName == Sword) && !Texts(Emporium.instance!.InstatiateType).Any(t => t.Contains("Iron sword", StringComparison.Ordinal)))
            .Do(h => ClickRow(h, RowWith(Emporium.instance!.InstatiateType, "Iron ore")))
            .WaitFor("the price panel", () => Emporium.instance!.PanelSetValue is { ActiveInHierarchy: true })
            .Type("PlayerUI/Emporium/Panel/AddLot/SetValue/Input", "20")
            .Click("PlayerUI/Emporium/Panel/AddLot/SetValue/Ok")
            .WaitFor("the count panel", () => Emporium.instance!.PanelSetNum is { ActiveInHierarchy: true })
            .Type("PlayerUI/Emporium/Panel/AddLot/SetNum/Input", "5")
            .Click("PlayerUI/Emporium/Panel/AddLot/SetNum/Ok")
            .WaitFor("the ores listed", () => Inventory.Count(Ore) == 0)

            // The other player sees both lots and buys the sword and two ores.
            .Do(_ =>
            {
                // The lots are the fourth part of the reply when split at the bars, and one lot's
                // fields are split at the asterisks: key, 0, price, count, lot id, False. Index 4
                // is therefore the id that the purchase has to name. This reading relies on there
                // being one lot per item.
                buyer.Send("Emporium|GetAllLot|" + Sword);
                var sword = buyer.Expect("Emporium|0|AllLot|", stepping: false).Split('|')[3].Split('*');
                bought.Add(string.Join('*', sword));
                buyer.Send($"Emporium|BuyLot|{Sword}|{sword[4]}|1|300");
                bought.Add(buyer.Expect("Currency|", stepping: false));
                buyer.Send("Emporium|GetAllLot|" + Ore);
                var ore = buyer.Expect("Emporium|0|AllLot|", stepping: false).Split('|')[3].Split('*');
                bought.Add(string.Join('*', ore));
                // Two of the five at 20 each: the price sent is for one piece, which leaves three
                // for the hero to withdraw.
                buyer.Send($"Emporium|BuyLot|{Ore}|{ore[4]}|2|20");
                bought.Add(buyer.Expect("Currency|", stepping: false));
            })
            .WaitFor("two sale letters", () => PanelPost.inc!.NoReadPost.Count == 2)
            .Click("PlayerUI/Emporium/Panel/Close")
            .Click("PlayerUI/PanelPost/Open")
            .WaitFor("the first sale letter", () => PanelPost.inc!.CheckPost is { Type: 2 } && PanelPost.inc.BTN_TakeReward is { GameObject.ActiveInHierarchy: true })
            .Frames(10)
            .Shot("market-5-sale-letter.png")
            .Click("PlayerUI/PanelPost/Panel/Take")
            .WaitFor("the first proceeds", () => PanelPost.inc!.NoReadPost.Count == 1 && Inventory.MeSilver > silverAfterGift)
            .Do(h => ClickRow(h, PanelPost.inc!.AllObjectPost[0]))
            .WaitFor("the second sale letter", () => PanelPost.inc!.BTN_TakeReward is { GameObject.ActiveInHierarchy: true })
            .Click("PlayerUI/PanelPost/Panel/Take")
            .WaitFor("the second proceeds", () => PanelPost.inc!.NoReadPost.Count == 0 && Inventory.MeSilver == silverAfterGift + 340)
            .Frames(5)
            .Shot("market-6-proceeds-taken.png")
            .Click("PlayerUI/PanelPost/Panel/Close")

            // The rest of the ores come back.
            .Click("PlayerUI/Emporium/Open")
            .Do(_ => Emporium.instance!.CheckItemsInShop(Ore))
            .WaitFor("the ores' summary", () => Emporium.instance!.StatsEMP == "LoadType" && Emporium.instance.InstatiateType.Count == 1)
            .Do(h => ClickRow(h, Emporium.instance!.InstatiateType[0]))
            .WaitFor("the lot list", () => Emporium.instance!.StatsEMP == "CheckAllItemsThisType" && Emporium.instance.InstatiateType.Count == 1)
            .Do(h => ClickRow(h, Emporium.instance!.InstatiateType[0]))
            .WaitFor("the own lot", () => Emporium.instance!.BTN_DidInCheck[1] is { GameObject.ActiveInHierarchy: true })
            .Frames(5)
            .Shot("market-7-own-lot.png")
            .Click("PlayerUI/Emporium/Panel/Check/Withdraw")
            .WaitFor("the ores back", () => Inventory.Count(Ore) == 3)
            .Click("PlayerUI/Emporium/Panel/Close")
            .Click("PlayerUI/LeaderBoard/Open")
            .WaitFor("the board", () => LeaderBoard.instance!.AllCall.Count >= 2 && !LeaderBoard.instance.WalitLoading!.ActiveSelf)
            .Do(_ => board.AddRange(LeaderBoard.instance!.AllCall.Select(c => c.MyData!.Nickname)))
            .Frames(10)
            .Shot("market-8-leaderboard.png");

        // The resets run even when the script fails or times out, so static hero and location
        // state does not reach the next test.
        try
        {
            script.Run(TimeSpan.FromSeconds(180));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        // The lot id is not known beforehand, so it is taken from the reply itself; the price of
        // 300 and the count of 1 are what is checked.
        Assert.EndsWith("*0*300*1*" + bought[0].Split('*')[4] + "*False", bought[0], StringComparison.Ordinal);
        Assert.Equal("Currency|0|4700|0", bought[1]);
        Assert.StartsWith(Ore + "*0*20*5*", bought[2], StringComparison.Ordinal);
        // 4700 less 2 * 20; the sword had already brought 5000 down to 4700.
        Assert.Equal("Currency|0|4660|0", bought[3]);
        Assert.Contains(buyer.Unread(), f => f.StartsWith("AddItem|0|" + Sword + "-", StringComparison.Ordinal));

        // Stored: the seller's silver, no reward left to take, no lot left, and the buyer's goods.
        Assert.Equal([silverAfterGift + 340], _game.Server.Query("SELECT silver FROM characters WHERE name = 'Seller'", r => r.GetInt64(0)));
        // Counts over all characters, so the operator's letter and both sale letters must have
        // been emptied.
        Assert.Equal([0L], _game.Server.Query("SELECT count(*) FROM character_letters WHERE has_reward = 1", r => r.GetInt64(0)));
        // The sword's lot is gone because it sold out, the ore lot because its last three were
        // withdrawn.
        Assert.Equal([0L], _game.Server.Query("SELECT count(*) FROM market_lots", r => r.GetInt64(0)));
        // One expected value means the two ores must lie in a single row, not in two rows of one.
        Assert.Equal([2L], _game.Server.Query(
            "SELECT count FROM character_items WHERE item_key = $k AND character_id = (SELECT id FROM characters WHERE name = 'Buyer')",
            r => r.GetInt64(0),
            ("$k", Ore)));
        // Only presence is checked, not rank, as the script waited for at least two entries in any
        // order.
        Assert.Contains("Seller", board);
        Assert.Contains("Buyer", board);
    }
}
